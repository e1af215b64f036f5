namespace CarpetRails.Content.Sounds;

/// <summary>A chord as a root pitch class and the intervals (semitones) of its tones above the root.</summary>
internal sealed class Chord
{
    public int Root { get; }
    public IReadOnlyList<int> Intervals { get; }
    public string Symbol { get; }

    Chord(string symbol, int root, int[] intervals)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
    }

    /// <summary>Reads a chord symbol: "C", "Am", "G7", "Fmaj7", "Dm7", "Bb", "F#m".</summary>
    public static Chord Parse(string symbol)
    {
        int root = Pitch.ParseClass(symbol, out int used);
        int[] intervals = symbol[used..] switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "m7" => new[] { 0, 3, 7, 10 },
            "6" => new[] { 0, 4, 7, 9 },
            "sus4" => new[] { 0, 5, 7 },
            var other => throw new FormatException($"chord '{symbol}': unknown kind '{other}'"),
        };
        return new Chord(symbol, root, intervals);
    }

    /// <summary>The lowest note of the given pitch class at or above <paramref name="lowest"/>.</summary>
    public static int Place(int pitchClass, int lowest) => lowest + ((pitchClass - lowest) % 12 + 12) % 12;

    /// <summary>The chord's tones within the octave from <paramref name="lowest"/> upward, low to high:
    /// consecutive chords placed in the same octave move by small steps, as a pianist's hand would.</summary>
    public int[] Tones(int lowest)
    {
        var tones = new int[Intervals.Count];
        for (int i = 0; i < tones.Length; i++) tones[i] = Place(Root + Intervals[i], lowest);
        Array.Sort(tones);
        return tones;
    }

    public int RootIn(int lowest) => Place(Root, lowest);

    /// <summary>The fifth (the tone seven semitones up), which a bass alternates with the root.</summary>
    public int FifthIn(int lowest) => Place(Root + 7, lowest);

    public override string ToString() => Symbol;
}
