namespace CarpetRails.Engine;

/// <summary>
/// A sound in memory: float PCM samples in [-1, 1], interleaved when there are several channels. A clip may
/// be handed out while its samples are still being made on another thread: sources wait for it to be
/// <see cref="IsReady"/> before they play it, and reading the samples or the length waits for them.
/// </summary>
public sealed class AudioClip
{
    private float[] _samples;
    private readonly Task<float[]> _pending;

    public string Name { get; }
    public float[] Samples => _samples ?? Await();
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
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>A clip whose samples are still being made (synthesized in the background).</summary>
    public AudioClip(string name, Task<float[]> samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        _pending = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>Whether the samples are there, without waiting for them.</summary>
    public bool IsReady
    {
        get
        {
            if (_samples != null) return true;
            if (!_pending.IsCompletedSuccessfully) return false;
            _samples = _pending.Result ?? Array.Empty<float>();
            return true;
        }
    }

    private float[] Await() => _samples = _pending.GetAwaiter().GetResult() ?? Array.Empty<float>();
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

    // Asked to play while its clip was still being made: it starts in the first frame the clip is ready.
    private bool _waitingForClip;

    /// <summary>Playing, or asked to play and waiting for its clip to be ready.</summary>
    public bool IsPlaying => GameObject != null && (_waitingForClip || GameObject.World.Audio.IsPlaying(this));

    /// <summary>Plays the clip from its start, restarting it if it already plays.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (!Clip.IsReady)
        {
            _waitingForClip = true;
            return;
        }
        _waitingForClip = false;
        _startedAt = GameObject.World.Time.UnscaledTime;
        GameObject.World.Audio.Play(this);
    }

    public void Stop()
    {
        _waitingForClip = false;
        _startedAt = float.NaN;
        GameObject?.World.Audio.Stop(this);
    }

    protected override void Update()
    {
        if (_waitingForClip && Clip != null && Clip.IsReady) Play();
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
