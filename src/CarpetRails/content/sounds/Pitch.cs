namespace CarpetRails.Content.Sounds;

/// <summary>Note names and frequencies in equal temperament, MIDI numbering (A4 = 69 = 440 Hz, C4 = 60).</summary>
internal static class Pitch
{
    static readonly int[] LetterClasses = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static double Frequency(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>The pitch class (0 = C) of a letter with an optional '#' or 'b', read from the start of
    /// <paramref name="text"/>; <paramref name="used"/> tells how many characters it took.</summary>
    public static int ParseClass(ReadOnlySpan<char> text, out int used)
    {
        if (text.Length == 0 || text[0] < 'A' || text[0] > 'G')
            throw new FormatException($"'{text.ToString()}' does not start with a note letter A to G");
        int pitchClass = LetterClasses[text[0] - 'A'];
        used = 1;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            pitchClass += text[1] == '#' ? 1 : -1;
            used = 2;
        }
        return (pitchClass + 12) % 12;
    }

    /// <summary>"C4" → 60, "F#5" → 78, "Bb3" → 58.</summary>
    public static int Parse(string name)
    {
        int pitchClass = ParseClass(name, out int used);
        // Octaves start at C, so B#4 is C5 and Cb4 is B3: the letter's own octave decides.
        int letterClass = LetterClasses[name[0] - 'A'];
        if (!int.TryParse(name.AsSpan(used), out int octave))
            throw new FormatException($"'{name}' has no octave number");
        int offset = pitchClass - letterClass;
        if (offset > 6) offset -= 12;
        if (offset < -6) offset += 12;
        return 12 * (octave + 1) + letterClass + offset;
    }
}
