using System.Globalization;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>One level of the list: its number, its stars, its lock tint, and in edit mode the controls of a self-made level.</summary>
public class LevelButton : Component
{
    public GameObject leftButton;
    public GameObject rightButton;
    public GameObject deleteButton;
    public GameObject levelNameObject;
    public GameObject editButton;
    public int index;
    public Text levelIndexText;
    public Text levelName;
    public Image starImage;
    public Image background;
    /// <summary>stars[m − 1] is the picture of mark m.</summary>
    public Sprite[] stars = Array.Empty<Sprite>();
    public Color locked;
    public Color unLocked;
    public LevelSystem levelSystem;
    /// <summary>The padlock shown on a locked level.</summary>
    public GameObject lockImage;

    public void Set(int lvlIndex, int mark, bool isUnlocked, LevelSystem ls, string name)
    {
        levelSystem = ls;
        index = lvlIndex - 1;
        if (levelName != null) levelName.Content = name ?? "";
        levelNameObject?.SetActive(false);
        if (levelIndexText != null) levelIndexText.Content = lvlIndex.ToString(CultureInfo.InvariantCulture);
        if (mark > 0 && mark <= stars.Length && starImage != null)
        {
            starImage.GameObject.SetActive(true);
            starImage.Sprite = stars[mark - 1];
        }
        if (background != null) background.Color = isUnlocked ? unLocked : locked;
        lockImage?.SetActive(!isUnlocked);
    }

    /// <summary>True when the level is one the player made, whose controls are now shown.</summary>
    public bool ShowEditButtons()
    {
        if (IsMaster) return false;
        SetEditShown(true);
        return true;
    }

    public void HideEditButtons()
    {
        if (!IsMaster) SetEditShown(false);
    }

    public void DeleteLevelButton()
    {
        if (!IsMaster) levelSystem?.AskDeleteLevel(index, this);
    }

    public void LeftButton()
    {
        if (!IsMaster) levelSystem?.MoveLevelLeft(index);
    }

    public void RightButton()
    {
        if (!IsMaster) levelSystem?.MoveLevelRight(index);
    }

    public void EditButton()
    {
        if (!IsMaster) levelSystem?.EditLevel(index);
    }

    /// <summary>Shipped levels (and a position the list no longer holds) never offer edit controls.</summary>
    private bool IsMaster
    {
        get
        {
            List<LevelData> levels = GameDataManager.instance?.levels;
            return levels == null || index < 0 || index >= levels.Count || levels[index] == null || levels[index].isMaster;
        }
    }

    private void SetEditShown(bool shown)
    {
        deleteButton?.SetActive(shown);
        leftButton?.SetActive(shown);
        rightButton?.SetActive(shown);
        editButton?.SetActive(shown);
        levelNameObject?.SetActive(shown);
    }
}
