using CarpetRails.Showcases;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Scenes;

/// <summary>The benchmark scene and the look showcases open headless and stand as they claim.</summary>
public class ShowcaseScenesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-showcase-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShowcaseScenesTests()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = _folder, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true, ScreenWidth = 1280, ScreenHeight = 720 });
        GameScenes.Register(_host.World);
        ShowcaseScenes.Register(_host.World);
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_benchmark_scene_keeps_all_300_rails_joined_in_closed_ovals_with_10_trains_running_and_50_pieces_of_scenery()
    {
        _host.World.Scenes.LoadNow(FreeBuildBenchScene.Name);
        _host.Step(120);

        List<Rail> rails = Objects.FindObjectsOfType<Rail>();
        Assert.Equal(300, rails.Count);
        // Every end joined: a loose end would mean a gap in an oval, or a piece that gave way to a neighbour.
        Assert.All(rails, r => Assert.All(r.GetConnectionPoints(), p => Assert.NotNull(p.connectedPoint)));
        List<Train> trains = Objects.FindObjectOfType<TrainManager>().trains;
        Assert.Equal(10, trains.Count);
        Assert.All(trains, t => Assert.True(t.started));
        Assert.Equal(50, Objects.FindObjectsOfType<EnvironmentObject>().Count);
        Assert.All(Objects.FindObjectsOfType<EnvironmentObject>(), e => Assert.False(e.IsDestroyed));
    }

    [Theory]
    [InlineData("look-rts", ViewStyle.RTS, "RTS Camera")]
    [InlineData("look-train", ViewStyle.TRAINVIEW, "Train View Camera")]
    [InlineData("look-freefly", ViewStyle.FREEFLY, "Free Fly Camera")]
    [InlineData("look-isometric", ViewStyle.IZO, "Isometric Camera")]
    public void Each_camera_look_shows_its_style_from_above_the_carpet(string scene, ViewStyle style, string camera)
    {
        _host.World.Scenes.LoadNow(scene);
        _host.Step(60);

        CameraManager cameras = Objects.FindObjectOfType<CameraManager>();
        Assert.Equal(style, cameras.selectedStyle);
        Assert.Equal(camera, cameras.activeCamera.Name);
        Assert.True(cameras.activeCamera.IsActiveAndEnabled);
        // Taken over from the camera before it, never from a camera that has not stood yet (at the origin).
        Assert.True(cameras.activeCamera.Transform.Position.Y > 2f, $"{camera} at {cameras.activeCamera.Transform.Position}");
    }
}
