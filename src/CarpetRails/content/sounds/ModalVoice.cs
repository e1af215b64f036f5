namespace CarpetRails.Content.Sounds;

/// <summary>One vibration mode of a struck or plucked body: its frequency as a multiple of the note's,
/// its starting loudness and the time constant (seconds) in which it dies away.</summary>
internal readonly record struct Partial(double Ratio, float Amplitude, double Decay);

/// <summary>
/// Struck and plucked instruments (music box, marimba, glockenspiel, harp, bass, wood blocks) as a sum of
/// exponentially decaying modes, four at a time in a <see cref="PhasorBank"/>.
/// </summary>
internal sealed class ModalVoice : Voice
{
    readonly Partial[] partials;
    readonly double attack;
    readonly double release;
    readonly double softCornerHz;
    readonly double longestDecay;

    /// <param name="attack">seconds for the strike to build up: a felt mallet is slower than a hard one</param>
    /// <param name="release">time constant of the damping once the note's gate ends</param>
    /// <param name="softCornerHz">modes above this frequency are turned down in proportion, keeping
    /// high notes from turning shrill</param>
    public ModalVoice(Partial[] partials, double attack, double release, double softCornerHz = 4000)
    {
        this.partials = partials;
        this.attack = attack;
        this.release = release;
        this.softCornerHz = softCornerHz;
        longestDecay = partials.Max(p => p.Decay);
    }

    public override int LengthSamples(int gateSamples) =>
        Math.Min(gateSamples + Pcm.Samples(Adsr.TailTimeConstants * release),
                 Pcm.Samples(attack + Adsr.TailTimeConstants * longestDecay));

    public override void Render(Span<float> dest, int from, double frequency, int gateSamples, float velocity)
    {
        int length = LengthSamples(gateSamples);
        int end = (int)Math.Min(length, (long)from + dest.Length);
        if (end <= from) return;
        int attackSamples = Math.Min(Math.Max(1, Pcm.Samples(attack)), length);
        int gate = Math.Clamp(gateSamples, attackSamples, length);
        // Damping the string once it is released just shrinks every phasor a little faster.
        double dampLog = -1.0 / (release * Pcm.SampleRate);
        double damping = Math.Exp(dampLog);
        double dampedSoFar = Math.Exp(dampLog * Math.Max(0, from - gate));

        for (int first = 0; first < partials.Length; first += PhasorBank.Size)
        {
            var bank = new PhasorBank();
            for (int lane = 0; lane < PhasorBank.Size && first + lane < partials.Length; lane++)
            {
                var partial = partials[first + lane];
                double f = frequency * partial.Ratio;
                if (f >= 0.45 * Pcm.SampleRate) continue;
                double amplitude = partial.Amplitude * velocity * (f > softCornerHz ? softCornerHz / f : 1);
                double decayLog = -1.0 / (partial.Decay * Pcm.SampleRate);
                bank.Set(lane, amplitude, f, Math.Exp(decayLog), from, Math.Exp(decayLog * from) * dampedSoFar);
            }
            if (from >= gate) bank.Damp(damping);

            int n = from;
            int attackEnd = Math.Min(attackSamples, end);
            if (n < attackEnd)
            {
                bank.AddTo(dest[(n - from)..(attackEnd - from)], (float)n / attackSamples, 1f / attackSamples);
                n = attackEnd;
            }
            int heldEnd = Math.Min(gate, end);
            if (n < heldEnd)
            {
                bank.AddTo(dest[(n - from)..(heldEnd - from)], 1, 0);
                n = heldEnd;
            }
            if (n < end)
            {
                if (from < gate) bank.Damp(damping);
                bank.AddTo(dest[(n - from)..(end - from)], 1, 0);
            }
        }
    }
}
