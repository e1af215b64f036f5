using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Tests.Scenery;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Interaction;

/// <summary>A building scene's cameras and carpet, with the placement component, run headless.</summary>
internal sealed class CameraRigScene : IDisposable
{
    public readonly BuildingSceneWorld World;
    public readonly CameraManager Manager;
    public readonly RTSCameraController Rts;
    public readonly HouseManager House;
    public readonly ObjectPlacementManager Placement;
    public readonly TrainManager Trains;

    public CameraRigScene(RuntimePlatform platform = RuntimePlatform.Desktop, Action<CameraRigScene> beforeStart = null, bool postProcessing = true)
    {
        World = new BuildingSceneWorld(platform, d => d.postProccessing = postProcessing);
        World.Carpet(CarpetRails.Content.Scenery.CarpetTemplates.For(CarpetRails.Data.PlaygroundType.Lion));
        Manager = World.Cameras();
        Rts = Manager.rtsCamera.Transform.Parent.GetComponent<RTSCameraController>();
        House = Objects.FindObjectOfType<HouseManager>();
        new GameObject("PointerPipeline").AddComponent<PointerPipeline>();
        Placement = new GameObject("Placement").AddComponent<ObjectPlacementManager>();
        Trains = new GameObject("Trains").AddComponent<TrainManager>();
        beforeStart?.Invoke(this);
        World.Frames(1);
    }

    public ScriptedInput Input => World.Input;
    public Transform Rig => Rts.Transform;
    public Transform RtsCamera => Manager.rtsCamera.Transform;
    public float FrameTime => World.Host.FrameTime;

    public void Frames(int n = 1) => World.Frames(n);

    /// <summary>A train standing on the carpet, registered with the train manager; only its place matters to the cameras.</summary>
    public Train AddTrain(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        Train t = go.AddComponent<Train>();
        // It never runs: no rails, no walker.
        t.Enabled = false;
        if (!Trains.trains.Contains(t)) Trains.trains.Add(t);
        return t;
    }

    /// <summary>A button panel over the left quarter of the screen.</summary>
    public void LeftPanel()
    {
        Canvas canvas = UiFactory.Canvas();
        UiFactory.Panel(canvas.RectTransform).Rect().Anchor(Vector2.Zero, new Vector2(0.25f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Where a screen point's ray meets the level of the rig.</summary>
    public Vector3 Ground(Camera camera, Vector2 screen)
    {
        Ray ray = camera.ScreenPointToRay(screen);
        new Plane3(Vector3.UnitY, Rig.Position).Raycast(ray, out float enter);
        return ray.GetPoint(enter);
    }

    public void Dispose() => World.Dispose();
}
