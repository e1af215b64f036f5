using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace CarpetRails.Content.Sounds;

/// <summary>
/// Up to four sinusoids turning together, each a phasor (x, y) rotated by a fixed step every sample and
/// optionally shrunk a little for an exact exponential decay; y is the sound. Most of the music is made of
/// these, so they render two samples per step from two interleaved phasor sets, which keeps the processor
/// busy instead of waiting on each multiplication.
/// </summary>
internal struct PhasorBank
{
    public const int Size = 4;
    Vector256<double> x, y, c, s;

    /// <summary>Sets lane <paramref name="lane"/> to a sinusoid of the given loudness and frequency, as it
    /// stands <paramref name="samples"/> after starting at phase zero, shrinking by <paramref name="decay"/>
    /// per sample (1 for none) and already shrunk to <paramref name="level"/> of its loudness.</summary>
    public void Set(int lane, double amplitude, double frequencyHz, double decay, long samples = 0, double level = 1)
    {
        double w = 2 * Math.PI * frequencyHz / Pcm.SampleRate;
        double phase = w * samples;
        x = x.WithElement(lane, amplitude * level * Math.Cos(phase));
        y = y.WithElement(lane, amplitude * level * Math.Sin(phase));
        c = c.WithElement(lane, decay * Math.Cos(w));
        s = s.WithElement(lane, decay * Math.Sin(w));
    }

    /// <summary>Multiplies every lane's per-sample decay by <paramref name="factor"/> from now on.</summary>
    public void Damp(double factor)
    {
        c *= factor;
        s *= factor;
    }

    /// <summary>Adds the lanes' sum to dest[i] for every i, scaled by a gain that starts at
    /// <paramref name="gain"/> and grows by <paramref name="gainStep"/> each sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTo(Span<float> dest, float gain, float gainStep)
    {
        if (dest.Length == 0) return;
        // The second set runs one sample ahead; both step by the square of the rotation.
        var c2 = c * c - s * s;
        var s2 = (c * s) * 2.0;
        var x1 = x * c - y * s;
        var y1 = x * s + y * c;
        var x0 = x;
        var y0 = y;
        int n = 0;
        for (; n + 1 < dest.Length; n += 2)
        {
            dest[n] += (float)Vector256.Sum(y0) * gain;
            dest[n + 1] += (float)Vector256.Sum(y1) * (gain + gainStep);
            gain += 2 * gainStep;
            var nx0 = x0 * c2 - y0 * s2;
            y0 = x0 * s2 + y0 * c2;
            x0 = nx0;
            var nx1 = x1 * c2 - y1 * s2;
            y1 = x1 * s2 + y1 * c2;
            x1 = nx1;
        }
        if (n < dest.Length)
        {
            dest[n] += (float)Vector256.Sum(y0) * gain;
            x = x1;
            y = y1;
        }
        else
        {
            x = x0;
            y = y0;
        }
    }
}
