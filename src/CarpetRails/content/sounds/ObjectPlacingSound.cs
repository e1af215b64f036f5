namespace CarpetRails.Content.Sounds;

/// <summary>"ObjectPlacing": a wooden piece set down on the carpet: a soft thud, a "click" as it lands and a
/// lower "clack" as it settles a moment later.</summary>
internal static class ObjectPlacingSound
{
    public static float[] Synthesize()
    {
        var samples = new float[Pcm.Samples(0.4)];
        int settle = Pcm.Samples(0.065);

        Instruments.WoodBlock.Play(samples, 0, 940, Pcm.Samples(0.05), 1f);
        Instruments.WoodBlock.Play(samples, settle, 690, Pcm.Samples(0.05), 0.75f);
        AddContact(samples, 0, 0.35f, seed: 11);
        AddContact(samples, settle, 0.25f, seed: 12);

        // The carpet under the piece: a short low bump.
        double phase = 0;
        for (int n = 0; n < Pcm.Samples(0.12); n++)
        {
            double t = (double)n / Pcm.SampleRate;
            phase += (120 + 60 * Math.Exp(-t / 0.01)) / Pcm.SampleRate;
            samples[n] += (float)(0.45 * (1 - Math.Exp(-t / 0.002)) * Math.Exp(-t / 0.025)) * Wave.Sine(phase);
        }

        Reverb.Apply(samples, new ReverbSettings(RoomSize: 0.2, Damping: 0.7, Wet: 0.1));
        return Pcm.Finish(samples, -3, SoundLibrary.EffectFadeSeconds, 0.05);
    }

    /// <summary>The hard edge of wood meeting wood: a couple of milliseconds of band-limited noise.</summary>
    static void AddContact(float[] samples, int start, float gain, uint seed)
    {
        var noise = new NoiseSource(seed);
        var band = BiquadFilter.BandPass(2200, 1.2);
        for (int n = 0; n < Pcm.Samples(0.02); n++)
            samples[start + n] += gain * (float)Math.Exp(-n / (0.0018 * Pcm.SampleRate)) * band.Process(noise.Next());
    }
}
