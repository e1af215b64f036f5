namespace CarpetRails.Content.Sounds;

/// <summary>
/// A piece of music: a tempo, a metre and the instruments' parts, rendered to mono PCM.
/// </summary>
internal sealed class Arrangement
{
    // The output is cut into windows that the cores fill at the same time, each window rendering every note
    // that sounds in it straight into the mix. Each sample is written by one window only, in a fixed order
    // of parts and notes, so the result is the same at every start whatever the number of cores.
    static readonly int WindowSamples = Pcm.Samples(2);

    readonly List<Track> tracks = new();

    public Arrangement(double beatsPerMinute, int beatsPerBar)
    {
        BeatsPerMinute = beatsPerMinute;
        BeatsPerBar = beatsPerBar;
    }

    public double BeatsPerMinute { get; }
    public int BeatsPerBar { get; }
    public double SecondsPerBeat => 60 / BeatsPerMinute;

    public double EndBeat => tracks.SelectMany(t => t.Notes).Select(n => n.Beat + n.Length).DefaultIfEmpty(0).Max();

    public Track AddTrack(Voice voice, float gain)
    {
        var track = new Track(voice, gain, BeatsPerBar);
        tracks.Add(track);
        return track;
    }

    public int SampleAt(double beat) => Pcm.Samples(beat * SecondsPerBeat);

    /// <summary>Renders the piece up to <paramref name="lengthBeats"/> (default: its last note's end), plus
    /// <paramref name="tailSeconds"/> for the last notes and the room to ring out.</summary>
    public float[] Render(double tailSeconds, ReverbSettings room, double? lengthBeats = null) =>
        Render(tailSeconds, room, lengthBeats, WindowSamples);

    /// <summary><see cref="Render(double, ReverbSettings, double?)"/> with windows of a chosen size; the
    /// music must not depend on it.</summary>
    internal float[] Render(double tailSeconds, ReverbSettings room, double? lengthBeats, int windowSamples)
    {
        int length = SampleAt(lengthBeats ?? EndBeat) + Pcm.Samples(tailSeconds);
        var notes = Schedule();
        var mix = new float[length];
        int windows = (length + windowSamples - 1) / windowSamples;
        Parallel.For(0, windows, w =>
        {
            int from = w * windowSamples, to = Math.Min(length, from + windowSamples);
            var window = mix.AsSpan(from, to - from);
            foreach (var note in notes)
            {
                if (note.Start >= to || note.Start + note.Length <= from) continue;
                if (note.Start >= from)
                    note.Voice.Render(window[(note.Start - from)..], 0, note.Frequency, note.Gate, note.Velocity);
                else
                    note.Voice.Render(window, from - note.Start, note.Frequency, note.Gate, note.Velocity);
            }
        });
        Reverb.Apply(mix, room);
        return mix;
    }

    /// <summary>A note as the renderer needs it: in samples, with its part's gain folded into its velocity.</summary>
    readonly record struct ScheduledNote(Voice Voice, int Start, int Gate, int Length, double Frequency, float Velocity);

    List<ScheduledNote> Schedule()
    {
        var notes = new List<ScheduledNote>();
        foreach (var track in tracks)
        {
            for (int i = 0; i < track.Notes.Count; i++)
            {
                var note = track.Notes[i];
                int start = SampleAt(note.Beat);
                int gate = Math.Max(1, SampleAt(note.Beat + note.Length) - start);
                notes.Add(new ScheduledNote(track.Voice, start, gate, track.Voice.LengthSamples(gate),
                    Pitch.Frequency(note.Midi), track.Gain * note.Velocity * Humanize(i, note.Midi)));
            }
        }
        return notes;
    }

    /// <summary>A small, repeatable unevenness of touch (±4 %), so repeated notes do not sound machine-made.</summary>
    static float Humanize(int index, int midi)
    {
        uint h = (uint)(index * 73856093) ^ (uint)(midi * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return 1f + 0.08f * ((h & 1023) / 1023f - 0.5f);
    }
}
