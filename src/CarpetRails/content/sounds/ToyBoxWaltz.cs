/*
 * Renders the waltz from note and chord strings written as constants. Synthesize lays the sections
 * end to end on one Arrangement: each call to Section takes a start beat, adds notes to the shared
 * tracks of Parts and returns the beat where its tune ended, which starts the next. The calls must
 * therefore stay in playing order. The accompaniment is worked out from the chord chart beat by
 * beat, and sound is made only when the arrangement is rendered at the end.
 */
namespace CarpetRails.Content.Sounds;

/// <summary>
/// "Theme1": a bright toy-box waltz in C major, a music box over a plucked bass and soft marimba
/// "oom-pah-pah". Form: intro, A A' B A', a trio in F with a warm pad underneath, A once more, and a
/// closing cadence that rings out.
/// </summary>
internal static class ToyBoxWaltz
{
    const int BeatsPerBar = 3;
    const double Tempo = 150;

    const string IntroChords = "C | Am | F | G7";
    const string Intro = "C5:1 E5:1 G5:1 | C5:1 E5:1 A5:1 | C5:1 F5:1 A5:1 | B4:1 D5:1 G5:1";

    /// <summary>
    /// In the split bar Dm:1 G7:2 the bass plays only Dm's root, because G7 enters on beat two,
    /// where the marimba plays.
    /// </summary>
    const string AChords = "C | Am | Dm | G7 | C | Am | Dm:1 G7:2 | C";
    /// <summary>
    /// The closing rest counts: Melody moves its end past rests too, so the section fills 24 beats
    /// and the next one starts on a bar line.
    /// </summary>
    const string A = "E5:1 G5:1 C6:1 | C6:.5 B5:.5 A5:2 | F5:1 A5:1 D6:1 | D6:.5 C6:.5 B5:2 | " +
                     "E5:1 G5:1 C6:1 | E6:2 C6:1 | D6:1 B5:1 G5:1 | C6:2 r:1";
    const string A2 = "E5:.5 F5:.5 G5:1 C6:1 | C6:.5 B5:.5 A5:1 E5:1 | F5:.5 G5:.5 A5:1 D6:1 | D6:.5 C6:.5 B5:1 G5:1 | " +
                      "E5:.5 F5:.5 G5:1 C6:1 | E6:1.5 D6:.5 C6:1 | D6:1 F6:1 B5:1 | C6:3";

    const string BChords = "F | C | G7 | C | F | C | D7 | G7";
    const string B = "A5:1 C6:1 F6:1 | E6:2 C6:1 | D6:1 B5:1 G5:1 | C6:1.5 B5:.5 C6:1 | " +
                     "A5:.5 B5:.5 C6:1 A5:1 | G5:2 E5:1 | F#5:1 A5:1 C6:1 | B5:2 G5:1";

    const string TrioChords = "F | Dm | Gm | C7 | F | Bb | C7 | F";
    const string Trio = "C6:2 A5:1 | D6:1 C6:1 A5:1 | Bb5:2 G5:1 | E5:1 G5:1 Bb5:1 | " +
                        "A5:2 F5:1 | D6:2 Bb5:1 | C6:1 Bb5:.5 G5:.5 E5:1 | F5:3";
    /// <summary>
    /// Ends on G7, the dominant of C, to lead from the trio's F major back to the C major of A.
    /// </summary>
    const string Trio2Chords = "F | Dm | Gm | C7 | F | Bb | G7 | G7";
    const string Trio2 = "A5:1 C6:1 F6:1 | F6:.5 E6:.5 D6:2 | D6:1 Bb5:1 G5:1 | C6:2 Bb5:1 | " +
                         "A5:1 C6:1 A5:1 | F5:1 Bb5:1 D6:1 | D6:1 B5:1 G5:1 | G5:2 F5:1";

    const string CodaChords = "C | F | G7 | C";
    const string Coda = "E6:1 D6:1 C6:1 | A5:1 C6:1 F6:1 | E6:1.5 D6:.5 B5:1 | C6:3";

