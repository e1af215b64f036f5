namespace CarpetRails.Content.Sounds;

/// <summary>
/// An instrument: knows how to sound one note. A note can be rendered piece by piece from any sample on,
/// so that a long piece can be cut into windows that different cores fill at the same time.
/// </summary>
internal abstract class Voice
{
    /// <summary>How many samples a note held for <paramref name="gateSamples"/> sounds, tail included.</summary>
    public abstract int LengthSamples(int gateSamples);

    /// <summary>Adds samples <paramref name="from"/> to <paramref name="from"/> + dest.Length of one note
    /// (sample 0 being its start; nothing past its end) to <paramref name="dest"/>. The note is held for
    /// <paramref name="gateSamples"/> and then released.</summary>
    public abstract void Render(Span<float> dest, int from, double frequency, int gateSamples, float velocity);

    /// <summary>Adds a whole note to <paramref name="dest"/> from sample <paramref name="start"/> on.</summary>
    public void Play(float[] dest, int start, double frequency, int gateSamples, float velocity) =>
        Render(dest.AsSpan(start), 0, frequency, gateSamples, velocity);
}
