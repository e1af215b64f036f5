using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>How much room a sound gets: the size sets how long the tail rings, the damping how quickly
/// its highs die (a soft, furnished room damps a lot), and wet how loud the tail is beside the dry sound.</summary>
internal readonly record struct ReverbSettings(double RoomSize, double Damping, double Wet);

/// <summary>
/// A small room reverb: eight parallel feedback delay lines (combs) with a low-pass in each loop, then four
/// all-pass diffusers in series, the classic arrangement for a smooth mono tail. The delay lengths share no
/// common factor, so that their echoes never line up into a flutter.
/// </summary>
internal static class Reverb
{
    static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllPassLengths = { 556, 441, 341, 225 };
    const float InputGain = 0.015f;
    const float AllPassFeedback = 0.5f;
    // Measured on melodies: with this scale a wet of 1 gives a tail about as loud as the dry notes, 0.3 one
    // about 10 dB below them, so that wet reads as the tail's share of the loudness.
    const float WetScale = 2.2f;

    // A long piece is reverberated in segments on all cores. Each segment starts with an empty room a
    // little early and plays that lead-in into the room first; the lead-in is as long as the room takes to
    // forget a sound by 90 dB, so the segments join as one pass would. The segment length is fixed, so the
    // result does not depend on the number of cores.
    static readonly int SegmentSamples = Pcm.Samples(8);
    const double ForgetDecibels = 90;

    /// <summary>Adds the room's tail to the samples in place. A sound that should ring out needs silence
    /// at its end for the tail to fall into.</summary>
    public static void Apply(float[] samples, ReverbSettings settings) => Apply(samples, settings, SegmentSamples);

    /// <summary><see cref="Apply(float[], ReverbSettings)"/> in segments of a chosen length; the tail must not
    /// depend on it.</summary>
    internal static void Apply(float[] samples, ReverbSettings settings, int segmentSamples)
    {
        if (settings.Wet <= 0 || samples.Length == 0) return;
        var room = new Room(settings);
        int leadIn = room.MemorySamples(ForgetDecibels);
        var wet = new float[samples.Length];
        int segments = (samples.Length + segmentSamples - 1) / segmentSamples;
        Parallel.For(0, segments, k =>
        {
            int start = k * segmentSamples, end = Math.Min(samples.Length, start + segmentSamples);
            int from = Math.Max(0, start - leadIn);
            room.Render(samples.AsSpan(from, end - from), wet.AsSpan(start, end - start), start - from);
        });
        Pcm.MixInto(samples, wet, 1f);
    }

    readonly struct Room
    {
        readonly float feedback, damp, wet;

        public Room(ReverbSettings settings)
        {
            feedback = (float)(0.7 + 0.28 * Math.Clamp(settings.RoomSize, 0, 1));
            damp = (float)(0.4 * Math.Clamp(settings.Damping, 0, 1));
            wet = (float)settings.Wet * WetScale;
        }

        /// <summary>Samples until the slowest comb has faded by <paramref name="decibels"/>.</summary>
        public int MemorySamples(double decibels)
        {
            double lossPerRound = -20 * Math.Log10(feedback);
            return (int)Math.Ceiling(decibels / lossPerRound) * CombLengths.Max();
        }

        /// <summary>Plays <paramref name="input"/> into an empty room and writes the tail heard from sample
        /// <paramref name="skip"/> on into <paramref name="output"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Render(ReadOnlySpan<float> input, Span<float> output, int skip)
        {
            var combs = new Line[CombLengths.Length];
            for (int c = 0; c < combs.Length; c++) combs[c] = new Line(CombLengths[c]);
            var allPasses = new Line[AllPassLengths.Length];
            for (int a = 0; a < allPasses.Length; a++) allPasses[a] = new Line(AllPassLengths[a]);

            for (int i = 0; i < input.Length; i++)
            {
                float x = input[i] * InputGain;
                float sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    ref var comb = ref combs[c];
                    float delayed = comb.Buffer[comb.Index];
                    comb.Store = delayed + (comb.Store - delayed) * damp;
                    comb.Buffer[comb.Index] = x + comb.Store * feedback;
                    if (++comb.Index == comb.Buffer.Length) comb.Index = 0;
                    sum += delayed;
                }
                for (int a = 0; a < allPasses.Length; a++)
                {
                    ref var allPass = ref allPasses[a];
                    float delayed = allPass.Buffer[allPass.Index];
                    allPass.Buffer[allPass.Index] = sum + delayed * AllPassFeedback;
                    if (++allPass.Index == allPass.Buffer.Length) allPass.Index = 0;
                    sum = delayed - sum;
                }
                if (i >= skip) output[i - skip] = sum * wet;
            }
        }
    }

    /// <summary>A delay line: a ring buffer, its position, and for combs the state of the damping low-pass.</summary>
    struct Line
    {
        public readonly float[] Buffer;
        public int Index;
        public float Store;

        public Line(int length)
        {
            Buffer = new float[length];
            Index = 0;
            Store = 0;
        }
    }
}
