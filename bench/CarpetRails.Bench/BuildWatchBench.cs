using BenchmarkDotNet.Attributes;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.History;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Bench;

/// <summary>
/// What the building scene's watchers cost a frame: the undo history, which looks each frame whether the
/// built scene has changed, and the track check, which looks whether the track has. The free-build scene
/// with 300 rails in fifteen ovals, ten trains standing on them and fifty pieces of scenery, while building
/// (nothing moves): one frame with both watchers against the same frame with them switched off.
/// </summary>
[MemoryDiagnoser]
public class BuildWatchBench
{
    private HeadlessHost _host;

    [Params(true, false)]
    public bool Watching;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "carpetrails-bench-watch"), EchoLogToConsole = false, WriteLogFile = false,
        });
        BuildingScene scene = null;
        _host.World.Scenes.Register(1, "watch-bench", () => scene = GameScreenShowcase.BuildScene());
        _host.World.Scenes.LoadNow("watch-bench");
        _host.Step();
        List<List<Rail>> ovals = FreeBuildBenchScene.LayOvals(scene.Rails);
        for (int i = 0; i < FreeBuildBenchScene.TrainCount; i++)
            scene.Trains.CreateTrain(ovals[i][0].GameObject, CarpetRails.Content.Trains.TrainTemplates.For((TrainType)(i % 4)), 0);
        FreeBuildBenchScene.PlaceScenery(scene.Scenery, ovals);
        // Past the settling of the history and the first check of the track.
        _host.Step(30);
        if (scene.History.Current == null || scene.TrackCheck.Checks == 0) throw new InvalidOperationException("The watchers did not start.");
        scene.History.Enabled = Watching;
        scene.TrackCheck.Enabled = Watching;
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one building frame of the 300-rail scene")]
    public void Frame() => _host.Step();
}
