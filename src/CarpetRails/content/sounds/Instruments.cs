namespace CarpetRails.Content.Sounds;

/// <summary>The game's small orchestra: every instrument the themes and effects play, tuned once here so
/// that music and effects share one soft, wooden toy-room colour.</summary>
internal static class Instruments
{
    /// <summary>Plucked steel tine: a long pure tone with a faint octave and a quick high "ting" of the
    /// tine's second bending mode (6.27 times the note), gone in a few hundredths of a second.</summary>
    public static readonly Voice MusicBox = new ModalVoice(new[]
    {
        new Partial(1, 1f, 0.9),
        new Partial(2, 0.08f, 0.35),
        new Partial(6.27, 0.05f, 0.03),
    }, attack: 0.002, release: 0.5, softCornerHz: 3000);

    /// <summary>Rosewood bar under a soft mallet: the fundamental and the bar's tuned overtone near two octaves up.</summary>
    public static readonly Voice Marimba = new ModalVoice(new[]
    {
        new Partial(1, 1f, 0.32),
        new Partial(3.93, 0.18f, 0.05),
    }, attack: 0.004, release: 0.12);

    /// <summary>Nylon harp string: a row of harmonics, the higher ones dying sooner.</summary>
    public static readonly Voice Harp = new ModalVoice(new[]
    {
        new Partial(1, 1f, 1.1),
        new Partial(2, 0.4f, 0.55),
        new Partial(3, 0.16f, 0.3),
        new Partial(4, 0.07f, 0.18),
    }, attack: 0.004, release: 0.35, softCornerHz: 2500);

    /// <summary>Plucked upright bass.</summary>
    public static readonly Voice PluckedBass = new ModalVoice(new[]
    {
        new Partial(1, 1f, 0.7),
        new Partial(2, 0.35f, 0.3),
        new Partial(3, 0.12f, 0.15),
        new Partial(4, 0.05f, 0.1),
    }, attack: 0.006, release: 0.15);

    /// <summary>A round, long bass for slow music: almost a pure sine with a slow touch.</summary>
    public static readonly Voice SoftBass = new ModalVoice(new[]
    {
        new Partial(1, 1f, 1.8),
        new Partial(2, 0.18f, 0.6),
        new Partial(3, 0.05f, 0.3),
    }, attack: 0.03, release: 0.4);

    /// <summary>Glockenspiel bar: the inharmonic modes of a free bar (1, 2.76, 5.40) give its bell-like ring.</summary>
    public static readonly Voice Glockenspiel = new ModalVoice(new[]
    {
        new Partial(1, 1f, 0.7),
        new Partial(2.76, 0.2f, 0.18),
        new Partial(5.40, 0.05f, 0.06),
    }, attack: 0.001, release: 0.6, softCornerHz: 3500);

    /// <summary>Hollow wooden block: short, woody modes, tuned by the note it is given.</summary>
    public static readonly Voice WoodBlock = new ModalVoice(new[]
    {
        new Partial(1, 1f, 0.03),
        new Partial(2.32, 0.45f, 0.016),
        new Partial(3.86, 0.18f, 0.01),
    }, attack: 0.0006, release: 0.02);

    /// <summary>A soft flute: a nearly pure tone with a gentle swell and a late, slow vibrato.</summary>
    public static readonly Voice Flute = new HarmonicVoice(new[] { 1f, 0.22f, 0.07f, 0.03f },
        new Adsr(0.07, 0.5, 0.75, 0.15), vibratoHz: 4.8, vibratoDepth: 0.0035, vibratoDelay: 0.3);

    public static readonly Voice WarmPad = new PadVoice(new Adsr(0.9, 2, 0.8, 0.5), detuneCents: 7);

    /// <summary>A toy trumpet: harmonics falling as 1/k, brighter as the note swells, lipped up to pitch.</summary>
    public static readonly Voice ToyTrumpet = new HarmonicVoice(new[] { 1f, 1 / 2f, 1 / 3f, 1 / 4f, 1 / 5f, 1 / 6f, 1 / 7f },
        new Adsr(0.025, 0.3, 0.8, 0.08), brightness: 0.2f, brightening: 0.32f,
        vibratoHz: 5.5, vibratoDepth: 0.003, vibratoDelay: 0.15, scoop: 0.02, scoopTime: 0.025);
}
