/*
 * Checks the list of sounds handed to the audio manager: its names and settings, and that repeated
 * calls share clips but not entries.
 */
using CarpetRails.Audio;
using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Audio;

public sealed class SoundListTests
{
    [Fact]
    public void The_entrance_list_holds_every_sound_of_the_game_once_with_its_synthesized_clip()
    {
        Sound[] list = SoundList.Create();

        // Sorting both sides ignores order but still fails on a missing, extra or doubled name.
        Assert.Equal(AudioWorld.AllNames.OrderBy(n => n), list.Select(s => s.name).OrderBy(n => n));
        foreach (Sound s in list)
        {
            Assert.Equal(s.name, s.clip.Name);
            Assert.Equal(SoundLibrary.Synthesize(s.name).Loop, s.loop);
            Assert.InRange(s.volume, 0.2f, 1f);
            Assert.Equal(1f, s.pitch);
            Assert.Null(s.source);
        }
        Assert.All(list.Where(s => s.name.StartsWith("Theme")), t => Assert.True(t.clip.Length >= 60f));
    }

    [Fact]
    public void Each_entrance_load_gets_its_own_entries_over_the_same_clips()
    {
        Sound[] first = SoundList.Create(), again = SoundList.Create();

        for (int i = 0; i < first.Length; i++)
        {
            // The manager gives an entry its source, so a shared entry would carry one visit's
            // source into the next.
            Assert.NotSame(first[i], again[i]);
            Assert.Same(first[i].clip, again[i].clip); // rendered once per run, not once per visit
        }
    }
}
