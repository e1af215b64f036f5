using System.Numerics;
using BenchmarkDotNet.Attributes;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;

namespace CarpetRails.Bench;

/// <summary>
/// One frame (1/50 s, so one physics step) of a building scene while the player drags a new straight over
/// the carpet, against the same frame with nothing being placed. While placing, every physics step casts the
/// pointer ray and looks through every free point of every piece for the one to light. The pieces lie loose,
/// so all of their points are free: 30 against 300 pieces.
/// </summary>
[MemoryDiagnoser]
public class PlacementFollowBench
{
    private HeadlessHost _host;
    private ObjectPlacementManager _placement;
    private GameObject _loose;
    private Camera _camera;
    private int _frame;

    [Params(30, 300)]
    public int Pieces;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false }) { FrameTime = 1f / 50f };
        GameLayers.Apply(_host.World);
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 80f, 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        _camera = cameraObject.AddComponent<Camera>();
        new GameObject("Camera Manager").AddComponent<CameraManager>().activeCamera = _camera;

        var carpetManager = new GameObject("Playground").AddComponent<PlaygroundManager>();
        var carpetObject = new GameObject("Carpet") { Layer = GameLayers.Carpet };
        PlayGround carpet = carpetObject.AddComponent<PlayGround>();
        carpet.minX = carpet.minZ = -150f;
        carpet.maxX = carpet.maxZ = 150f;
        BoxCollider floor = carpetObject.AddComponent<BoxCollider>();
        floor.Size = new Vector3(300f, 0.1f, 300f);
        floor.Center = new Vector3(0f, -0.05f, 0f);
        carpetManager.playground = carpet;

        RailManager rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(rails);
        new GameObject("Rail Mover").AddComponent<RailMover>();
        new GameObject("ObjectChooser").AddComponent<ObjectChooser>();
        _placement = new GameObject("Placement").AddComponent<ObjectPlacementManager>();
        _host.Step();

        for (int i = 0; i < Pieces; i++)
        {
            var at = new Vector3(i % 20 * 6f - 60f, 0f, i / 20 * 4f - 30f);
            Rail r = Objects.Instantiate(RailTemplates.For(RailType.A), at, Quaternion.Identity).GetComponent<Rail>();
            rails.AddRail(r);
        }
        _host.Input.MoveMouse(Screen(Vector3.Zero)).MouseDown();
        _host.Step();
        rails.CreateFloatingRail(RailTemplates.For(RailType.A), 0);
        _loose = _placement.placingObject;
        _host.Step(2);
        if (!_placement.isPlacing || _loose == null) throw new InvalidOperationException("The new piece does not follow the pointer.");
    }

    private Vector2 Screen(Vector3 world)
    {
        Vector3 s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pointer moves a little every frame, back and forth near the middle of the pieces.</summary>
    private void MovePointer()
    {
        _frame++;
        float x = (_frame % 20) * 0.5f - 5f;
        _host.Input.MoveMouse(Screen(new Vector3(x, 0f, 1f)));
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPlacing()
    {
        _placement.isPlacing = false;
        MovePointer();
        _host.Step();
    }

    [Benchmark]
    public void FrameWhileDraggingARail()
    {
        _placement.isPlacing = true;
        MovePointer();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
