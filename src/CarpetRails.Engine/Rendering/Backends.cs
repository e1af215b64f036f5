namespace CarpetRails.Engine;

/// <summary>Draws a world's cameras and user interface; the window's backend, or nothing when headless.</summary>
public interface IRenderBackend
{
    void Render(World world);
}

public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();
    public void Render(World world) { }
}

/// <summary>Plays audio sources; the sound device, or silence.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Called once a frame to follow volume, pitch and mute changes and finished clips.</summary>
    void Update(World world);
    bool IsPlaying(AudioSource source);
}

/// <summary>Silent playback that still keeps time, so "is playing" and clip ends behave as with a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(World world) { }
    public bool IsPlaying(AudioSource source) => source.SimulatedIsPlaying(source.GameObject.World);
}
