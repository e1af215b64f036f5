namespace CarpetRails.Content.Sounds;

/// <summary>
/// "TrainMoving": the soft, looping chug of a toy steam engine: four chuffs of breathy noise per cycle,
/// the first strongest, each with a low puff under it, a faint "clickety-clack" of the wheels over a rail
/// joint and a quiet rumble.
/// The loop holds a whole number of cycles, and every part is laid into it circularly: a chuff whose tail
/// runs past the end continues at the beginning, and the filters run on the loop as if it repeated forever,
/// so the end joins the beginning without a seam.
/// </summary>
internal static class TrainMovingSound
{
    public const double CycleSeconds = 1.0;
    public const int CyclesPerLoop = 2;
    const int ChuffsPerCycle = 4;
    static readonly float[] Accents = { 1f, 0.55f, 0.8f, 0.6f };
    // The loop point falls just before a chuff, where only the faint rumble sounds: the quietest moment.
    const double FirstChuff = 0.05;

    public static int LoopSamples => Pcm.Samples(CycleSeconds) * CyclesPerLoop;

    public static float[] Synthesize()
    {
        var loop = new float[LoopSamples];
        int cycle = Pcm.Samples(CycleSeconds);
        int chuffSpacing = cycle / ChuffsPerCycle;
        for (int c = 0; c < CyclesPerLoop; c++)
        {
            for (int k = 0; k < ChuffsPerCycle; k++)
            {
                int at = Pcm.Samples(FirstChuff) + c * cycle + k * chuffSpacing;
                // The second cycle's chuffs are a shade different, so the loop does not sound stamped.
                float accent = Accents[k] * (c == 0 ? 1f : 0.95f);
                Pcm.MixWrapped(loop, at, Chuff((uint)(c * ChuffsPerCycle + k + 1)), accent);
                Pcm.MixWrapped(loop, at, Puff(), 0.4f * accent);
            }
            int joint = Pcm.Samples(FirstChuff + 0.62) + c * cycle;
            Pcm.MixWrapped(loop, joint, Clack(1100), 0.16f);
            Pcm.MixWrapped(loop, joint + Pcm.Samples(0.085), Clack(980), 0.12f);
        }
        AddRumble(loop);
        OnePoleFilter.LowPass(3500).ProcessLoop(loop);
        Pcm.NormalizePeak(loop, -6);
        return loop;
    }

    /// <summary>Steam let out of the cylinder: noise in a low band, quick to start, with a hiss trailing off.</summary>
    static float[] Chuff(uint seed)
    {
        var chuff = new float[Pcm.Samples(0.3)];
        var noise = new NoiseSource(seed);
        var band = BiquadFilter.BandPass(650, 0.8);
        var soften = BiquadFilter.LowPass(2200);
        var amp = new Adsr(Attack: 0.008, Decay: 0.045, Sustain: 0, Release: 1).Start(chuff.Length);
        var hiss = new Adsr(Attack: 0.02, Decay: 0.09, Sustain: 0, Release: 1).Start(chuff.Length);
        for (int n = 0; n < chuff.Length; n++)
        {
            float envelope = amp.Next() + 0.25f * hiss.Next();
            chuff[n] = soften.Process(band.Process(noise.Next()) * envelope);
        }
        Pcm.FadeOut(chuff, 0.03);
        return chuff;
    }

    static float[] Puff()
    {
        var puff = new float[Pcm.Samples(0.15)];
        double phase = 0;
        for (int n = 0; n < puff.Length; n++)
        {
            double t = (double)n / Pcm.SampleRate;
            phase += (60 + 30 * Math.Exp(-t / 0.015)) / Pcm.SampleRate;
            puff[n] = (float)((1 - Math.Exp(-t / 0.004)) * Math.Exp(-t / 0.035)) * Wave.Sine(phase);
        }
        Pcm.FadeOut(puff, 0.02);
        return puff;
    }

    static float[] Clack(double frequency)
    {
        var clack = new float[Pcm.Samples(0.12)];
        Instruments.WoodBlock.Play(clack, 0, frequency, Pcm.Samples(0.04), 1f);
        return clack;
    }

    /// <summary>The running gear: quiet low noise that swells a little with each chuff.</summary>
    static void AddRumble(float[] loop)
    {
        var rumble = new float[loop.Length];
        var noise = new NoiseSource(99);
        for (int n = 0; n < rumble.Length; n++) rumble[n] = noise.Next();
        BiquadFilter.LowPass(160).ProcessLoop(rumble);
        int chuffSpacing = Pcm.Samples(CycleSeconds) / ChuffsPerCycle;
        for (int n = 0; n < rumble.Length; n++)
        {
            // A smooth swell once per chuff; its period divides the loop, so it too joins seamlessly.
            double swell = 0.75 + 0.25 * Math.Cos(2 * Math.PI * (n % chuffSpacing) / chuffSpacing);
            loop[n] += (float)(0.35 * swell) * rumble[n];
        }
    }
}
