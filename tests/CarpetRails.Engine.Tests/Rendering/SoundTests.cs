/*
 * Checks sound playback at two levels. The mixer tests put a SoundMixer over a recording device
 * into a headless world, act on an AudioSource, step the host and read the calls that reached the
 * voice. Nothing plays by itself there, so a test ends a clip by clearing the voice's Playing
 * flag. The output test plays a tone through the real window while a separate process records the
 * sink, then measures the recorded samples.
 */
using System.Diagnostics;
using CarpetRails.Engine.Raylib;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>The mixer's bookkeeping, against a recording device: no sound hardware needed.</summary>
public sealed class SoundMixerTests
{
    private sealed class FakeVoice : ISoundVoice
    {
        public int Plays, Stops;
        public bool Playing, Disposed;
        /// <summary>
        /// Starts at -1, which no test sets, so a voice that was never told its volume can't pass
        /// for a muted one at 0.
        /// </summary>
        public float LastVolume = -1f, LastPitch = -1f;
        public void Play() { Plays++; Playing = true; }
        public void Stop() { Stops++; Playing = false; }
        public bool IsPlaying => Playing;
        public float Volume { set => LastVolume = value; }
        public float Pitch { set => LastPitch = value; }
        public void Dispose() => Disposed = true;
    }

    private sealed class FakeDevice : ISoundDevice
    {
        /// <summary>
        /// Kept in creation order: index 1 is the voice made for the second clip.
        /// </summary>
        public readonly List<FakeVoice> Voices = new();
        public ISoundVoice CreateVoice(AudioClip clip)
        {
            var v = new FakeVoice();
            Voices.Add(v);
            return v;
        }
    }

    /// <summary>
    /// Builds a world whose mixer talks to the fake device, with one source ready to play. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, FakeDevice device, AudioSource source) Rig()
    {
        var host = new HeadlessHost();
        var device = new FakeDevice();
        host.World.Audio = new SoundMixer(device);
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", new float[4410], 44100);
        return (host, device, source);
    }

    [Fact]
    public void Volume_pitch_mute_and_the_listener_volume_reach_the_voice_every_frame()
    {
        var (host, device, source) = Rig();
        using (host)
        {
            // The listener volume is static and outlives this world, so the finally block puts it
            // back for other tests.
            float listener = AudioListener.Volume;
            try
            {
                source.Volume = 0.5f;
                source.Pitch = 1.5f;
                source.Play();
                FakeVoice v = device.Voices.Single();
                // Checked before any step: Play itself must hand over volume and pitch, not wait
                // for the next frame.
                Assert.Equal((0.5f, 1.5f), (v.LastVolume, v.LastPitch));
                source.Mute = true;
                host.Step();
                Assert.Equal(0f, v.LastVolume);
                source.Mute = false;
                AudioListener.Volume = 0.5f;
                host.Step();
                // Source volume times listener volume: 0.5 * 0.5 = 0.25.
                Assert.Equal(0.25f, v.LastVolume);
                Assert.True(source.IsPlaying);
            }
            finally { AudioListener.Volume = listener; }
        }
    }

