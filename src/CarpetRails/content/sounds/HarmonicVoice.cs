using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>
/// A blown or buzzed tone (flute, toy trumpet): a row of harmonics over the fundamental. Harmonic k sounds
/// at harmonics[k] · q^k, where q = <c>brightness</c> + <c>brightening</c> · envelope, so a trumpet opens
/// from a soft "oo" to a brighter "ah" as it swells while a flute stays the same. A note can start a little
/// flat and lip up to pitch, and a slow vibrato sets in once it has settled, as a player would do it.
/// </summary>
internal sealed class HarmonicVoice : Voice
{
    const double VibratoFadeIn = 0.4;
    readonly float[] harmonics;
    readonly Adsr envelope;
    readonly float brightness, brightening;
    readonly double vibratoHz, vibratoDepth, vibratoDelay;
    readonly double scoop, scoopTime;

    /// <param name="vibratoDepth">fraction of the frequency, e.g. 0.003 for about 5 cents</param>
    /// <param name="scoop">how flat a note starts, as a fraction of its frequency</param>
    /// <param name="scoopTime">time constant, in seconds, of the rise to pitch</param>
    public HarmonicVoice(float[] harmonics, Adsr envelope, float brightness = 1, float brightening = 0,
        double vibratoHz = 0, double vibratoDepth = 0, double vibratoDelay = 0, double scoop = 0, double scoopTime = 0.02)
    {
        this.harmonics = harmonics;
        this.envelope = envelope;
        this.brightness = brightness;
        this.brightening = brightening;
        this.vibratoHz = vibratoHz;
        this.vibratoDepth = vibratoDepth;
        this.vibratoDelay = vibratoDelay;
        this.scoop = scoop;
        this.scoopTime = scoopTime;
    }

    public override int LengthSamples(int gateSamples) => envelope.LengthSamples(gateSamples);

    /// <summary>The phase of the fundamental, in cycles, <paramref name="n"/> samples into the note: the
    /// integral of its frequency, written out so that any sample can be reached directly.</summary>
    double PhaseAt(int n, double frequency)
    {
        double t = (double)n / Pcm.SampleRate;
        double p = t;
        if (scoop > 0) p -= scoop * scoopTime * (1 - Math.Exp(-t / scoopTime));
        if (vibratoDepth > 0 && t > vibratoDelay)
        {
            double depth = vibratoDepth * Math.Min(1, (t - vibratoDelay) / VibratoFadeIn);
            p += depth * Math.Sin(2 * Math.PI * vibratoHz * t) / (2 * Math.PI * vibratoHz);
        }
        return frequency * p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> dest, int from, double frequency, int gateSamples, float velocity)
    {
        int end = (int)Math.Min(LengthSamples(gateSamples), (long)from + dest.Length);
        if (end <= from) return;
        Span<float> weights = stackalloc float[harmonics.Length];
        foreach (var block in envelope.Blocks(from, end, gateSamples))
        {
            // Within a block the pitch is steady: the fundamental turns as a phasor (cos, sin) and the
            // harmonics follow from the recurrence sin(k·t) = 2·cos(t)·sin((k-1)·t) - sin((k-2)·t).
            // The phase runs straight between the points of whole blocks, counted from the note's start,
            // so a note picked up in the middle of a block follows the very same path.
            int blockStart = block.Start / Adsr.BlockSamples * Adsr.BlockSamples;
            double pb = PhaseAt(blockStart, frequency);
            double cycles = (PhaseAt(blockStart + Adsr.BlockSamples, frequency) - pb) / Adsr.BlockSamples;
            double p0 = pb + cycles * (block.Start - blockStart);
            double dp = 2 * Math.PI * cycles;
            double x = Math.Cos(2 * Math.PI * p0), y = Math.Sin(2 * Math.PI * p0);
            double c = Math.Cos(dp), s = Math.Sin(dp);
            float blockLevel = block.Level - block.Step * (block.Start - blockStart);
            float q = brightness + brightening * blockLevel, qk = 1;
            for (int k = 0; k < weights.Length; k++, qk *= q) weights[k] = harmonics[k] * qk;

            float level = block.Level * velocity, step = block.Step * velocity;
            var output = dest.Slice(block.Start - from, block.Count);
            for (int n = 0; n < output.Length; n++)
            {
                float twoCos = (float)(2 * x), previous = 0, current = (float)y, tone = 0;
                for (int k = 0; k < weights.Length; k++)
                {
                    tone += weights[k] * current;
                    float next = twoCos * current - previous;
                    previous = current;
                    current = next;
                }
                output[n] += level * tone;
                level += step;
                double nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
            }
        }
    }
}
