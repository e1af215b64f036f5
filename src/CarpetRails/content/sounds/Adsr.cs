using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>
/// An attack-decay-sustain-release envelope. The attack rises linearly to 1; decay and release are
/// exponential with the given time constants (seconds to fall by 1/e), which is how struck and blown
/// instruments die away. A sustain of 0 makes a percussive envelope that fades even while held.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Time constants after which a note is treated as silent (about -60 dB).</summary>
    public const double TailTimeConstants = 7;

    /// <summary>How many samples a note held for <paramref name="gateSamples"/> sounds in all.</summary>
    public int LengthSamples(int gateSamples)
    {
        int released = gateSamples + Pcm.Samples(TailTimeConstants * Release);
        if (Sustain > 0) return released;
        return Math.Min(released, Pcm.Samples(Attack + TailTimeConstants * Decay));
    }

    public EnvelopeRunner Start(int gateSamples) => new(this, gateSamples);

    /// <summary>The level at sample <paramref name="n"/> of a note held for <paramref name="gateSamples"/>.</summary>
    public double At(int n, int gateSamples) =>
        n < gateSamples ? Held(n) : Held(gateSamples) * Math.Exp(-(n - gateSamples) / (Release * Pcm.SampleRate));

    double Held(int n)
    {
        int attackSamples = Math.Max(1, Pcm.Samples(Attack));
        if (n < attackSamples) return (double)n / attackSamples;
        return Sustain + (1 - Sustain) * Math.Exp(-(n - attackSamples) / (Decay * Pcm.SampleRate));
    }

    /// <summary>Slow envelopes are exact enough when drawn as straight lines between points this far apart
    /// (1.5 ms), and far cheaper than stepping every sample.</summary>
    public const int BlockSamples = 64;

    /// <summary>The straight pieces of the envelope between samples <paramref name="from"/> and
    /// <paramref name="end"/>. The pieces are counted from the note's start, so a note rendered in parts
    /// has the same envelope as one rendered whole.</summary>
    public EnvelopeBlocks Blocks(int from, int end, int gateSamples) => new(this, from, end, gateSamples);
}

/// <summary>One straight piece of an envelope: from sample <see cref="Start"/> for <see cref="Count"/>
/// samples, starting at <see cref="Level"/> and changing by <see cref="Step"/> per sample.</summary>
internal readonly record struct EnvelopeBlock(int Start, int Count, float Level, float Step);

/// <summary>Enumerates <see cref="Adsr.Blocks"/> without allocating.</summary>
internal struct EnvelopeBlocks
{
    readonly Adsr shape;
    readonly int end, gate;
    int next;

    public EnvelopeBlocks(Adsr shape, int from, int end, int gate)
    {
        this.shape = shape;
        this.end = end;
        this.gate = gate;
        next = from;
        Current = default;
    }

    public EnvelopeBlock Current { get; private set; }

    public EnvelopeBlocks GetEnumerator() => this;

    public bool MoveNext()
    {
        if (next >= end) return false;
        int blockStart = next / Adsr.BlockSamples * Adsr.BlockSamples;
        int blockEnd = blockStart + Adsr.BlockSamples;
        double a = shape.At(blockStart, gate), b = shape.At(blockEnd, gate);
        double step = (b - a) / Adsr.BlockSamples;
        int count = Math.Min(blockEnd, end) - next;
        Current = new EnvelopeBlock(next, count, (float)(a + step * (next - blockStart)), (float)step);
        next += count;
        return true;
    }
}

/// <summary>Steps an <see cref="Adsr"/> one sample at a time.</summary>
internal struct EnvelopeRunner
{
    readonly int attackSamples;
    readonly int gateSamples;
    readonly float attackStep;
    readonly float decayCoefficient;
    readonly float releaseCoefficient;
    readonly float sustain;
    float level;
    int position;

    public EnvelopeRunner(Adsr shape, int gateSamples)
    {
        attackSamples = Math.Max(1, Pcm.Samples(shape.Attack));
        this.gateSamples = gateSamples;
        attackStep = 1f / attackSamples;
        decayCoefficient = Coefficient(shape.Decay);
        releaseCoefficient = Coefficient(shape.Release);
        sustain = (float)shape.Sustain;
        level = 0;
        position = 0;
    }

    /// <summary>The per-sample factor of an exponential fall with time constant <paramref name="seconds"/>.</summary>
    public static float Coefficient(double seconds) =>
        seconds <= 0 ? 0f : (float)Math.Exp(-1.0 / (seconds * Pcm.SampleRate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (position >= gateSamples) level *= releaseCoefficient;
        else if (position < attackSamples) level = (position + 1) * attackStep;
        else level = sustain + (level - sustain) * decayCoefficient;
        position++;
        return level;
    }
}
