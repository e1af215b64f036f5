using System.Collections;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;

namespace CarpetRails.Audio;

/// <summary>
/// The story panel of the first levels: shows the texts of the level's story one after another, each typed out,
/// moving on with the next button or the Return key; after the last text the panel closes.
/// </summary>
public class StoryManager : Component
{
    public RectTransform storyPanel;
    public TextWriterUI textWriterUI;
    public List<StoryHelper> stories = new();
    private bool nextButtonPressed;

    protected override void Start()
    {
        if (Objects.FindObjectOfType<LevelUI>() == null)
        {
            GameObject.SetActive(false);
            Enabled = false;
            return;
        }
        int? story = StoryFor(GameDataManager.instance?.currentlyPlayingLevelIndex ?? -1);
        if (story is int s) ShowRelatedStory(s);
    }

    /// <summary>Which story a level position opens with: the fourth and fifth levels tell their stories the other way round.</summary>
    public static int? StoryFor(int levelPosition) => levelPosition switch
    {
        0 => 0,
        1 => 1,
        2 => 2,
        3 => 4,
        4 => 3,
        _ => null,
    };

    /// <summary>Whether a text is left out on the running input path.</summary>
    public static bool Skipped(TextHelper t, bool desktopPath) =>
        t.isAndroid ? desktopPath : t.isPC && !desktopPath;

    public void ShowRelatedStory(int storyIndex)
    {
        if (storyIndex < 0 || storyIndex >= stories.Count) return;
        ShowPanel();
        StartCoroutine(Story(stories[storyIndex]));
    }

    public void ShowPanel() => storyPanel?.GameObject.SetActive(true);

    public void HidePanel() => storyPanel?.GameObject.SetActive(false);

    public void NextButtonClick() => nextButtonPressed = true;

    private IEnumerator Story(StoryHelper story)
    {
        bool desktop = Application.Platform != RuntimePlatform.Android;
        int textIndex = 0;
        while (true)
        {
            while (textIndex < story.texts.Count && Skipped(story.texts[textIndex], desktop)) textIndex++;
            if (textIndex >= story.texts.Count)
            {
                HidePanel();
                yield break;
            }
            TextHelper t = story.texts[textIndex];
            if (storyPanel != null) storyPanel.AnchoredPosition += t.textPanelPos;
            if (textWriterUI != null)
            {
                textWriterUI.story = t.text;
                textWriterUI.CallPlayText();
            }
            textIndex++;
            while (!(Input.GetKeyDown(KeyCode.Return) || nextButtonPressed)) yield return null;
            nextButtonPressed = false;
            if (textWriterUI != null && textWriterUI.writing) textWriterUI.cancelWriting = true;
            yield return null;
        }
    }
}
