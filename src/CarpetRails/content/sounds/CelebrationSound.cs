namespace CarpetRails.Content.Sounds;

/// <summary>"Celebration": a little toy-trumpet fanfare, "ta-ta-ta taaa, ta taaaa", in C major with a second
/// trumpet a third below, a bass, and a glockenspiel sparkle up the final chord.</summary>
internal static class CelebrationSound
{
    // One loose six-beat bar: the fanfare is a single gesture, not a tune in a metre.
    const int BeatsPerBar = 6;

    public static float[] Synthesize()
    {
        var piece = new Arrangement(beatsPerMinute: 160, BeatsPerBar);
        piece.AddTrack(Instruments.ToyTrumpet, 0.5f).Melody(0, "G4:1/3 C5:1/3 E5:1/3 G5:1 E5:.5 G5:2", legato: 0.85);
        piece.AddTrack(Instruments.ToyTrumpet, 0.3f).Melody(0, "E4:1/3 G4:1/3 C5:1/3 E5:1 C5:.5 E5:2", legato: 0.85);
        piece.AddTrack(Instruments.PluckedBass, 0.45f).Melody(0, "C3:1 r:.5 G2:.5 r:.5 C3:2");
        piece.AddTrack(Instruments.Glockenspiel, 0.22f).Melody(0, "r:2 r:.5 C6:1/4 E6:1/4 G6:1/4 C7:1.25");
        var samples = piece.Render(tailSeconds: 0.6, new ReverbSettings(RoomSize: 0.5, Damping: 0.5, Wet: 0.25));
        return Pcm.Finish(samples, -3, SoundLibrary.EffectFadeSeconds, 0.3);
    }
}
