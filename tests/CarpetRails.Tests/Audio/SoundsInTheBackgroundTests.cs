using CarpetRails.Audio;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Audio;

/// <summary>
/// The game's clips are synthesized on other threads while the entrance shows: a sound asked for before its
/// clip is ready starts in the first frame after it is, and the music's countdown to the next theme runs
/// from then, not from the moment it was asked for.
/// </summary>
public sealed class SoundsInTheBackgroundTests
{
    [Fact]
    public void Music_and_effects_asked_for_before_their_clips_are_ready_start_when_they_are()
    {
        var theme = new TaskCompletionSource<float[]>();
        var horn = new TaskCompletionSource<float[]>();
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true, RandomSeed = 3 });
        var speaker = new RecordingSpeaker();
        host.World.Audio = speaker;
        Sound[] list = AudioWorld.SoundList(2f, 2f);
        foreach (Sound s in list)
        {
            if (s.name.StartsWith("Theme")) s.clip = new AudioClip(s.name, theme.Task, 1000);
            if (s.name == "TrainHorn") s.clip = new AudioClip(s.name, horn.Task, 1000);
        }
        AudioManager audio = AudioManager.Create(list);
        AudioSource Source(string name) => audio.sounds.First(s => s.name == name).source;
        string asked = audio.played.Single();

        host.Run(1f);
        audio.Play("TrainHorn");
        audio.Play("ButtonClick");
        host.Step();
        // Nothing of the waiting clips reached the speaker; the ready click did; the waiting ones count as playing.
        Assert.Equal(new[] { "ButtonClick" }, speaker.Starts.Select(s => s.clip));
        Assert.True(Source(asked).IsPlaying);
        Assert.True(Source("TrainHorn").IsPlaying);

        theme.SetResult(new float[2000]);
        horn.SetResult(new float[500]);
        float readyAt = host.World.Time.UnscaledTime;
        host.Step();
        Assert.Equal(new[] { "ButtonClick", asked, "TrainHorn" }.Order(), speaker.Starts.Select(s => s.clip).Order());
        Assert.True(speaker.IsPlaying(Source(asked)));

        // Two seconds of theme from the moment it was ready, then the next theme: one new start only.
        host.Run(1.8f);
        Assert.Equal(1, speaker.Starts.Count(s => s.clip.StartsWith("Theme")));
        host.Run(0.4f);
        Assert.Equal(2, speaker.Starts.Count(s => s.clip.StartsWith("Theme")));
        Assert.True(speaker.Starts.Last(s => s.clip.StartsWith("Theme")).time >= readyAt + 2f - 0.05f);
    }

    [Fact]
    public void A_stop_before_the_clip_is_ready_means_it_never_starts()
    {
        var pending = new TaskCompletionSource<float[]>();
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false });
        var speaker = new RecordingSpeaker();
        host.World.Audio = speaker;
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Late", pending.Task, 1000);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        pending.SetResult(new float[100]);
        host.Step(3);
        Assert.Empty(speaker.Starts);
        Assert.Equal(0.1f, source.Clip.Length, 3);
    }
}
