namespace CarpetRails.Content.Sounds;

/// <summary>"ButtonClick": a soft, short "tock" like pressing a wooden toy key: a tone that drops quickly in
/// pitch, a little hollow body below it and a breath of filtered noise for the touch.</summary>
internal static class ButtonClickSound
{
    public static float[] Synthesize()
    {
        var samples = new float[Pcm.Samples(0.08)];
        var noise = new NoiseSource(7);
        var touch = BiquadFilter.LowPass(2500);
        double phase = 0, bodyPhase = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            double t = (double)n / Pcm.SampleRate;
            double pitch = 750 + 550 * Math.Exp(-t / 0.006);
            phase += pitch / Pcm.SampleRate;
            bodyPhase += 330.0 / Pcm.SampleRate;
            double onset = 1 - Math.Exp(-t / 0.0007);
            float tone = (float)(onset * Math.Exp(-t / 0.011)) * Wave.Sine(phase);
            float body = (float)(0.3 * onset * Math.Exp(-t / 0.018)) * Wave.Triangle(bodyPhase);
            float tick = (float)(0.25 * Math.Exp(-t / 0.0015)) * touch.Process(noise.Next());
            samples[n] = tone + body + tick;
        }
        return Pcm.Finish(samples, -9, SoundLibrary.EffectFadeSeconds, 0.015);
    }
}
