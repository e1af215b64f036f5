namespace CarpetRails.Engine.Raylib;

/// <summary>One playing copy of a clip on a sound device.</summary>
public interface ISoundVoice : IDisposable
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
}

/// <summary>A place sounds come out of: the real device, or a test's recorder.</summary>
public interface ISoundDevice
{
    ISoundVoice CreateVoice(AudioClip clip);
}

/// <summary>
/// Plays audio sources on a sound device: each source has its own voice of its clip, follows the source's
/// volume, pitch, mute and the listener's volume every frame, and restarts when it loops.
/// </summary>
public sealed class SoundMixer(ISoundDevice device) : IAudioBackend, IDisposable
{
    private sealed class Channel
    {
        public ISoundVoice Voice;
        public AudioClip Clip;
        public bool Wanted;
    }

    private readonly Dictionary<AudioSource, Channel> _channels = new();

    public int ChannelCount => _channels.Count;

    public void Play(AudioSource source)
    {
        if (source.Clip == null) return;
        if (!_channels.TryGetValue(source, out Channel ch)) _channels[source] = ch = new Channel();
        if (ch.Clip != source.Clip)
        {
            ch.Voice?.Dispose();
            ch.Voice = device.CreateVoice(source.Clip);
            ch.Clip = source.Clip;
        }
        Apply(source, ch);
        ch.Voice.Stop();
        ch.Voice.Play();
        ch.Wanted = true;
    }

    public void Stop(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out Channel ch)) return;
        ch.Wanted = false;
        ch.Voice?.Stop();
    }

    public bool IsPlaying(AudioSource source) =>
        _channels.TryGetValue(source, out Channel ch) && ch.Wanted && (source.Loop || ch.Voice.IsPlaying);

    public void Update(World world)
    {
        List<AudioSource> gone = null;
        foreach (var (source, ch) in _channels)
        {
            if (source.IsDestroyed || source.GameObject.IsDestroyed)
            {
                ch.Voice?.Dispose();
                (gone ??= new()).Add(source);
                continue;
            }
            if (!ch.Wanted) continue;
            Apply(source, ch);
            if (ch.Voice.IsPlaying) continue;
            if (source.Loop) ch.Voice.Play();
            else ch.Wanted = false;
        }
        if (gone != null) foreach (AudioSource s in gone) _channels.Remove(s);
    }

    private static void Apply(AudioSource source, Channel ch)
    {
        ch.Voice.Volume = source.Mute ? 0f : Math.Clamp(source.Volume * AudioListener.Volume, 0f, 1f);
        ch.Voice.Pitch = Math.Clamp(source.Pitch, 0.05f, 8f);
    }

    /// <summary>Stops and forgets every source, for a new world on the same device.</summary>
    public void Reset() => Dispose();

    public void Dispose()
    {
        foreach (Channel ch in _channels.Values) ch.Voice?.Dispose();
        _channels.Clear();
    }
}
