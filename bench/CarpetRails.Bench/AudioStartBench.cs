using BenchmarkDotNet.Attributes;
using CarpetRails.Audio;
using CarpetRails.Content.Sounds;
using CarpetRails.Engine;

namespace CarpetRails.Bench;

/// <summary>
/// What the entrance scene pays for its audio: the first start of the run renders every clip; after that a
/// manager (or the inert copy a return to the entrance makes) only wraps the clips rendered before.
/// </summary>
[MemoryDiagnoser]
public class AudioStartBench
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "carpetrails-bench-audio");
    private HeadlessHost entrance;

    private WorldOptions Options => new() { DataDirectory = folder, EchoLogToConsole = false, WriteLogFile = false };

    [GlobalSetup(Target = nameof(ManagerFromCachedClips))]
    public void RenderClips() => SoundList.WaitForClips();

    [GlobalSetup(Target = nameof(ReturnToEntrance))]
    public void OpenEntrance()
    {
        RenderClips();
        entrance = new HeadlessHost(Options);
        entrance.World.Scenes.Register(0, "Entrance", () => AudioManager.Create(SoundList.Create()));
        entrance.World.Scenes.LoadNow(0);
        entrance.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => entrance?.Dispose();

    [Benchmark(Baseline = true, Description = "first start of the run: every clip synthesized")]
    public SoundLibrary FirstStart() => SoundLibrary.SynthesizeAll();

    [Benchmark(Description = "a manager over the clips made before (new world)")]
    public int ManagerFromCachedClips()
    {
        using var host = new HeadlessHost(Options);
        AudioManager manager = AudioManager.Create(SoundList.Create());
        return manager.GetComponents<AudioSource>().Length;
    }

    [Benchmark(Description = "return to the entrance: scene reload with the inert copy")]
    public int ReturnToEntrance()
    {
        entrance.World.Scenes.LoadNow(0);
        return entrance.World.Log.Entries.Count;
    }
}