    public static float[] Synthesize()
    {
        var piece = new Arrangement(Tempo, BeatsPerBar);
        var parts = new Parts(piece);

        double beat = 0;
        beat = parts.Section(beat, Intro, IntroChords, melodyVelocity: 0.6f);
        beat = parts.Section(beat, A, AChords);
        beat = parts.Section(beat, A2, AChords);
        beat = parts.Section(beat, B, BChords);
        beat = parts.Section(beat, A2, AChords, harpDoubling: true);
        beat = parts.Section(beat, Trio, TrioChords, melodyVelocity: 0.9f, pad: true);
        beat = parts.Section(beat, Trio2, Trio2Chords, melodyVelocity: 0.9f, pad: true);
        beat = parts.Section(beat, A, AChords, harpDoubling: true);
        beat = parts.Section(beat, Coda, CodaChords, harpDoubling: true, lastBarRings: true);

        // The 64 bars end at beat 192, but Ring holds the last bass note until beat 194, so the
        // render needs a tail beyond lengthBeats.
        var samples = piece.Render(tailSeconds: 3.5, new ReverbSettings(RoomSize: 0.55, Damping: 0.6, Wet: 0.3),
            lengthBeats: beat);
        return Pcm.Finish(samples, SoundLibrary.MusicPeakDecibels, 0.05, 3);
    }

    /// <summary>The instruments of the waltz and how each accompanies a chord chart.</summary>
    sealed class Parts
    {
        readonly Track melody, harp, bass, chords, pad;

        public Parts(Arrangement piece)
        {
            melody = piece.AddTrack(Instruments.MusicBox, 0.5f);
            harp = piece.AddTrack(Instruments.Harp, 0.16f);
            bass = piece.AddTrack(Instruments.PluckedBass, 0.42f);
            chords = piece.AddTrack(Instruments.Marimba, 0.2f);
            pad = piece.AddTrack(Instruments.WarmPad, 0.07f);
        }

        public double Section(double beat, string tune, string chordChart, float melodyVelocity = 1,
            bool harpDoubling = false, bool pad = false, bool lastBarRings = false)
        {
            // The melody goes first because its end gives the length passed along with the chord
            // chart.
            double end = melody.Melody(beat, tune, melodyVelocity, legato: 1);
            if (harpDoubling) harp.Melody(beat, tune, 0.8f, legato: 0.9, transpose: -12);

            var spans = Notation.ParseChords(chordChart, BeatsPerBar, end - beat);

            // Starts empty in each section, so the first bass note is a root even when the section
            // before ended on the same chord.
            Chord previous = null;
            for (int i = 0; i < spans.Count; i++)
            {
                var span = spans[i];
                double at = beat + span.Beat;
                bool ringing = lastBarRings && i == spans.Count - 1;
                // The parameter hides the field of the same name, hence this.pad.
                if (pad) foreach (int tone in span.Chord.Tones(60)) this.pad.Note(at, span.Length, tone, 0.9f);
                if (ringing)
                {
                    Ring(at, span);
                    continue;
                }
                // The small margin keeps rounding from adding a beat at the end: a three-beat span
                // gives exactly three passes.
                for (double b = at; b < at + span.Length - 1e-6; b++)
                {
                    // Bars are counted from the section's start, so a section must begin on a bar
                    // line.
                    double inBar = (b - beat) % BeatsPerBar;
                    if (inBar < 1e-6) Bass(b, span.Chord, ref previous);
                    else foreach (int tone in span.Chord.Tones(57)) chords.Note(b, 0.5, tone, inBar < 1.5 ? 0.8f : 0.65f);
                }
            }
            return end;
        }

        void Bass(double beat, Chord chord, ref Chord previous)
        {
            // A chord held over from the bar before walks to its fifth, as waltz basses do.
            bool repeated = previous != null && previous.Symbol == chord.Symbol;
            // Clearing previous after a fifth makes a long-held chord alternate root, fifth, root.
            // In Trio2 the final G7 | G7 plays the root, then the fifth.
            bass.Note(beat, 1.6, repeated ? chord.FifthIn(40) : chord.RootIn(40), 1f);
            previous = repeated ? null : chord;
        }

        void Ring(double beat, ChordSpan span)
        {
            bass.Note(beat, span.Length + 2, span.Chord.RootIn(40), 1f);
            foreach (int tone in span.Chord.Tones(57)) chords.Note(beat, span.Length, tone, 0.7f);
            // Chord tones from two registers, rolled 0.12 beat apart; each is held two beats
            // beyond the span, so they overlap as they ring.
            int[] roll = span.Chord.Tones(60).Concat(span.Chord.Tones(72)).ToArray();
            for (int i = 0; i < roll.Length; i++) harp.Note(beat + 0.12 * i, span.Length + 2, roll[i], 0.7f);
        }
    }
}
