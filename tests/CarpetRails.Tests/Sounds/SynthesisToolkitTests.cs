/*
 * Tests the building blocks of the sounds: voices, arrangements, reverb, melody and chord
 * notation, pitches and chords. Two tests render the same material whole and in pieces and limit
 * the largest difference between any two matching samples. The others compare parsed text with the
 * expected beats, lengths and MIDI numbers, or expect a FormatException.
 */
using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Sounds;

public class SynthesisToolkitTests
{
    /// <summary>
    /// Theories receive a voice's name and look the voice up here, so the test data stay plain
    /// strings. A new instrument is tested only once it has an entry.
    /// </summary>
    static readonly Dictionary<string, Voice> Voices = new()
    {
        ["MusicBox"] = Instruments.MusicBox,
        ["Marimba"] = Instruments.Marimba,
        ["Harp"] = Instruments.Harp,
        ["PluckedBass"] = Instruments.PluckedBass,
        ["SoftBass"] = Instruments.SoftBass,
        ["Glockenspiel"] = Instruments.Glockenspiel,
        ["WoodBlock"] = Instruments.WoodBlock,
        ["Flute"] = Instruments.Flute,
        ["WarmPad"] = Instruments.WarmPad,
        ["ToyTrumpet"] = Instruments.ToyTrumpet,
    };

