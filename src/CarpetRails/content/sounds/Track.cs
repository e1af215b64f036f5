namespace CarpetRails.Content.Sounds;

/// <summary>A note to be played: where (beats), how long the key is held (beats), which pitch, how hard.</summary>
internal readonly record struct NoteEvent(double Beat, double Length, int Midi, float Velocity);

/// <summary>One instrument's part in an <see cref="Arrangement"/>.</summary>
internal sealed class Track
{
    readonly List<NoteEvent> notes = new();

    public Track(Voice voice, float gain, int beatsPerBar)
    {
        Voice = voice;
        Gain = gain;
        BeatsPerBar = beatsPerBar;
    }

    public Voice Voice { get; }
    public float Gain { get; }
    public int BeatsPerBar { get; }
    public IReadOnlyList<NoteEvent> Notes => notes;

    public void Note(double beat, double length, int midi, float velocity = 1) =>
        notes.Add(new NoteEvent(beat, length, midi, velocity));

    /// <summary>
    /// Writes a melody line (see <see cref="Notation"/>) from <paramref name="beat"/> and returns the beat
    /// after it. Each note is held for <paramref name="legato"/> of its written length, and notes on the
    /// first beat of a bar are a little stronger than the rest, as a player would phrase them.
    /// </summary>
    public double Melody(double beat, string text, float velocity = 1, double legato = 0.92, int transpose = 0)
    {
        double end = beat;
        foreach (var note in Notation.ParseMelody(text, BeatsPerBar))
        {
            end = beat + note.Beat + note.Length;
            if (note.Midi is not int midi) continue;
            bool downbeat = Math.Abs(note.Beat % BeatsPerBar) < 1e-6;
            Note(beat + note.Beat, note.Length * legato, midi + transpose, velocity * (downbeat ? 1f : 0.86f));
        }
        return end;
    }
}
