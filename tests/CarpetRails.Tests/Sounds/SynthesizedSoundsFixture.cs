using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Sounds;

/// <summary>Synthesizes the whole library once for all the sound tests.</summary>
public sealed class SynthesizedSoundsFixture
{
    public SoundLibrary Library { get; } = SoundLibrary.SynthesizeAll();
}