    [Fact]
    public void A_looping_source_starts_again_and_a_plain_one_stops_playing_when_its_clip_ends()
    {
        var (host, device, source) = Rig();
        using (host)
        {
            source.Loop = true;
            source.Play();
            FakeVoice v = device.Voices.Single();
            v.Playing = false;              // the clip ran out on the device
            host.Step();
            // One play came from the test, the second from the mixer, which found the voice silent
            // while Loop was set.
            Assert.Equal(2, v.Plays);
            Assert.True(source.IsPlaying);

            // Cleared during playback, so Loop has to be read when the clip ends, not remembered
            // from Play.
            source.Loop = false;
            v.Playing = false;
            host.Step();
            Assert.Equal(2, v.Plays);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Play_restarts_from_the_start_stop_stops_and_a_destroyed_source_lets_its_voice_go()
    {
        var (host, device, source) = Rig();
        using (host)
        {
            source.Play();
            source.Play();
            // Single also proves that replaying the same clip reuses its voice.
            FakeVoice v = device.Voices.Single();
            Assert.Equal((2, 2), (v.Plays, v.Stops));   // each play stops first, so it starts from the beginning
            source.Stop();
            Assert.False(source.IsPlaying);
            // A voice belongs to one clip, so the next Play needs a new voice and must let the old
            // one go.
            source.Clip = new AudioClip("other", new float[100], 22050);
            source.Play();
            Assert.True(v.Disposed);
            Assert.Equal(2, device.Voices.Count);
            host.World.Destroy(source.GameObject);
            host.Step(2);
            Assert.True(device.Voices[1].Disposed);
        }
    }
}

/// <summary>Sound through the real device: a private sound server with a null sink records what the game plays.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class SoundOutputTests(RealWindow window)
{
    [Fact]
    public void A_synthesized_clip_comes_out_of_the_sound_device_or_the_game_runs_silently_without_one()
    {
        if (window.SinkMonitor == null)
        {
            // No sound server on this machine: the window must still run, silently, and say so once.
            window.Run((host, world) =>
            {
                Assert.IsType<NullAudioBackend>(world.Audio);
                Assert.Equal(1, world.Log.Count("No sound device found; the game runs silently."));
                AudioSource s = new GameObject("Speaker").AddComponent<AudioSource>();
                s.Clip = Tone(0.2f);
                s.Play();
                host.Step(3);
            });
            return;
        }

        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { $"--server={window.PulseServer}", $"--device={window.SinkMonitor}", "--format=s16le", "--rate=44100", "--channels=1", "--raw", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        using Process rec = Process.Start(psi);
        var captured = new MemoryStream();
        // Drains the recorder while the game runs; an unread pipe would fill up and block it.
        Task pump = rec.StandardOutput.BaseStream.CopyToAsync(captured);
        string ended = null;
        try
        {
            // Gives the recorder time to connect before the tone starts.
            Thread.Sleep(300);
            // The outcome comes back as text so that the recording-length assertion below can show
            // it on failure.
            string playedFully = window.Run((host, world) =>
            {
                Assert.IsType<SoundMixer>(world.Audio);
                AudioSource s = new GameObject("Speaker").AddComponent<AudioSource>();
                s.Clip = Tone(0.6f);
                s.Play();
                bool wasPlaying = s.IsPlaying;
                var clock = Stopwatch.StartNew();
                long endedAt = -1;
                // A fresh sound server takes a moment before the first samples flow.
                while (clock.ElapsedMilliseconds < 5000 && endedAt < 0)
                {
                    host.Step(1);
                    Thread.Sleep(10);
                    if (!s.IsPlaying) endedAt = clock.ElapsedMilliseconds;
                }
                // A 0.6 s tone can't end before 600 ms. If it never ends within 5 s, endedAt stays
                // -1 and this is false too.
                return $"playing at once: {wasPlaying}, ended: {endedAt >= 600}";
            });
            Thread.Sleep(200);
            ended = playedFully;
        }
        finally
        {
            // The recorder runs until killed; its closing output lets the pump finish, so the
            // bytes are read only after that.
            rec.Kill();
            rec.WaitForExit(3000);
        }
        pump.Wait(3000);
        byte[] pcm = captured.ToArray();
        int peak = 0;
        // Two bytes make a sample, and an odd last byte is skipped. Widening to int first matters
        // because Math.Abs throws on the smallest short.
        for (int i = 0; i + 1 < pcm.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(pcm, i)));
        // At two bytes a sample, 44100 bytes are half a second.
        Assert.True(pcm.Length > 44100, $"recorded {pcm.Length} bytes, peak {peak}, {ended}");
        // The tone's half amplitude is about 16384 in 16 bits, so 3000 allows for some loss but
        // not for silence.
        Assert.True(peak > 3000, $"loudest recorded sample {peak}");
        Assert.Equal("playing at once: True, ended: True", ended);
    }

    /// <summary>
    /// A 440 Hz sine at half amplitude; 0.6 s gives 26460 samples.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        int n = (int)(44100 * seconds);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 44100f);
        return new AudioClip("tone", samples, 44100);
    }
}
