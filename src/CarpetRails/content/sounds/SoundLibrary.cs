using System.Collections.Concurrent;

namespace CarpetRails.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized in code at start-up: six effects and the two music themes.
/// Rendering all of them in parallel takes a small fraction of a second, so nothing is stored on disk.
/// </summary>
public sealed class SoundLibrary
{
    public const string TrainMoving = "TrainMoving";
    public const string TrainHorn = "TrainHorn";
    public const string ObjectPlacing = "ObjectPlacing";
    public const string CollectingSound = "CollectingSound";
    public const string Celebration = "Celebration";
    public const string ButtonClick = "ButtonClick";
    public const string Theme1 = "Theme1";
    public const string Theme2 = "Theme2";

    /// <summary>Themes peak 3 dB below full scale: loud enough, with headroom left for the effects on top.</summary>
    public const double MusicPeakDecibels = -3;

    /// <summary>Every one-shot effect opens with this short fade, so that not even its first sample clicks.</summary>
    internal const double EffectFadeSeconds = 0.001;

    sealed record Recipe(string Name, Func<float[]> Synthesize, bool Loop);

    // Longest first, so that the parallel start-up begins with the pieces that take the most time.
    static readonly Recipe[] Recipes =
    {
        new(Theme2, Lullaby.Synthesize, false),
        new(Theme1, ToyBoxWaltz.Synthesize, false),
        new(TrainMoving, TrainMovingSound.Synthesize, true),
        new(Celebration, CelebrationSound.Synthesize, false),
        new(CollectingSound, CollectingChimeSound.Synthesize, false),
        new(TrainHorn, TrainHornSound.Synthesize, false),
        new(ObjectPlacing, ObjectPlacingSound.Synthesize, false),
        new(ButtonClick, ButtonClickSound.Synthesize, false),
    };

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    public static IReadOnlyList<string> ThemeNames { get; } = new[] { Theme1, Theme2 };

    readonly Dictionary<string, SynthesizedSound> byName;

    SoundLibrary(IEnumerable<SynthesizedSound> sounds)
    {
        Sounds = sounds.OrderBy(s => Array.FindIndex(Recipes, r => r.Name == s.Name)).ToArray();
        byName = Sounds.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    /// <summary>In the order of <see cref="Names"/>.</summary>
    public IReadOnlyList<SynthesizedSound> Sounds { get; }

    public SynthesizedSound this[string name] =>
        byName.TryGetValue(name, out var sound) ? sound : throw new KeyNotFoundException($"no sound named '{name}'");

    public bool TryGet(string name, out SynthesizedSound sound) => byName.TryGetValue(name, out sound);

    /// <summary>Renders one sound by name; null for a name the game does not have.</summary>
    public static SynthesizedSound Synthesize(string name)
    {
        var recipe = Array.Find(Recipes, r => r.Name == name);
        return recipe == null ? null : new SynthesizedSound(recipe.Name, recipe.Synthesize(), Pcm.SampleRate, recipe.Loop);
    }

    /// <summary>Renders every sound, in parallel across the machine's cores.</summary>
    public static SoundLibrary SynthesizeAll()
    {
        var sounds = new ConcurrentBag<SynthesizedSound>();
        Parallel.ForEach(Recipes, recipe =>
            sounds.Add(new SynthesizedSound(recipe.Name, recipe.Synthesize(), Pcm.SampleRate, recipe.Loop)));
        return new SoundLibrary(sounds);
    }

    /// <summary>Renders every sound one after the other, on the calling thread's share of the machine.</summary>
    public static SoundLibrary SynthesizeAllInSequence() => new(Names.Select(Synthesize).ToList());

    /// <summary>Writes each sound as "Name.wav" into <paramref name="folder"/> (created when missing), for
    /// listening to the sounds outside the game.</summary>
    public void WriteWavFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var sound in Sounds)
            WavWriter.Write(Path.Combine(folder, sound.Name + ".wav"), sound.Samples, sound.SampleRate);
    }
}
