/*
 * Builds the horn by adding three reeds per toot into one buffer, then filtering the mix, adding a
 * little room and finishing the level and fades. The reverb works in place and cannot lengthen the
 * buffer, so the silence after the last toot must already be there.
 */
namespace CarpetRails.Content.Sounds;

/// <summary>"TrainHorn": a cheerful toy horn, "toot-toooot", three reeds sounding an A major chord. Each reed
/// is a soft-edged pulse that scoops up to pitch, and a low-pass keeps the chord round rather than blaring.</summary>
internal static class TrainHornSound
{
    static readonly double[] Chord = { Pitch.Frequency(69), Pitch.Frequency(73), Pitch.Frequency(76) };
    static readonly (double start, double length)[] Toots = { (0, 0.16), (0.25, 0.46) };

    public static float[] Synthesize()
    {
        // The second toot is released at 0.71 s, which leaves about a third of a second for the
        // tail.
        var samples = new float[Pcm.Samples(1.05)];
        foreach (var (start, length) in Toots)
            for (int reed = 0; reed < Chord.Length; reed++)
                AddReed(samples, Pcm.Samples(start), Pcm.Samples(length), Chord[reed], reed);

        var round = BiquadFilter.LowPass(2300, 0.6);
        round.Process(samples);
        OnePoleFilter.HighPass(120).Process(samples);
        Reverb.Apply(samples, new ReverbSettings(RoomSize: 0.35, Damping: 0.6, Wet: 0.08));
        return Pcm.Finish(samples, -3, SoundLibrary.EffectFadeSeconds, 0.1);
    }

    static void AddReed(float[] samples, int start, int gate, double frequency, int reed)
    {
        var envelope = new Adsr(Attack: 0.018, Decay: 0.2, Sustain: 0.85, Release: 0.035);
        var amp = envelope.Start(gate);
        // Cuts the note at the buffer's end, so a longer toot cannot write past it.
        int length = Math.Min(envelope.LengthSamples(gate), samples.Length - start);
        // Phases count cycles; the reeds start a seventh of a cycle apart.
        double phase = reed / 7.0, vibratoPhase = 0;
        for (int n = 0; n < length; n++)
        {
            double t = (double)n / Pcm.SampleRate;
            // Starts 3.5% flat, so 440 Hz begins near 425 Hz, and closes in with a 30 ms time
            // constant.
            double scoop = 1 - 0.035 * Math.Exp(-t / 0.03);
            double vibrato = 1 + 0.0025 * Wave.Sine(vibratoPhase);
            phase += frequency * scoop * vibrato / Pcm.SampleRate;
            vibratoPhase += 6.0 / Pcm.SampleRate;
            samples[start + n] += amp.Next() * Wave.SoftPulse(phase, 0.4f, 2.2f);
        }
    }
}
