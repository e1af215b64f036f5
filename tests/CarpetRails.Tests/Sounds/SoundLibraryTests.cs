/*
 * Judges the synthesized sounds by measuring their sample arrays: level, offset, silence,
 * high-frequency energy, note density and repeatability. The class fixture synthesizes one library
 * that these tests share, so a test must not write into its Samples and has to clone them before
 * filtering. The lists Effects, Themes and AllSounds feed the theories, which makes each sound a
 * test case of its own.
 */
using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Sounds;

public class SoundLibraryTests : IClassFixture<SynthesizedSoundsFixture>
{
    /// <summary>
    /// These names are written out instead of being read from the library, so a sound added or
    /// dropped there fails the test. Effects and Themes repeat the same eight names and must be
    /// kept in step by hand.
    /// </summary>
    static readonly string[] GameSoundNames =
        { "TrainMoving", "TrainHorn", "ObjectPlacing", "CollectingSound", "Celebration", "ButtonClick", "Theme1", "Theme2" };

    readonly SoundLibrary library;

    public SoundLibraryTests(SynthesizedSoundsFixture fixture) => library = fixture.Library;

    public static TheoryData<string> Effects => new() { "TrainMoving", "TrainHorn", "ObjectPlacing", "CollectingSound", "Celebration", "ButtonClick" };

    public static TheoryData<string> Themes => new() { "Theme1", "Theme2" };

