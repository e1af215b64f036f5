using System.Numerics;

namespace CarpetRails.Content.Sounds;

/// <summary>Mono float PCM at the game's one sample rate: sizes, levels, mixing and fades.</summary>
public static class Pcm
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float GainFromDecibels(double decibels) => (float)Math.Pow(10, decibels / 20);

    public static double Decibels(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    public static float Peak(ReadOnlySpan<float> samples)
    {
        int i = 0;
        var peaks = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated)
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                peaks = Vector.Max(peaks, Vector.Abs(new Vector<float>(samples[i..])));
        float peak = 0;
        for (int lane = 0; lane < Vector<float>.Count; lane++) peak = Math.Max(peak, peaks[lane]);
        for (; i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so that the loudest sample sits at the given level; silence stays silence.</summary>
    public static void NormalizePeak(Span<float> samples, double peakDecibels)
    {
        float peak = Peak(samples);
        if (peak > 0) Scale(samples, GainFromDecibels(peakDecibels) / peak);
    }

    public static void Scale(Span<float> samples, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(samples[i..]) * g).CopyTo(samples[i..]);
        }
        for (; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>dest += source * gain, over the shorter of the two.</summary>
    public static void MixInto(Span<float> dest, ReadOnlySpan<float> source, float gain)
    {
        int n = Math.Min(dest.Length, source.Length);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(dest[i..]) + new Vector<float>(source[i..]) * g).CopyTo(dest[i..]);
        }
        for (; i < n; i++) dest[i] += source[i] * gain;
    }

    /// <summary>Adds source into a loop buffer starting at <paramref name="start"/>, wrapping past its end,
    /// so that a sound whose tail crosses the loop point continues at the loop's beginning.</summary>
    public static void MixWrapped(Span<float> loop, int start, ReadOnlySpan<float> source, float gain)
    {
        int position = ((start % loop.Length) + loop.Length) % loop.Length;
        foreach (float s in source)
        {
            loop[position] += s * gain;
            if (++position == loop.Length) position = 0;
        }
    }

    /// <summary>Readies a one-shot sound for playing: its loudest sample at <paramref name="peakDecibels"/>,
    /// faded in from silence and out to silence so that neither end clicks.</summary>
    public static float[] Finish(float[] samples, double peakDecibels, double fadeInSeconds, double fadeOutSeconds)
    {
        NormalizePeak(samples, peakDecibels);
        FadeIn(samples, fadeInSeconds);
        FadeOut(samples, fadeOutSeconds);
        return samples;
    }

    /// <summary>Raised-cosine fade from silence over the first <paramref name="seconds"/>.</summary>
    public static void FadeIn(Span<float> samples, double seconds)
    {
        int n = Math.Min(samples.Length, Samples(seconds));
        for (int i = 0; i < n; i++) samples[i] *= FadeCurve(i, n);
    }

    /// <summary>Raised-cosine fade to silence over the last <paramref name="seconds"/>; the last sample is 0.</summary>
    public static void FadeOut(Span<float> samples, double seconds)
    {
        int n = Math.Min(samples.Length, Samples(seconds));
        int offset = samples.Length - n;
        for (int i = 0; i < n; i++) samples[offset + i] *= FadeCurve(n - 1 - i, n);
    }

    static float FadeCurve(int index, int count) =>
        count <= 1 ? 0f : (float)(0.5 - 0.5 * Math.Cos(Math.PI * index / (count - 1)));
}
