/*
 * Plays clips through raylib's audio device, which TryOpen must open first, as the constructor is
 * private. CreateVoice uploads a clip on first use, keeps the Sound in the clip's BackendData and
 * hands out an alias of it. A voice owns just its alias; the device owns the Sounds and unloads
 * them in Dispose.
 */
using Raylib_cs;

namespace CarpetRails.Engine.Raylib;

/// <summary>The computer's sound output through the library. Each clip is uploaded once; sources play aliases of it.</summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice, IDisposable
{
    private readonly List<AudioClip> _clips = new();
    private bool _open;

    private RaylibSoundDevice() { }

    /// <summary>Opens the default output; null when there is none.</summary>
    public static RaylibSoundDevice TryOpen()
    {
        if (!RL.IsAudioDeviceReady()) RL.InitAudioDevice();
        return RL.IsAudioDeviceReady() ? new RaylibSoundDevice { _open = true } : null;
    }

    public ISoundVoice CreateVoice(AudioClip clip)
    {
        if (clip.BackendData is not Sound sound)
        {
            int channels = Math.Clamp(clip.Channels, 1, 2);
            int frames = clip.SampleCount;
            var data = (float*)RL.MemAlloc((uint)(frames * channels * sizeof(float)));
            // At most two channels are kept, but the source is still read with its full stride: in
            // a four-channel clip, frame 3, channel 1 reads Samples[13] and lands in data[7].
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < channels; c++)
                    data[f * channels + c] = Math.Clamp(clip.Samples[f * clip.Channels + c], -1f, 1f);
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)channels, Data = data };
            sound = RL.LoadSoundFromWave(wave);
            // LoadSoundFromWave has copied the samples by now, so UnloadWave can free the MemAlloc
            // block.
            RL.UnloadWave(wave);
            clip.BackendData = sound;
            _clips.Add(clip);
        }
        return new Voice(RL.LoadSoundAlias(sound));
    }

    private sealed class Voice(Sound alias) : ISoundVoice
    {
        private bool _disposed;
        public void Play() => RL.PlaySound(alias);
        public void Stop() => RL.StopSound(alias);
        public bool IsPlaying => !_disposed && RL.IsSoundPlaying(alias);
        public float Volume { set => RL.SetSoundVolume(alias, value); }
        public float Pitch { set => RL.SetSoundPitch(alias, value); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            RL.StopSound(alias);
            RL.UnloadSoundAlias(alias);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        // Sounds must go before the device closes; clearing BackendData makes a later CreateVoice
        // upload the clip anew.
        foreach (AudioClip c in _clips)
            if (c.BackendData is Sound s) { RL.UnloadSound(s); c.BackendData = null; }
        _clips.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }
}
