/*
 * Plays sounds through the real mixer and device and judges them by the peak of what was recorded.
 * The steps build on each other: the theme is muted so that the horn is recorded alone, then
 * everything is muted, then only the theme is let back in. Without a device the test checks just
 * that the manager runs, and passes.
 */
using System.Diagnostics;
using CarpetRails.Audio;
using CarpetRails.Content.Sounds;
using CarpetRails.Engine;
using CarpetRails.Engine.Raylib;
using Xunit.Abstractions;

namespace CarpetRails.Tests.Audio;

/// <summary>The audio manager on the real sound device, heard through a virtual one.</summary>
public sealed class SoundDeviceTests(VirtualSoundDevice speakers, ITestOutputHelper output) : IClassFixture<VirtualSoundDevice>
{
    /// <summary>A sixteenth of full scale; the null sink gives exact zeros for silence.</summary>
    private const int Audible = 2048;

    [Fact]
    public void A_played_effect_is_heard_a_muted_one_is_silence_and_muted_effects_leave_the_music_heard()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        if (speakers.Device == null)
        {
            // Nothing to listen with: the manager must still run, on the silent backend that keeps time.
            output.WriteLine($"Not listened: {speakers.Missing}.");
            Assert.True(AudioManager.Create(SoundList.Create()).Play("TrainHorn").source.IsPlaying);
            return;
        }

        using var mixer = new SoundMixer(speakers.Device);
        host.World.Audio = mixer;
        AudioManager audio = AudioManager.Create(SoundList.Create());
        audio.MuteTheme();
        float horn = audio.sounds.First(s => s.name == "TrainHorn").clip.Length;
        // The device plays in real time, so wall time has to pass while something is recorded.
        // Frames keep running meanwhile, with a pause of about 15 ms after each.
        void Listen(float seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                Thread.Sleep(15);
            }
        }
        Listen(0.3f);

        short[] heard = speakers.Record(() => { audio.Play("TrainHorn"); Listen(horn + 0.3f); });
        // Mutes theme and effects alike, so the next recording must be near silence although the
        // horn is played. UnmuteTheme then lifts only the theme's part, and the last recording
        // plays no horn that could be mistaken for music.
        audio.MuteAll();
        short[] muted = speakers.Record(() => { audio.Play("TrainHorn"); Listen(horn + 0.3f); });
        audio.UnmuteTheme();
        short[] music = speakers.Record(() => Listen(1.5f));

        output.WriteLine($"horn {horn:F2} s: peak {Peak(heard)}, muted peak {Peak(muted)}, music under muted effects peak {Peak(music)}");
        // Half a second of mono samples, 22050, as proof that the recorder ran at all.
        Assert.True(heard.Length > VirtualSoundDevice.Rate / 2, $"recorded only {heard.Length} samples");
        Assert.True(Peak(heard) > Audible, $"the horn peaked at {Peak(heard)}");
        Assert.True(Peak(muted) < 64, $"the muted horn peaked at {Peak(muted)}");
        Assert.True(Peak(music) > Audible, $"the theme peaked at {Peak(music)} with the effects muted");
        Assert.False(audio.IsMuted("Theme1") || audio.IsMuted("Theme2"));
    }

    /// <summary>
    /// Widens to int first because Math.Abs throws on short.MinValue: -32768 gives 32768. An empty
    /// recording counts as silence.
    /// </summary>
    private static int Peak(short[] samples) => samples.Length == 0 ? 0 : samples.Max(s => Math.Abs((int)s));
}
