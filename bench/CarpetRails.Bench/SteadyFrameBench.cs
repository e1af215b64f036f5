using BenchmarkDotNet.Attributes;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;
using CarpetRails.Showcases;

namespace CarpetRails.Bench;

/// <summary>
/// One frame of steady play, headless, with what the window's frame adds that is not drawing: the UI's
/// draw list (layout included) and the merging of what stands still. The memory column is the garbage a
/// frame makes; in steady play it should read nothing. The free build scene as it opens (nothing built)
/// beside the free-build benchmark scene (300 rails, ten running trains, fifty pieces of scenery).
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "carpetrails-bench-steady");
    private HeadlessHost _host;
    private readonly StaticBatcher _batcher = new();

    [Params("Calm", FreeBuildBenchScene.Name)]
    public string Scene;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = Folder, EchoLogToConsole = false, WriteLogFile = false, RandomSeed = 5 });
        GameScenes.Register(_host.World);
        ShowcaseScenes.Register(_host.World);
        _host.World.Scenes.LoadNow(Scene);
        // Past the flyers' release and the first joins, into play as it goes on.
        for (int i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a frame: steps, UI draw list, static batching")]
    public int Frame()
    {
        _host.Step();
        UiDrawList list = UiRenderer.BuildDrawList(_host.World);
        _batcher.Update(_host.World);
        return list.Count + _batcher.Loose.Count;
    }
}
