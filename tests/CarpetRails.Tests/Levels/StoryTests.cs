/*
 * Tests the story panel at three depths: the plain rules that pick a story and skip a text, the
 * timing of the text writer, and the panel as it runs in an opened LevelWorld. Timed tests wait
 * for writingSpeed, which is the pause before typing, plus CharacterSeconds for each character,
 * and then read the text shown. Level 1 supplies a real story to page through; level 6 has none,
 * so the tests that open it bring their own text or story.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Levels;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Tests.Levels;

/// <summary>The story panels of the first levels: which story a level tells, what each input path skips, the typing and the panel's moves.</summary>
public class StoryTests
{
    /// <summary>
    /// Positions count from zero, so position 0 is level 1. Story numbers do not simply follow
    /// them: position 3 tells story 4 and position 4 tells story 3. From position 5 on the result
    /// is null.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(5, null)]
    [InlineData(14, null)]
    public void Each_of_the_first_five_levels_tells_its_story(int position, int? story)
    {
        Assert.Equal(story, StoryManager.StoryFor(position));
    }

    /// <summary>
    /// A text is skipped only when it is marked for the other path alone. Without a mark it shows
    /// on both, and with both marks it still shows on the touch path.
    /// </summary>
    [Theory]
    // isAndroid, isPC, desktop path, skipped
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    public void A_text_marked_for_one_input_path_is_skipped_on_the_other(bool isAndroid, bool isPC, bool desktop, bool skipped)
    {
        Assert.Equal(skipped, StoryManager.Skipped(new TextHelper { isAndroid = isAndroid, isPC = isPC }, desktop));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "Drag a straight rail", "Touch a straight rail")]
    [InlineData(RuntimePlatform.Android, "Touch a straight rail", "Drag a straight rail")]
    public void The_first_level_tells_its_story_with_the_hints_of_the_running_input_path(RuntimePlatform platform, string shown, string skipped)
    {
        using var w = new LevelWorld(platform).Open(1);
        RectTransform panel = w.Story.storyPanel;
        // Read before any text has moved the panel, as the base for the expected positions below.
        Vector2 home = panel.AnchoredPosition;
        var positions = new List<Vector2>();
        var read = new List<string>();
        StoryManager story = w.Story;
        while (panel.GameObject.ActiveSelf)
        {
            // Waits for the whole text with two characters to spare: the first text has 41
            // characters, so the wait is writingSpeed plus 43 times CharacterSeconds.
            w.Run(story.textWriterUI.writingSpeed + TextWriterUI.CharacterSeconds * (story.textWriterUI.story.Length + 2));
            read.Add(story.textWriterUI.txt.Content);
            // Recorded before the press, because the press brings the next text and with it a
            // possible move of the panel.
            positions.Add(panel.AnchoredPosition);
            w.Press(panel.GameObject.GetComponentsInChildren<Button>()[0]);
            w.Step(2);
        }
        Assert.Equal(4, read.Count);
        Assert.Equal("Hello! I am Tilly, the little red engine.", read[0]);
        Assert.Contains(read, t => t.StartsWith(shown));
        Assert.DoesNotContain(read, t => t.StartsWith(skipped));
        // The text about the bar moves the panel towards it; the next one moves it back: offsets add up.
        Assert.Equal(new[] { home, home, home + new Vector2(0f, -60f), home }, positions);
    }

    [Fact]
    public void Return_or_next_during_the_typing_cuts_the_text_and_moves_straight_on()
    {
        using var w = new LevelWorld().Open(1);
        StoryManager story = w.Story;
        w.Run(story.textWriterUI.writingSpeed + 0.3f);
        string cut = story.textWriterUI.txt.Content;
        // The first text has 41 characters, so fewer than 20 proves that the key arrives in the
        // middle of the typing.
        Assert.True(cut.Length > 0 && cut.Length < 20, cut);
        w.Input.KeyDown(KeyCode.Return);
        w.Step();
        w.Input.KeyUp(KeyCode.Return);
        w.Step(2);
        Assert.Equal("Oh dear, my track has a gap. Can you fill it for me?", story.textWriterUI.story);
        // Long enough to type the start of the second text but not all of it, which shows that it
        // begins afresh instead of being appended to the cut one.
        w.Run(story.textWriterUI.writingSpeed + 0.1f);
        Assert.StartsWith("O", story.textWriterUI.txt.Content);
        Assert.DoesNotContain("Hello", story.textWriterUI.txt.Content);
        // A press in the pause before the typing starts types the next text once, not twice.
        w.Press(story.storyPanel.GameObject.GetComponentsInChildren<Button>()[0]);
        w.Press(story.storyPanel.GameObject.GetComponentsInChildren<Button>()[0]);
        string next = story.textWriterUI.story;
        // Waits four characters longer than one typing needs, so a second typing still running
        // beside the first would show as extra characters.
        w.Run(story.textWriterUI.writingSpeed + TextWriterUI.CharacterSeconds * (next.Length + 4));
        Assert.Equal(next, story.textWriterUI.txt.Content);
    }

    [Fact]
    public void A_text_types_its_characters_one_by_one_without_a_pause_after_a_space()
    {
        // Level 6 opens without a story, so nothing else is typing into the writer.
        using var w = new LevelWorld().Open(6);
        TextWriterUI writer = w.Story.textWriterUI;
        w.Story.ShowPanel();
        writer.story = "a b";
        writer.CallPlayText();
        w.Run(writer.writingSpeed + 0.02f);
        Assert.Equal("a", writer.txt.Content);
        Assert.True(writer.writing);
        // One character's time brings two characters, the space and the b, because the space costs
        // no time of its own.
        w.Run(TextWriterUI.CharacterSeconds);
        Assert.Equal("a b", writer.txt.Content);
        // The writer counts as writing for one more interval after its last character, hence this
        // further wait before the flag is checked.
        w.Run(TextWriterUI.CharacterSeconds);
        Assert.False(writer.writing);
    }

    [Fact]
    public void The_sixth_level_tells_no_story_and_a_story_of_skipped_texts_closes_at_once()
    {
        using var w = new LevelWorld().Open(6);
        StoryManager story = w.Story;
        Assert.False(story.storyPanel.GameObject.ActiveSelf);
        story.stories.Add(new StoryHelper { Name = "Touch only", texts = { new TextHelper { text = "Tap!", isAndroid = true } } });
        // The added story is the last one, and its only text is for Android. With nothing left to
        // show on the desktop path, the panel must not stay open.
        story.ShowRelatedStory(story.stories.Count - 1);
        Assert.False(story.storyPanel.GameObject.ActiveSelf);
        Assert.Equal(5, LevelStories.All().Count);
    }
}
