using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.History;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Scenes;

/// <summary>
/// What the free-build scene and the level scene share: the track, its mover and switch control, the
/// trains, choosing and placing, the scenery, the cameras, the carpet with its flyers, the collectables and
/// the game screen. The parts are created in the order a scene file would hold them; each finds its
/// partners when it first becomes active.
/// </summary>
public sealed class BuildingScene
{
    public GameScreenBuilder.GameScreen Screen;
    public PointerPipeline Pointer;
    public RailManager Rails;
    public RailMover Mover;
    public ObjectChooser Chooser;
    public ObjectPlacementManager Placement;
    public TrainManager Trains;
    public EnvironmentManager Scenery;
    public CameraManager Cameras;
    public CarpetSetup.Parts Carpet;
    public BuildHistory History;
    public TrackCheck TrackCheck;

    /// <summary>
    /// Builds the shared parts. With no carpet given, the carpet manager lays the player's chosen carpet when
    /// the scene starts. Opened on its own (a showcase, a test), the scene makes the persistent store and
    /// audio first, as the entrance scene would have.
    /// </summary>
    public static BuildingScene Build(Template carpet = null)
    {
        if (GameDataManager.instance == null && Objects.FindObjectOfType<GameDataManager>(includeInactive: true) == null)
            EntranceScene.CreatePersistentSingletons();
        GameLayers.Apply(World.Current);
        // The event system comes first, so every later per-frame step sees this frame's clicks already handled.
        if (Objects.FindObjectOfType<EventSystem>() == null) UiFactory.EventSystem();
        // The pointer's road comes next: its physics step hands the step's clicks out before anyone acts on them.
        PointerPipeline pointer = new GameObject("PointerPipeline").AddComponent<PointerPipeline>();

        var scene = new BuildingScene { Pointer = pointer, Carpet = CarpetSetup.Build(carpet), Cameras = SceneCameras.Build() };
        scene.Rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(scene.Rails);
        scene.Mover = new GameObject("Rail Mover").AddComponent<RailMover>();
        new GameObject("RailWayChooser").AddComponent<RailWayChooser>();
        scene.Chooser = new GameObject("ObjectChooser").AddComponent<ObjectChooser>();
        scene.Placement = new GameObject("ObjectPlacementManager").AddComponent<ObjectPlacementManager>();
        scene.Trains = new GameObject("TrainManager").AddComponent<TrainManager>();
        TrainUnits.ApplyTo(scene.Trains);
        TrainSelectScript horn = new GameObject("TrainSelectScript").AddComponent<TrainSelectScript>();
        horn.maxDistance = 100f;
        horn.choosenLayers = 1 << GameLayers.Train;
        scene.Scenery = new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        new GameObject("CollectableManager").AddComponent<CollectableManager>();
        scene.History = new GameObject("BuildHistory").AddComponent<BuildHistory>();
        scene.Screen = GameScreenBuilder.Build();
        scene.TrackCheck = new GameObject("TrackCheck").AddComponent<TrackCheck>();
        scene.TrackCheck.countText = scene.Screen.OpenEnds;
        scene.TrackCheck.countBadge = scene.Screen.OpenEnds.Transform.Parent.GameObject;
        return scene;
    }
}

/// <summary>
/// The free-build scene (build index 1): the building scene with the player's carpet, or with the pending
/// snapshot replayed by the snapshot trigger, which comes before every other part of the scene.
/// </summary>
public static class CalmScene
{
    public const string Name = "Calm";
    public const int BuildIndex = 1;

    public static void Build() => BuildScene();

    public static BuildingScene BuildScene()
    {
        if (GameDataManager.instance == null && Objects.FindObjectOfType<GameDataManager>(includeInactive: true) == null)
            EntranceScene.CreatePersistentSingletons();
        new GameObject("CalmGameDataManager").AddComponent<CalmGameDataManager>();
        BuildingScene scene = BuildingScene.Build();
        ScreenshotHandler.AddTo(scene.Cameras);
        LevelEditorPanelBuilder.Build(scene.Screen);
        var feedback = new GameObject("Save Feedback");
        feedback.AddComponent<SaveFeedback>();
        LeaveGuard guard = feedback.AddComponent<LeaveGuard>();
        guard.confirm = ConfirmDialog.Build(scene.Screen.Canvas.RectTransform, EntranceMenu.Style);
        return scene;
    }
}
