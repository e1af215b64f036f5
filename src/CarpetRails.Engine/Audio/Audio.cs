namespace CarpetRails.Engine;

/// <summary>A sound in memory: float PCM samples in [-1, 1], interleaved when there are several channels.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public int SampleCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;
    /// <summary>Anything a backend wants to keep with the clip (an uploaded sound).</summary>
    public object BackendData { get; set; }

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
        Channels = channels;
    }
}

/// <summary>Plays one clip at a time with volume, pitch, loop and mute.</summary>
public sealed class AudioSource : Component
{
    private float _startedAt = float.NaN;

    public AudioClip Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public object BackendData { get; set; }

    public bool IsPlaying => GameObject != null && GameObject.World.Audio.IsPlaying(this);

    /// <summary>Plays the clip from its start, restarting it if it already plays.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _startedAt = GameObject.World.Time.UnscaledTime;
        GameObject.World.Audio.Play(this);
    }

    public void Stop()
    {
        _startedAt = float.NaN;
        GameObject?.World.Audio.Stop(this);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Playing state from the clock alone, for running without a device.</summary>
    internal bool SimulatedIsPlaying(World world)
    {
        if (float.IsNaN(_startedAt) || Clip == null || !IsActiveAndEnabled) return false;
        if (Loop) return true;
        float elapsed = world.Time.UnscaledTime - _startedAt;
        return elapsed < Clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch));
    }
}

/// <summary>Where the ears are; the game has one, on its camera.</summary>
public sealed class AudioListener : Component
{
    public static float Volume { get; set; } = 1f;
}
