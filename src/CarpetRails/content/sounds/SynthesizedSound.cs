namespace CarpetRails.Content.Sounds;

/// <summary>A named sound rendered to mono float PCM, ready to become an audio clip.</summary>
public sealed class SynthesizedSound
{
    public SynthesizedSound(string name, float[] samples, int sampleRate, bool loop)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Whether the sound is made to repeat: its end joins its beginning without a seam.</summary>
    public bool Loop { get; }

    public double LengthSeconds => (double)Samples.Length / SampleRate;
}
