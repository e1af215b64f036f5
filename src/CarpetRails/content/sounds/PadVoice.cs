namespace CarpetRails.Content.Sounds;

/// <summary>
/// A warm sustained chord tone: two sines a few cents apart beat slowly against each other, with a faint
/// octave and twelfth for body. Fades in and out slowly so it never draws attention.
/// </summary>
internal sealed class PadVoice : Voice
{
    readonly Adsr envelope;
    readonly double detuneCents;

    public PadVoice(Adsr envelope, double detuneCents)
    {
        this.envelope = envelope;
        this.detuneCents = detuneCents;
    }

    public override int LengthSamples(int gateSamples) => envelope.LengthSamples(gateSamples);

    public override void Render(Span<float> dest, int from, double frequency, int gateSamples, float velocity)
    {
        int end = (int)Math.Min(LengthSamples(gateSamples), (long)from + dest.Length);
        if (end <= from) return;
        double spread = Math.Pow(2, detuneCents / 1200);
        var bank = new PhasorBank();
        bank.Set(0, 0.5 * velocity, frequency * spread, 1, from);
        bank.Set(1, 0.5 * velocity, frequency / spread, 1, from);
        bank.Set(2, 0.12 * velocity, 2 * frequency / spread, 1, from);
        bank.Set(3, 0.04 * velocity, 3 * frequency * spread, 1, from);
        foreach (var block in envelope.Blocks(from, end, gateSamples))
            bank.AddTo(dest.Slice(block.Start - from, block.Count), block.Level, block.Step);
    }
}