    public static TheoryData<string> AllSounds
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string name in GameSoundNames) data.Add(name);
            return data;
        }
    }

    [Fact]
    public void Library_holds_exactly_the_sounds_the_game_plays_and_only_the_chug_loops()
    {
        // Both sides are sorted, so the library's order is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(GameSoundNames.OrderBy(n => n), library.Sounds.Select(s => s.Name).OrderBy(n => n));
        Assert.Equal(new[] { "TrainMoving" }, library.Sounds.Where(s => s.Loop).Select(s => s.Name));
        Assert.All(library.Sounds, s => Assert.Equal(44100, s.SampleRate));
        Assert.False(library.TryGet("trainmoving", out _)); // names are exact, as the sound list looks them up
        Assert.Null(SoundLibrary.Synthesize("Theme3"));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sound_stays_within_full_scale_with_no_offset(string name)
    {
        var samples = library[name].Samples;
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        // The mean of the samples is the constant offset; the limit is half a percent of full
        // scale.
        Assert.True(Math.Abs(samples.Average()) < 0.005, $"{name} carries an offset of {samples.Average()}");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_and_clearly_audible(string name)
    {
        var sound = library[name];
        Assert.InRange(sound.LengthSeconds, 0.05, 2.5);
        // As amplitudes, -12 dB is about 0.25 of full scale and -30 dB about 0.03.
        Assert.True(Pcm.Decibels(Pcm.Peak(sound.Samples)) > -12, $"{name} peaks at {Pcm.Decibels(Pcm.Peak(sound.Samples)):F1} dB");
        Assert.True(Pcm.Decibels(Pcm.Rms(sound.Samples)) > -30, $"{name} RMS {Pcm.Decibels(Pcm.Rms(sound.Samples)):F1} dB");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void One_shot_effect_ends_in_silence(string name)
    {
        var sound = library[name];
        if (sound.Loop) return; // the chug's end is its beginning; see the loop test
        // The last sample must round to zero at four decimals, while the first may be up to 0.01
        // away from it.
        Assert.Equal(0f, sound.Samples[^1], 4);
        Assert.True(Math.Abs(sound.Samples[0]) < 0.01f, $"{name} starts with a jump to {sound.Samples[0]}");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_is_a_minute_or_more_peaks_near_minus_3_dB_and_fades_at_both_ends(string name)
    {
        var samples = library[name].Samples;
        Assert.True(library[name].LengthSeconds >= 60, $"{name} lasts {library[name].LengthSeconds:F1} s");
        Assert.InRange(Pcm.Decibels(Pcm.Peak(samples)), -3.5, -2.5);
        // Loud enough to carry, but far from a wall of sound.
        Assert.InRange(Pcm.Decibels(Pcm.Rms(samples)), -24, -10);
        Assert.True(Math.Abs(samples[0]) < 1e-3 && samples[^1] == 0f);
        int tenth = Pcm.Samples(0.1);
        Assert.True(Pcm.Peak(samples.AsSpan(0, Pcm.Samples(0.01))) < 0.05, "the theme starts with a bang");
        Assert.True(Pcm.Rms(samples.AsSpan(samples.Length - tenth)) < 1e-3, "the theme stops instead of fading out");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_has_no_long_silence_inside(string name)
    {
        // A broken part or a miscounted section would leave a hole; the music must keep going to its end.
        var samples = library[name].Samples;
        int second = Pcm.SampleRate;
        // Windows of one second follow each other without overlap and stop 4 s before the end,
        // where the fade-out may be quieter than the limit. In a theme of 64 s the last window
        // starts at 59 s.
        for (int start = 0; start + second <= samples.Length - Pcm.Samples(4); start += second)
            Assert.True(Pcm.Decibels(Pcm.Rms(samples.AsSpan(start, second))) > -40, $"{name} falls silent at {start / second} s");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sound_keeps_its_energy_below_the_harsh_highs(string name)
    {
        // The energy above about 6 kHz, where thin and shrill sounds live, stays a small share of the whole.
        var samples = library[name].Samples;
        var highs = (float[])samples.Clone();
        var filter = BiquadFilter.HighPass(6000);
        filter.Process(highs);
        // The second pass steepens the cut. It takes a new filter so that no state left from the
        // end of the first pass leaks into the start of this one.
        filter = BiquadFilter.HighPass(6000);
        filter.Process(highs);
        // Energy goes with the square of the RMS, so the 1% limit allows the highs a tenth of the
        // whole's RMS: 0.02 against 0.25 gives 0.0064 and passes.
        double share = Math.Pow(Pcm.Rms(highs) / Pcm.Rms(samples), 2);
        Assert.True(share < 0.01, $"{name}: {share:P2} of its energy lies above 6 kHz");
    }

    [Fact]
    public void The_two_themes_differ_in_character()
    {
        // A lullaby is slower and calmer: fewer note onsets per second than the waltz.
        double waltz = OnsetsPerSecond(library["Theme1"].Samples), lullaby = OnsetsPerSecond(library["Theme2"].Samples);
        Assert.True(lullaby < waltz * 0.9, $"waltz {waltz:F2}/s, lullaby {lullaby:F2}/s");
        Assert.NotEqual(library["Theme1"].Samples.Length, library["Theme2"].Samples.Length);
    }

    /// <summary>Counts rises of the 10 ms loudness by more than 3 dB over the 50 ms before, a rough count of
    /// struck notes.</summary>
    static double OnsetsPerSecond(float[] samples)
    {
        // Loudness is the RMS of each full 10 ms frame; a shorter remainder at the end is dropped.
        int frame = Pcm.Samples(0.01);
        var energy = new List<double>();
        for (int i = 0; i + frame <= samples.Length; i += frame) energy.Add(Pcm.Rms(samples.AsSpan(i, frame)));
        int onsets = 0;
        for (int i = 5; i < energy.Count; i++)
        {
            double before = energy.Skip(i - 5).Take(5).Average();
            // A frame counts only if the one before it was not already above its own threshold, so
            // a note that rises over several frames counts once. After five frames at 0.1, a frame
            // at 0.2 exceeds 0.141 and counts; another 0.2 exceeds 0.169 too, but follows a loud
            // frame and is passed over.
            if (energy[i] > before * 1.41 && energy[i - 1] <= energy.Skip(i - 6).Take(5).Average() * 1.41) onsets++;
        }
        return onsets / (samples.Length / (double)Pcm.SampleRate);
    }

    [Fact]
    public void Synthesis_is_repeatable_sample_for_sample()
    {
        // The fixture used SynthesizeAll, so this also compares two ways of rendering. The
        // comparison has no tolerance: noise that is not seeded alike, or a result that depends on
        // the order of rendering, would fail it.
        var again = SoundLibrary.SynthesizeAllInSequence();
        foreach (var sound in library.Sounds)
            Assert.True(sound.Samples.AsSpan().SequenceEqual(again[sound.Name].Samples), $"{sound.Name} differs between two renderings");
    }
}
