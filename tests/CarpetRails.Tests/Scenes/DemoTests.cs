using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Showcases.Demo;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Scenes;

/// <summary>The demo run headless at 60 frames a second on the real free-build scene, as the executable opens it.</summary>
public class DemoTests : IDisposable
{
    private readonly string _folder;
    private readonly HeadlessHost _host;
    private readonly DemoInput _input;

    public DemoTests()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cr-demo-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, ScreenWidth = 1280, ScreenHeight = 720, RandomSeed = 3,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        });
        GameScenes.Register(_host.World);
        // The window's own input stands behind the demo's, as in the executable.
        _input = new DemoInput(_host.Input);
        _host.World.InputSource = _input;
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private DemoDirector RunDemo(int framesPerSecond)
    {
        _host.FrameTime = 1f / framesPerSecond;
        DemoDirector director = DemoDirector.Open(_host.World);
        _host.Step();
        Camera camera = Objects.FindObjectOfType<CameraManager>().activeCamera;
        Vector3 view = camera.Transform.Position;
        for (int i = 0; i < 6000 && !director.Finished; i++) _host.Step();
        Assert.True(director.Finished, "the demo never finished");
        // The watcher sees the whole build from where the scene opened: the scripted pointer never pans the view.
        Assert.Same(camera, Objects.FindObjectOfType<CameraManager>().activeCamera);
        Assert.True(Vector3.Distance(view, camera.Transform.Position) < 0.01f, $"the camera moved from {view} to {camera.Transform.Position}");
        return director;
    }

    /// <summary>60 frames a second is the game's goal; a slow window runs two physics steps in some frames.</summary>
    [Theory]
    [InlineData(60, RuntimePlatform.Desktop)]
    [InlineData(30, RuntimePlatform.Desktop)]
    [InlineData(60, RuntimePlatform.Android)]
    public void The_demo_lays_a_closed_oval_with_a_switch_branch_and_a_ramp_puts_scenery_beside_it_and_leaves_a_train_running(int framesPerSecond, RuntimePlatform platform)
    {
        _host.World.Platform = platform;
        DemoDirector director = RunDemo(framesPerSecond);
        EngineLog log = _host.World.Log;
        Assert.Empty(director.FailedSteps);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(log.Entries, e => e.Message.StartsWith(DemoDirector.Prefix + "done"));
        Assert.False(_input.ScriptRunning);

        List<Rail> rails = Objects.FindObjectOfType<RailManager>().rails;
        // The oval: every piece but the buffer stop lies on one closed ring of joins.
        Rail sw = Assert.Single(rails, r => r.railType == RailType.F2);
        Rail stop = Assert.Single(rails, r => r.railType == RailType.L);
        Assert.Same(sw, stop.connectionPoints[0].connectedPoint.rail);
        Assert.Same(stop, sw.GetOutputConnectionPoints()[1].connectedPoint?.rail);
        Assert.All(rails, r => Assert.All(r.connectionPoints, p => Assert.Same(p, p.connectedPoint?.connectedPoint)));
        var ring = new List<Rail>();
        for (Rail r = sw; r != null && !ring.Contains(r); r = r.GetOutputConnectionPoints()[0].connectedPoint?.rail) ring.Add(r);
        Assert.Equal(rails.Count - 1, ring.Count);
        Assert.Same(sw, ring[^1].GetOutputConnectionPoints()[0].connectedPoint.rail);
        // Up to the first floor and down again, each end exactly on its neighbour's.
        Rail up = Assert.Single(rails, r => r.railType == RailType.NUp);
        Rail bridge = Assert.Single(rails, r => r.railType == RailType.P);
        Assert.Equal(RailType.P, up.GetOutputConnectionPoints()[0].connectedPoint.rail.railType);
        Assert.Equal(RailType.NDown, bridge.GetOutputConnectionPoints()[0].connectedPoint.rail.railType);
        Assert.Equal(RailUnits.FloorHeight, bridge.GetInputConnectionPoints()[0].point.Y, 2);
        Assert.All(rails, r => Assert.All(r.connectionPoints, p => Assert.True(Vector3.Distance(p.point, p.connectedPoint.point) < 0.01f)));

        // Scenery stands beside the track, none of it on a rail.
        List<EnvironmentObject> scenery = Objects.FindObjectOfType<EnvironmentManager>().environments;
        Assert.Equal(5, scenery.Count);
        Assert.Contains(scenery, e => e.envType == EnvType.TrainStation);
        foreach (EnvironmentObject e in scenery)
        {
            float nearest = rails.SelectMany(r => r.colliders).Min(c => Vector3.Distance(c.WorldBounds.Center, e.Transform.Position));
            Assert.InRange(nearest, 1f, 8f);
        }

        // The train runs round the oval and keeps on the track.
        Train train = Assert.Single(Objects.FindObjectOfType<TrainManager>().trains);
        Assert.True(Objects.FindObjectOfType<TrainManager>().isStarted);
        var seen = new HashSet<Rail>();
        Vector3 before = train.Transform.Position;
        for (int s = 0; s < 40; s++)
        {
            _host.Run(0.5f);
            Vector3 now = train.Transform.Position;
            Assert.True(Vector3.Distance(before, now) > 0.1f, $"the train stood still at {now}");
            before = now;
            Rail under = rails.MinBy(r => r.colliders.Min(c => Vector3.Distance(c.WorldBounds.Center, now)));
            Assert.True(under.colliders.Any(c => Vector3.Distance(Vector3.Clamp(now, c.WorldBounds.Min, c.WorldBounds.Max), now) < 0.8f), $"the train left the track at {now}");
            seen.Add(under);
        }
        Assert.Contains(seen, r => r.railType == RailType.P);
        Assert.Contains(sw, seen);
        Assert.DoesNotContain(stop, seen);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
