using BenchmarkDotNet.Attributes;
using CarpetRails.Content.Sounds;

namespace CarpetRails.Bench;

/// <summary>
/// What the game's start-up pays for its sounds: every effect and both themes synthesized, in parallel as the
/// game does it, beside the same work on one thread and the two themes alone.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBench
{
    [Benchmark(Baseline = true, Description = "all sounds, in parallel (start-up)")]
    public SoundLibrary AllInParallel() => SoundLibrary.SynthesizeAll();

    [Benchmark(Description = "all sounds, one after another")]
    public SoundLibrary AllInSequence() => SoundLibrary.SynthesizeAllInSequence();

    [Benchmark(Description = "Theme1 (toy-box waltz) alone")]
    public SynthesizedSound Theme1() => SoundLibrary.Synthesize(SoundLibrary.Theme1);

    [Benchmark(Description = "Theme2 (lullaby) alone")]
    public SynthesizedSound Theme2() => SoundLibrary.Synthesize(SoundLibrary.Theme2);

    [Benchmark(Description = "the six effects, one after another")]
    public int Effects()
    {
        int samples = 0;
        foreach (string name in SoundLibrary.Names)
            if (!SoundLibrary.ThemeNames.Contains(name)) samples += SoundLibrary.Synthesize(name).Samples.Length;
        return samples;
    }
}