    public static TheoryData<string> VoiceNames
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string name in Voices.Keys) data.Add(name);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(VoiceNames))]
    public void Voice_sounds_the_same_rendered_whole_or_cut_into_windows(string name)
    {
        // Start-up renders the music in windows on all cores, so every voice must be able to pick a note up
        // at any sample: during the strike, while held, at the release and in the tail.
        var piece = new Arrangement(beatsPerMinute: 120, beatsPerBar: 4);
        var track = piece.AddTrack(Voices[name], 0.5f);
        track.Note(0, 0.01, 60);         // released before its attack is over
        track.Note(0.5, 1, 67, 0.8f);
        track.Note(1, 3, 72, 0.6f);      // held long, overlapping the others
        track.Note(4.25, 0.25, 55);
        // 1 << 24 is over 16 million samples, so the short piece fits in one window. The 997 below
        // is a prime, so its window edges fall at uneven places within the notes.
        var whole = piece.Render(1.5, new ReverbSettings(0, 0, 0), null, windowSamples: 1 << 24);
        var windowed = piece.Render(1.5, new ReverbSettings(0, 0, 0), null, windowSamples: 997);

        float peak = Pcm.Peak(whole);
        // Two silent renderings would agree perfectly, so silence has to be ruled out first.
        Assert.True(peak > 0.01f, $"{name} is silent");
        float worst = whole.Zip(windowed, (a, b) => Math.Abs(a - b)).Max();
        // The tolerance scales with the peak, which holds quiet and loud voices to the same
        // relative accuracy.
        Assert.True(worst <= 1e-4f * peak, $"{name}: windows differ by up to {worst} (peak {peak})");
    }

    [Theory]
    [InlineData(0.55)]
    [InlineData(0.75)]
    [InlineData(0.95)]
    public void Reverb_in_parallel_segments_matches_one_pass(double roomSize)
    {
        var dry = new float[Pcm.Samples(20)];
        var noise = new NoiseSource(3);
        // Each second gets a 50 ms burst of noise starting at 0.9 s. With segments of 3 s, the
        // burst at 2.9 s ends just before a seam, so its echo has to carry over into the next
        // segment.
        for (int burst = 0; burst < 20; burst++)
            for (int n = 0; n < Pcm.Samples(0.05); n++) dry[burst * Pcm.SampleRate + Pcm.Samples(0.9) + n] = 0.5f * noise.Next();
        var settings = new ReverbSettings(roomSize, 0.6, 0.3);
        var onePass = (float[])dry.Clone();
        Reverb.Apply(onePass, settings, dry.Length);
        var segmented = (float[])dry.Clone();
        Reverb.Apply(segmented, settings, Pcm.Samples(3));

        // Subtracting the dry signal leaves what the reverb added. Without this check, a reverb
        // that does nothing would pass the comparison below.
        var tail = onePass.Zip(dry, (a, b) => a - b).ToArray();
        Assert.True(Pcm.Rms(tail) > 0.1 * Pcm.Rms(dry), "the room adds nothing");
        float worst = onePass.Zip(segmented, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 1e-5f, $"segments differ from one pass by up to {worst}");
    }

    [Fact]
    public void Melody_notation_places_notes_and_rests_in_beats()
    {
        // Lengths may be written as .5 or 1/2. The rest has no MIDI number but still takes up its
        // time, so G5 starts at beat 1.5, and the first bar adds up to 1 + 0.5 + 0.5 + 1 = 3
        // beats.
        var notes = Notation.ParseMelody("E5:1 r:.5 G5:1/2 F#5:1 | C6:3", beatsPerBar: 3);
        Assert.Equal(new[] { 0, 1, 1.5, 2, 3 }, notes.Select(n => n.Beat));
        Assert.Equal(new[] { 1, 0.5, 0.5, 1, 3 }, notes.Select(n => n.Length));
        Assert.Equal(new int?[] { 76, null, 79, 78, 84 }, notes.Select(n => n.Midi));
    }

    [Theory]
    [InlineData("C5:1 D5:1 | E5:3", "melody")] // first bar one beat short
    [InlineData("C5:2 D5:2", "melody")]        // last bar too long
    [InlineData("H5:1", "melody")]
    [InlineData("C5 D5:2", "melody")]          // a note without a length
    [InlineData("C5:0 D5:3", "melody")]
    [InlineData("C | Dm G7", "chords")]        // two chords share a bar, neither says how long
    [InlineData("C | Dm:1 G7:1", "chords")]
    [InlineData("Cdim", "chords")]
    public void Miscounted_or_misspelt_music_is_refused(string text, string kind)
    {
        if (kind == "melody") Assert.Throws<FormatException>(() => Notation.ParseMelody(text, 3));
        else Assert.Throws<FormatException>(() => Notation.ParseChords(text, 3));
    }

    [Fact]
    public void Chord_chart_must_last_as_long_as_its_tune()
    {
        // A chord alone in its bar lasts the whole bar, so two bars of 3 beats match a tune of 6
        // beats but not one of 9.
        Assert.Equal(2, Notation.ParseChords("C | G7", 3, lengthBeats: 6).Count);
        Assert.Throws<FormatException>(() => Notation.ParseChords("C | G7", 3, lengthBeats: 9));
    }

    /// <summary>
    /// The octave number belongs to the letter, before the accidental is applied: Cb4 is 60 - 1 =
    /// 59 and B#3 is 59 + 1 = 60.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Fact]
    public void Pitches_are_equal_tempered_around_A440()
    {
        // Each semitone multiplies the frequency by 2^(1/12): note 81 is twelve above 69 and
        // doubles it, note 60 is nine below and gives 440 · 2^(-9/12) = 261.6256.
        Assert.Equal(440, Pitch.Frequency(69), 9);
        Assert.Equal(880, Pitch.Frequency(81), 9);
        Assert.Equal(261.6256, Pitch.Frequency(60), 3);
    }

    /// <summary>
    /// Tones come in rising order, not from the root. For G7 above 57 the root lands on 67, so B, D
    /// and F at 59, 62 and 65 come first.
    /// </summary>
    [Theory]
    [InlineData("Am", 57, new[] { 57, 60, 64 })]
    [InlineData("G7", 57, new[] { 59, 62, 65, 67 })]
    [InlineData("Bb", 57, new[] { 58, 62, 65 })]
    [InlineData("F#m", 60, new[] { 61, 66, 69 })]
    public void Chord_tones_lie_within_the_octave_above_the_lowest_note(string symbol, int lowest, int[] tones) =>
        Assert.Equal(tones, Chord.Parse(symbol).Tones(lowest));

    [Fact]
    public void Bass_notes_take_the_root_or_fifth_in_the_bass_octave()
    {
        var c = Chord.Parse("C");
        // The result is the first matching note at or above the given one: C at 36 would be too
        // low, so 48 is taken, while E at 40 is the limit itself and counts.
        Assert.Equal(48, c.RootIn(40));
        Assert.Equal(43, c.FifthIn(40));
        Assert.Equal(40, Chord.Parse("E").RootIn(40));
    }
}
