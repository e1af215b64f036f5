namespace CarpetRails.Content.Sounds;

/// <summary>
/// "Theme2": a calm lullaby in G major, rocking in 6/8 (counted here as three quarter beats of two eighths):
/// a soft flute over a harp's rocking arpeggio, a round bass and a faint pad. Form: intro, A B, A on the
/// music box, B with the music box echoing the flute, A, and a plagal "amen" close.
/// </summary>
internal static class Lullaby
{
    const int BeatsPerBar = 3;
    const double Tempo = 84;

    const string IntroChords = "G | D";
    const string Intro = "r:3 | r:3";

    const string AChords = "G | Em | C | D | G | Em | Am:1.5 D:1.5 | G";
    const string A = "D5:1 B4:.5 D5:1 B4:.5 | E5:1 D5:.5 B4:1.5 | C5:1 E5:.5 G5:1 E5:.5 | D5:3 | " +
                     "D5:1 B4:.5 D5:1 G5:.5 | G5:1 F#5:.5 E5:1.5 | C5:1 E5:.5 D5:1 A4:.5 | G4:3";

    const string BChords = "C | G | Am | Em | C | G | Am:1.5 D7:1.5 | D7";
    const string B = "E5:1 G5:.5 G5:1 E5:.5 | D5:1 B4:.5 D5:1.5 | C5:1 E5:.5 A5:1 G5:.5 | G5:1.5 E5:1.5 | " +
                     "E5:1 G5:.5 C6:1 B5:.5 | B5:1 A5:.5 G5:1.5 | A5:1 G5:.5 F#5:1 E5:.5 | D5:2 r:1";

    const string CodaChords = "C | G | G";
    const string Coda = "E5:1.5 D5:1.5 | B4:1.5 A4:1.5 | G4:3";

    public static float[] Synthesize()
    {
        var piece = new Arrangement(Tempo, BeatsPerBar);
        var parts = new Parts(piece);

        double beat = 0;
        beat = parts.Section(beat, Intro, IntroChords, Lead.Flute);
        beat = parts.Section(beat, A, AChords, Lead.Flute);
        beat = parts.Section(beat, B, BChords, Lead.Flute);
        beat = parts.Section(beat, A, AChords, Lead.MusicBox);
        beat = parts.Section(beat, B, BChords, Lead.Flute | Lead.MusicBox);
        beat = parts.Section(beat, A, AChords, Lead.Flute);
        beat = parts.Section(beat, Coda, CodaChords, Lead.Flute, lastBarRings: true);

        var samples = piece.Render(tailSeconds: 4, new ReverbSettings(RoomSize: 0.75, Damping: 0.7, Wet: 0.35),
            lengthBeats: beat);
        return Pcm.Finish(samples, SoundLibrary.MusicPeakDecibels, 0.05, 3.5);
    }

    [Flags]
    enum Lead { Flute = 1, MusicBox = 2 }

    sealed class Parts
    {
        readonly Track flute, musicBox, harp, bass, pad;

        public Parts(Arrangement piece)
        {
            flute = piece.AddTrack(Instruments.Flute, 0.42f);
            musicBox = piece.AddTrack(Instruments.MusicBox, 0.42f);
            harp = piece.AddTrack(Instruments.Harp, 0.2f);
            bass = piece.AddTrack(Instruments.SoftBass, 0.3f);
            pad = piece.AddTrack(Instruments.WarmPad, 0.08f);
        }

        public double Section(double beat, string tune, string chordChart, Lead lead, bool lastBarRings = false)
        {
            double end = beat;
            if (lead.HasFlag(Lead.Flute)) end = flute.Melody(beat, tune, 1f, legato: 0.97);
            if (lead.HasFlag(Lead.MusicBox))
            {
                // Alone it carries the tune an octave up; beside the flute it is only a faint echo.
                bool alone = !lead.HasFlag(Lead.Flute);
                end = musicBox.Melody(beat, tune, alone ? 0.8f : 0.3f, legato: 1, transpose: 12);
            }

            var spans = Notation.ParseChords(chordChart, BeatsPerBar, end - beat);

            for (int i = 0; i < spans.Count; i++)
            {
                var span = spans[i];
                double at = beat + span.Beat;
                bass.Note(at, span.Length, span.Chord.RootIn(38), 0.85f);
                foreach (int tone in span.Chord.Tones(60)) pad.Note(at, span.Length, tone, 0.8f);
                if (lastBarRings && i == spans.Count - 1) Roll(at, span);
                else Rock(at, span);
            }
            return end;
        }

        /// <summary>The harp rocks through the chord in eighths: low root, then up and back down the chord.</summary>
        void Rock(double beat, ChordSpan span)
        {
            int root = span.Chord.RootIn(43);
            int[] tones = span.Chord.Tones(55);
            int[] pattern = { root, tones[0], tones[1], tones[2], tones[1], tones[0] };
            int eighths = (int)Math.Round(span.Length * 2);
            for (int j = 0; j < eighths; j++)
                harp.Note(beat + 0.5 * j, 1.5, pattern[j % pattern.Length], j == 0 ? 0.85f : 0.55f);
        }

        void Roll(double beat, ChordSpan span)
        {
            int[] roll = new[] { span.Chord.RootIn(43) }.Concat(span.Chord.Tones(55)).Concat(span.Chord.Tones(67)).ToArray();
            for (int i = 0; i < roll.Length; i++) harp.Note(beat + 0.15 * i, span.Length + 2, roll[i], 0.6f);
        }
    }
}
