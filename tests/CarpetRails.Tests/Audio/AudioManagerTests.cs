/*
 * Checks that the audio manager plays, stops and mutes sounds by name, cycles through the themes
 * and survives scene changes. Most tests start an AudioWorld, whose entrance scene creates the
 * manager, and then run frames so that game time passes. A RecordingSpeaker stands in for real
 * output: it notes each start with its time and works out from the world's clock whether a source
 * is playing and how far it has got. Positions therefore depend on how many frames a test has run.
 */
using CarpetRails.Audio;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Audio;

public sealed class AudioManagerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Music_and_effects_are_muted_apart_from_each_other(bool musicOn, bool soundOn)
    {
        using AudioWorld game = new AudioWorld().Start();
        AudioManager audio = game.Manager;
        // The settings as the entrance menu applies them: sound first, then music.
        if (soundOn) audio.UnmuteAll(); else audio.MuteAll();
        if (musicOn) audio.UnmuteTheme(); else audio.MuteTheme();
        // Takes the theme two seconds in, which the position check at the end relies on.
        game.Run(2f);
        audio.Play("TrainHorn");
        game.Host.Step();

        Assert.Equal(soundOn, game.Audible("TrainHorn"));
        Assert.Equal(musicOn, game.Audible(game.PlayingTheme));
        Assert.True(game.Speaker.IsPlaying(game.Source("TrainHorn")), "a muted sound still plays, silently");
        // MuteAll reaches the effects but not the themes, despite its name; MuteTheme covers the
        // themes. IsMuted must agree with what is heard.
        foreach (string effect in AudioWorld.EffectNames) Assert.Equal(!soundOn, audio.IsMuted(effect));
        foreach (string theme in AudioWorld.ThemeNames) Assert.Equal(!musicOn, audio.IsMuted(theme));

        // Each switch alone leaves the other's sounds as they were.
        audio.MuteAll();
        Assert.Equal(musicOn, game.Audible(game.PlayingTheme));
        audio.UnmuteAll();
        audio.MuteTheme();
        // Played anew here so that the horn is sounding when it is checked, whatever became of the
        // first one.
        audio.Play("TrainHorn");
        Assert.True(game.Audible("TrainHorn"));

        // Switching the music on brings in the theme where it has got to, not from its start.
        audio.UnmuteTheme();
        game.Host.Step();
        Assert.True(game.Audible(game.PlayingTheme));
        // A single theme start shows that muting and unmuting never restarted the clip. The range
        // allows for the few extra frames beyond the two seconds.
        Assert.Single(game.Speaker.StartsOf(AudioWorld.ThemeNames));
        Assert.InRange(game.Speaker.Position(game.Source(game.PlayingTheme)), 2f, 2.1f);
    }

    [Fact]
    public void Playing_a_sound_that_plays_starts_it_again_from_the_beginning()
    {
        using AudioWorld game = new AudioWorld().Start();
        Sound moving = game.Manager.Play("TrainMoving");
        game.Run(1f);
        AudioSource source = game.Source("TrainMoving");
        Assert.InRange(game.Speaker.Position(source), 0.98f, 1.02f);

        // The same Sound and source are used again instead of a second one being laid over the
        // first. No frame has run since, so the position is exactly 0.
        Assert.Same(moving, game.Manager.Play("TrainMoving"));
        Assert.Equal("TrainMoving", moving.name);
        Assert.Same(source, moving.source);
        Assert.Equal(0f, game.Speaker.Position(source));
        Assert.Equal(2, game.Speaker.StartsOf("TrainMoving").Count());

        // Three seconds is twice the length of the 1.5 second clip, so it can be playing now just
        // because it loops.
        game.Run(3f);
        Assert.True(game.Audible("TrainMoving"), "the chug loops until it is stopped");
        game.Manager.Stop("TrainMoving");
        Assert.False(game.Speaker.IsPlaying(source));
    }

    /// <summary>
    /// One pair has the first theme longer, the other the second, so a manager that waited for the
    /// wrong clip's length would be caught either way.
    /// </summary>
    [Theory]
    [InlineData(90f, 75f)]
    [InlineData(3f, 5f)]
    public void Each_theme_is_followed_by_a_random_one_when_its_clip_ends(float theme1, float theme2)
    {
        using AudioWorld game = new AudioWorld(theme1, theme2, seed: 11, frameTime: 0.05f).Start();
        game.Manager.MuteTheme(); // muting never stops the cycle
        var starts = new List<(float time, string theme)>();
        // Copies the theme starts not yet noted: with 3 already in the list it skips 3 and adds
        // from the fourth on.
        void Note() => starts.AddRange(game.Speaker.Starts.Where(s => s.clip.StartsWith("Theme")).Skip(starts.Count));

        Note();
        while (starts.Count < 16)
        {
            game.Host.Step();
            Note();
        }

        Assert.Equal(0f, starts[0].time, 0.06f);
        for (int i = 1; i < starts.Count; i++)
        {
            float length = starts[i - 1].theme == "Theme1" ? theme1 : theme2;
            // With clips of 3 and 5 seconds, a Theme1 started at 0 is followed at about 3, and a
            // Theme2 started then at about 8. A frame lasts 0.05 seconds, so the tolerance of 0.06
            // lets a start come one frame late.
            Assert.Equal(starts[i - 1].time + length, starts[i].time, 0.06f);
        }
        string[] order = starts.Select(s => s.theme).ToArray();
        Assert.Contains("Theme1", order);
        Assert.Contains("Theme2", order);
        // Some theme must follow itself, which strict alternation would never do. The fixed seed
        // makes the order the same on each run.
        Assert.Contains(order.Zip(order.Skip(1)), pair => pair.First == pair.Second);
        Assert.All(AudioWorld.ThemeNames, t => Assert.True(game.Manager.IsMuted(t)));
    }

    [Fact]
    public void A_second_manager_warns_and_stays_silent_while_the_first_plays_on()
    {
        using AudioWorld game = new AudioWorld().Start();
        AudioManager first = game.Manager;
        game.Run(1f);
        // A list of its own lets the test see that the second manager gave none of its sounds a
        // source.
        Sound[] otherList = AudioWorld.SoundList(5f, 5f);

        AudioManager copy = AudioManager.Create(otherList);
        game.Host.Step();

        Assert.Equal(1, game.Log.Count(AudioManager.DuplicateWarning));
        Assert.Contains(AudioManager.DuplicateWarning, game.Log.Messages(LogLevel.Warning));
        Assert.Same(first, AudioManager.instance);
        Assert.Empty(copy.GetComponents<AudioSource>());
        Assert.Null(copy.GetComponent<AudioListener>());
        Assert.All(otherList, s => Assert.Null(s.source));
        Assert.Single(game.Speaker.StartsOf(AudioWorld.ThemeNames));
        // Six effects and two themes make eight sources, all belonging to the first manager.
        Assert.Equal(8, game.Host.World.FindObjectsOfType<AudioSource>().Count);
    }

    [Fact]
    public void Coming_back_to_the_entrance_keeps_the_music_going_and_makes_no_second_set_of_sources()
    {
        using AudioWorld game = new AudioWorld(theme1Seconds: 30f, theme2Seconds: 30f).Start();
        AudioManager manager = game.Manager;
        string theme = game.PlayingTheme;
        Assert.NotNull(theme);

        for (int visit = 1; visit <= 2; visit++)
        {
            game.Run(2f);
            game.Load(AudioWorld.Calm);
            // Played from the building scene, which makes no manager of its own, so the one from
            // the entrance must have come along.
            game.Manager.Play("TrainMoving");
            game.Run(2f);
            game.Manager.Stop("TrainMoving");
            game.Load(AudioWorld.Entrance);
            game.Host.Step();
            // Each return to the entrance creates one more manager, and each of those warns once.
            Assert.Equal(visit, game.Log.Count(AudioManager.DuplicateWarning));
        }

        Assert.Same(manager, AudioManager.instance);
        // The entrance has made three lists by now; the surviving manager still holds the first.
        Assert.Same(game.Lists[0], manager.sounds);
        Assert.Equal(AudioWorld.AllNames.Length, game.Host.World.FindObjectsOfType<AudioSource>().Count);
        Assert.Single(game.Host.World.FindObjectsOfType<AudioListener>());
        Assert.Single(game.Speaker.StartsOf(AudioWorld.ThemeNames));
        Assert.Equal(theme, game.PlayingTheme);
        // Two visits of 2 + 2 seconds make 8, plus a frame for each load and step. The 30 second
        // clip is far from its end, so the music has run on unbroken.
        Assert.InRange(game.Speaker.Position(game.Source(theme)), 8f, 8.3f);
        // Each copy goes with the scene that made it: only this visit's copy is left beside the manager.
        AudioManager copy = Assert.Single(game.Host.World.FindObjectsOfType<AudioManager>(), m => m != manager);
        Assert.Equal("Entrance", copy.GameObject.Scene.Name);
        Assert.Equal(game.Host.World.Scenes.PersistentScene, manager.GameObject.Scene);
    }

    [Fact]
    public void A_name_missing_from_the_list_is_reported_once_and_otherwise_ignored()
    {
        using AudioWorld game = new AudioWorld().Start();
        int starts = game.Speaker.Starts.Count;

        Assert.Null(game.Manager.Play("Whistle"));
        game.Manager.Stop("Whistle");
        game.Manager.Mute("Whistle");
        Assert.False(game.Manager.IsMuted("Whistle"));
        // Names are matched by case, so this is a different missing name and earns its own error.
        // The four calls with "Whistle" share one.
        game.Manager.Play("whistle");

        Assert.Equal(new[]
        {
            "Sound \"Whistle\" is not in the audio manager's sound list",
            "Sound \"whistle\" is not in the audio manager's sound list",
        }, game.Log.Messages(LogLevel.Error));
        Assert.Equal(starts, game.Speaker.Starts.Count);
        Assert.False(game.Manager.IsMuted("TrainHorn"));
    }

    [Fact]
    public void A_name_listed_twice_plays_its_first_entry()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        var speaker = new RecordingSpeaker();
        // The speaker is in place before the manager is created, so whatever the manager starts is
        // recorded.
        host.World.Audio = speaker;
        Sound[] list = AudioWorld.SoundList(10f, 10f);
        // Same sound name but a different clip name: the speaker records clip names, so it can
        // tell which entry was played.
        var second = new Sound { name = "TrainHorn", clip = new AudioClip("Other horn", new float[100], 1000), volume = 1f };
        AudioManager manager = AudioManager.Create(list.Append(second).ToArray());

        manager.Play("TrainHorn");
        manager.Mute("TrainHorn");

        Assert.Equal("TrainHorn", speaker.Starts[^1].clip);
        Assert.True(list.First(s => s.name == "TrainHorn").source.Mute);
        // The second entry does get a source, but Mute by name stops at the first match and leaves
        // this one alone.
        Assert.False(second.source.Mute);
    }
}
