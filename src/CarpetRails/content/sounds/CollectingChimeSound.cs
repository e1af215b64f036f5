namespace CarpetRails.Content.Sounds;

/// <summary>"CollectingSound": a quick rising glockenspiel arpeggio (G major, G5 B5 D6 G6) that rings out
/// like a little chime.</summary>
internal static class CollectingChimeSound
{
    public static float[] Synthesize()
    {
        var samples = new float[Pcm.Samples(1.3)];
        int[] notes = { 79, 83, 86, 91 };
        for (int i = 0; i < notes.Length; i++)
            Instruments.Glockenspiel.Play(samples, Pcm.Samples(0.06 * i), Pitch.Frequency(notes[i]),
                Pcm.Samples(1.0), 0.7f + 0.1f * i);
        Reverb.Apply(samples, new ReverbSettings(RoomSize: 0.5, Damping: 0.5, Wet: 0.27));
        return Pcm.Finish(samples, -3, SoundLibrary.EffectFadeSeconds, 0.25);
    }
}
