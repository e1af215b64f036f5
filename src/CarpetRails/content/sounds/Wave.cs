using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>One period of the basic wave shapes; the phase is counted in cycles, any real value.</summary>
internal static class Wave
{
    // A table with linear interpolation is exact to about 3e-7 and several times cheaper than Math.Sin,
    // which matters for the minutes of music rendered at start-up.
    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSineTable();

    static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TableSize;
        int i = (int)x;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (float)(x - i);
    }

    /// <summary>A triangle starting at 0 and rising, like the sine: only odd harmonics, falling as 1/k².</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        return (float)(p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4);
    }

    /// <summary>A pulse of the given duty cycle (0..1; 0.5 is a square) whose edges are rounded by a tanh:
    /// the larger <paramref name="hardness"/>, the sharper the edges and the brighter the sound. The mean is
    /// removed so that it carries no offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftPulse(double cycles, float duty, float hardness)
    {
        // Shifting the sine by -cos(pi * duty) moves the zero crossings so that the high part lasts `duty`.
        float bias = -MathF.Cos(MathF.PI * duty);
        float norm = MathF.Tanh(hardness * (1 + MathF.Abs(bias)));
        return MathF.Tanh(hardness * (Sine(cycles) + bias)) / norm - (2 * duty - 1);
    }
}
