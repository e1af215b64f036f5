using CarpetRails.Audio;
using CarpetRails.Engine;

namespace CarpetRails.Content.Sounds;

/// <summary>
/// The audio manager's sound list as the entrance scene sets it: each name with its clip and how its
/// source plays it. The clips are synthesized once per run and shared, so coming back to the entrance
/// scene never renders them again.
/// </summary>
public static class SoundList
{
    sealed record Entry(string Name, float Volume, float Pitch, bool Loop);

    // Music sits under the effects so a horn or a chime reads clearly over it; the chug runs for minutes at
    // a time and stays in the background; the click is frequent and short, so it is kept modest.
    static readonly Entry[] Entries =
    {
        new(SoundLibrary.TrainMoving, 0.45f, 1f, true),
        new(SoundLibrary.TrainHorn, 0.8f, 1f, false),
        new(SoundLibrary.ObjectPlacing, 0.9f, 1f, false),
        new(SoundLibrary.CollectingSound, 0.8f, 1f, false),
        new(SoundLibrary.Celebration, 0.85f, 1f, false),
        new(SoundLibrary.ButtonClick, 0.7f, 1f, false),
        new(SoundLibrary.Theme1, 0.5f, 1f, false),
        new(SoundLibrary.Theme2, 0.5f, 1f, false),
    };

    // Synthesis takes a good part of a second: it runs on other threads while the entrance shows, and a
    // sound asked for before its clip is ready (the first theme) starts as soon as it is.
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(() =>
    {
        Task<SoundLibrary> library = Task.Run(SoundLibrary.SynthesizeAll);
        return Entries.ToDictionary(e => e.Name, e => new AudioClip(e.Name, library.ContinueWith(l => SamplesOf(l.Result, e.Name),
            TaskContinuationOptions.ExecuteSynchronously), Pcm.SampleRate), StringComparer.Ordinal);
    });

    static float[] SamplesOf(SoundLibrary library, string name) =>
        library.Sounds.FirstOrDefault(s => s.Name == name)?.Samples ?? throw new InvalidOperationException($"No sound named {name} was synthesized.");

    /// <summary>The clip of every sound of the game, synthesized in the background from the first use on.</summary>
    public static IReadOnlyDictionary<string, AudioClip> SharedClips => Clips.Value;

    /// <summary>Waits until every clip is synthesized (tools and tests that need the samples at once).</summary>
    public static void WaitForClips()
    {
        foreach (AudioClip clip in SharedClips.Values) _ = clip.Samples;
    }

    /// <summary>Fresh entries for one manager (each manager keeps its own sources in them), sharing the clips.</summary>
    public static Sound[] Create() =>
        Entries.Select(e => new Sound { name = e.Name, clip = SharedClips[e.Name], volume = e.Volume, pitch = e.Pitch, loop = e.Loop })
            .ToArray();
}
