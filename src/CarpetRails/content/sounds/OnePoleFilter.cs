using System.Runtime.CompilerServices;

namespace CarpetRails.Content.Sounds;

/// <summary>The gentlest filter: 6 dB per octave. Used to round off tones and to take the hiss off noise.</summary>
internal struct OnePoleFilter
{
    readonly float coefficient;
    readonly bool highPass;
    float state;

    OnePoleFilter(double cutoffHz, bool highPass)
    {
        coefficient = (float)Math.Exp(-2 * Math.PI * cutoffHz / Pcm.SampleRate);
        this.highPass = highPass;
        state = 0;
    }

    public static OnePoleFilter LowPass(double cutoffHz) => new(cutoffHz, false);

    public static OnePoleFilter HighPass(double cutoffHz) => new(cutoffHz, true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        state = x + (state - x) * coefficient;
        return highPass ? x - state : state;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    /// <summary>Filters a buffer that repeats endlessly: a first pass settles the filter into the state it
    /// would have after many repeats, so that the filtered loop still joins its own beginning seamlessly.</summary>
    public void ProcessLoop(Span<float> loop)
    {
        foreach (float x in loop) Process(x);
        Process(loop);
    }
}
