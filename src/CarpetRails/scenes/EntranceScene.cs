using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content;
using CarpetRails.Content.Levels;
using CarpetRails.Content.Sounds;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Engine.UI;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Scenes;

/// <summary>
/// The entrance scene (build index 0): the persistent singletons, then the menu over a toy diorama: a small
/// lit layout on the chosen carpet with a train running round it, seen through the slowly circling entrance
/// camera, whose post-processing follows the setting.
/// </summary>
public static class EntranceScene
{
    public const string Name = "Entrance";
    public const int BuildIndex = 0;

    private static UiStyle Style => EntranceMenu.Style;

    /// <summary>
    /// Every panel of the menu, in the order of its buttons. A panel comes with one line here; a panel that is
    /// not built yet has no line, so the menu never shows a button that leads nowhere.
    /// </summary>
    public static IReadOnlyList<EntrancePanel> Panels() => new[]
    {
        LevelListPanel.Panel,
        SaveSlotsPanel.Panel,
        Economy.EconomyPanels.Store,
        Economy.EconomyPanels.Video,
        Economy.EconomyPanels.Inventory,
        Economy.EconomyPanels.Carpets,
        SettingsPanel.Panel,
    };

    public static void Build()
    {
        CreatePersistentSingletons();
        GameLayers.Apply(World.Current);

        UiFactory.EventSystem();
        // The menu comes before the diorama: its start clears the pending scene before the carpet manager reads it.
        EntranceMenu.Parts menu = EntranceMenu.Build(Panels());
        RectTransform root = menu.Canvas.RectTransform;
        Diorama(menu.Card);

        // Last, so it lies over the whole menu: tells once what happened to a damaged or unreadable save.
        SaveNoticeBanner.Add(root, Style);
    }

    /// <summary>The carpet with its sun and flyers, the managers the layout is laid with, the layout and the camera.</summary>
    private static void Diorama(RectTransform menuCard)
    {
        CarpetSetup.Build();
        RailManager rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(rails);
        TrainManager trains = new GameObject("TrainManager").AddComponent<TrainManager>();
        TrainUnits.ApplyTo(trains);
        new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        new GameObject("Entrance Diorama").AddComponent<EntranceDiorama>();

        PostProcessVolume volume = new GameObject("Post Processing").AddComponent<PostProcessVolume>();
        // A little warmer and softer than the building scenes: the menu's picture of a toy room.
        volume.Saturation = 1.15f;
        volume.Vignette = 0.38f;
        var cameraObject = new GameObject("Entrance Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = SceneCameras.Sky;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<EntranceCamera>().volume = volume;
        EntranceCameraRig rig = cameraObject.AddComponent<EntranceCameraRig>();
        rig.view = camera;
        rig.menuCard = menuCard;
    }

    /// <summary>
    /// The singletons that outlive every scene, in the order the game relies on: the game data manager
    /// and the save-and-load component first (the level list and the loaded game must stand before
    /// anything reads them), then the audio manager. A later return to this scene makes inert copies
    /// that go with the scene.
    /// </summary>
    public static void CreatePersistentSingletons()
    {
        GraphicsPreference.Apply(World.Current);
        GameDataManager data = GameDataStore.Create(ShippedLevels.Create(), FirstRunData.Create());
        data.allRails = Catalogs.Rails();
        data.allEnvs = Catalogs.Scenery();
        data.allTrains = Catalogs.Trains();
        data.allPlaygrounds = Catalogs.Playgrounds();
        data.collectablePrefab = LevelTemplates.Collectable;
        AudioManager.Create(SoundList.Create());
        new GameObject("Layout Drop Receiver").AddComponent<LayoutDropReceiver>();
        Economy.RewardedVideoManager.CreateLocal();
    }
}
