using System.Globalization;

namespace CarpetRails.Content.Sounds;

/// <summary>One written note or rest: its place and length in beats from the start of the line.</summary>
internal readonly record struct WrittenNote(double Beat, double Length, int? Midi);

/// <summary>One chord of a chord chart: from which beat, for how many, and which chord.</summary>
internal readonly record struct ChordSpan(double Beat, double Length, Chord Chord);

/// <summary>
/// A compact way to write music in code. A melody is "E5:1 G5:.5 A5:1.5 | r:3", notes (or "r" for a rest)
/// with their lengths in beats, fractions such as 1/3 allowed; a chord chart is "C | Am | Dm:1 G7:2", a
/// chord alone filling its bar. Bar lines are checked, so a miscounted bar is an error, not a stumble in
/// the music.
/// </summary>
internal static class Notation
{
    public static List<WrittenNote> ParseMelody(string text, int beatsPerBar)
    {
        var notes = new List<WrittenNote>();
        double beat = 0, barStart = 0;
        foreach (string token in Tokens(text))
        {
            if (token == "|")
            {
                CheckBar(text, beat - barStart, beatsPerBar, notes.Count);
                barStart = beat;
                continue;
            }
            var (name, length) = SplitLength(token, null);
            int? midi = name == "r" ? null : Pitch.Parse(name);
            notes.Add(new WrittenNote(beat, length, midi));
            beat += length;
        }
        if (beat - barStart > beatsPerBar + 1e-9) CheckBar(text, beat - barStart, beatsPerBar, notes.Count);
        return notes;
    }

    /// <summary>Reads a chord chart that must last exactly <paramref name="lengthBeats"/>, the length of the
    /// tune it goes with.</summary>
    public static List<ChordSpan> ParseChords(string text, int beatsPerBar, double lengthBeats)
    {
        var spans = ParseChords(text, beatsPerBar);
        double chartBeats = spans.Count == 0 ? 0 : spans[^1].Beat + spans[^1].Length;
        if (Math.Abs(chartBeats - lengthBeats) > 1e-6)
            throw new FormatException($"chord chart '{text}' lasts {chartBeats.ToString(CultureInfo.InvariantCulture)} beats, its tune {lengthBeats.ToString(CultureInfo.InvariantCulture)}");
        return spans;
    }

    public static List<ChordSpan> ParseChords(string text, int beatsPerBar)
    {
        var spans = new List<ChordSpan>();
        var bar = new List<(Chord chord, double? length)>();
        double barStart = 0;

        void CloseBar()
        {
            double written = bar.Sum(c => c.length ?? 0);
            int open = bar.Count(c => c.length == null);
            if (open > 1) throw new FormatException($"chord chart '{text}': more than one chord without a length in a bar");
            double beat = barStart;
            foreach (var (chord, length) in bar)
            {
                double l = length ?? beatsPerBar - written;
                spans.Add(new ChordSpan(beat, l, chord));
                beat += l;
            }
            CheckBar(text, beat - barStart, beatsPerBar, spans.Count);
            barStart += beatsPerBar;
            bar.Clear();
        }

        foreach (string token in Tokens(text))
        {
            if (token == "|") { CloseBar(); continue; }
            var (symbol, length) = SplitLength(token, double.NaN);
            bar.Add((Chord.Parse(symbol), double.IsNaN(length) ? null : length));
        }
        if (bar.Count > 0) CloseBar();
        return spans;
    }

    static IEnumerable<string> Tokens(string text) =>
        text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);

    static (string name, double length) SplitLength(string token, double? missing)
    {
        int colon = token.IndexOf(':');
        if (colon < 0)
        {
            if (missing == null) throw new FormatException($"note '{token}' has no length");
            return (token, missing.Value);
        }
        return (token[..colon], ParseLength(token[(colon + 1)..], token));
    }

    static double ParseLength(string text, string token)
    {
        int slash = text.IndexOf('/');
        bool ok = slash < 0
            ? double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            : TryFraction(text, slash, out value);
        if (!ok || value <= 0) throw new FormatException($"'{token}': bad length '{text}'");
        return value;
    }

    static bool TryFraction(string text, int slash, out double value)
    {
        value = 0;
        if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
            || !double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double b)
            || b == 0) return false;
        value = a / b;
        return true;
    }

    static void CheckBar(string text, double beats, int beatsPerBar, int position)
    {
        if (Math.Abs(beats - beatsPerBar) > 1e-6)
            throw new FormatException(
                $"a bar near item {position} holds {beats.ToString(CultureInfo.InvariantCulture)} beats, not {beatsPerBar}: '{text}'");
    }
}
