/*
 * Each factory method turns a frequency and q into coefficients through Prepare, and the private
 * constructor scales them and clears the memory. Process carries z1 and z2 from sample to sample,
 * so separate signals need separate instances.
 */
using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>A two-pole filter (12 dB per octave) after the well-known audio cookbook formulas,
/// in transposed direct form II.</summary>
internal struct BiquadFilter
{
    readonly float b0, b1, b2, a1, a2;
    float z1, z2;

    BiquadFilter(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = (float)(b0 / a0);
        this.b1 = (float)(b1 / a0);
        this.b2 = (float)(b2 / a0);
        this.a1 = (float)(a1 / a0);
        this.a2 = (float)(a2 / a0);
        z1 = z2 = 0;
    }

    static (double cos, double alpha) Prepare(double frequencyHz, double q)
    {
        // The cap holds w to at most 0.98π, so alpha stays above 0 for positive inputs; at half
        // the sample rate it would fall to 0.
        double w = 2 * Math.PI * Math.Min(frequencyHz, 0.49 * Pcm.SampleRate) / Pcm.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public static BiquadFilter LowPass(double frequencyHz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequencyHz, q);
        // At 0 Hz both coefficient sums come to 2 - 2·cos, a gain of 1.
        return new((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static BiquadFilter HighPass(double frequencyHz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequencyHz, q);
        return new((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with a peak gain of 1 at the centre frequency.</summary>
    public static BiquadFilter BandPass(double frequencyHz, double q)
    {
        var (cos, alpha) = Prepare(frequencyHz, q);
        return new(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Needs z2 from the previous sample, so it must run before z2 is overwritten.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    /// <summary>Filters a buffer that repeats endlessly; see <see cref="OnePoleFilter.ProcessLoop"/>.</summary>
    public void ProcessLoop(Span<float> loop)
    {
        // This pass drops its output and only warms up z1 and z2, so the second starts as if the
        // loop had already been playing.
        foreach (float x in loop) Process(x);
        Process(loop);
    }
}
