using System.Collections;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>
/// The level list of the entrance menu: one button per level, shipped levels first, with its number, stars and
/// lock; an unlocked level starts on a click. In edit mode the player's own levels can be moved, deleted or
/// opened in the level editor.
/// </summary>
public class LevelSystem : Component
{
    public const float NoticeSeconds = 1.5f;

    public Template levelButton;
    public RectTransform levelsContent;
    public readonly List<LevelButton> levelButtons = new();
    public GameObject editButton;
    public GameObject stopEditButton;
    public GameObject noEditableText;
    public CalmSceneDataManager sceneDataManager;
    public EntranceUI entranceUI;
    /// <summary>Asks once before one of the player's levels goes.</summary>
    public ConfirmDialog confirm;

    private bool _started;

    protected override void Start()
    {
        entranceUI = Objects.FindObjectOfType<EntranceUI>();
        sceneDataManager = GameDataManager.instance?.calmSceneDataManager;
        _started = true;
        Set();
    }

    // The panel is switched on each time it opens: the list shows the marks and unlocks as they stand then.
    protected override void OnEnable()
    {
        if (_started) Set();
    }

    public void Set()
    {
        HideLevelButtonsEdit();
        levelButtons.Clear();
        if (levelsContent != null) UiContainers.RemoveChildren(levelsContent);
        GameDataManager store = GameDataManager.instance;
        if (store == null || levelButton == null || levelsContent == null) return;
        List<PlayerLevelData> progress = SaveAndLoadGameData.instance?.savedData?.unlockedLevels;
        foreach (LevelData level in store.levels)
        {
            GameObject copy = UiContainers.AddCopy(levelButton, levelsContent);
            LevelButton b = copy.GetComponent<LevelButton>();
            if (b == null) continue;
            PlayerLevelData record = progress?.Find(r => r != null && r.levelIndex == level.levelIndex);
            if (record != null)
            {
                b.Set(level.levelIndex, record.mark, true, this, level.levelName);
                LevelData opened = level;
                copy.GetComponent<Button>()?.OnClick.AddListener(() => LevelButtonOnClick(opened));
            }
            else
            {
                b.Set(level.levelIndex, 0, false, this, level.levelName);
            }
            levelButtons.Add(b);
        }
    }

    public void ShowLevelButtonsEdit()
    {
        bool editing = false;
        foreach (LevelButton b in levelButtons) editing = b.ShowEditButtons();
        if (editing)
        {
            editButton?.SetActive(false);
            stopEditButton?.SetActive(true);
            return;
        }
        editButton?.SetActive(true);
        stopEditButton?.SetActive(false);
        StopCoroutine(nameof(Notice));
        StartCoroutine(nameof(Notice));
    }

    private IEnumerator Notice()
    {
        noEditableText?.SetActive(true);
        yield return new WaitForSeconds(NoticeSeconds);
        noEditableText?.SetActive(false);
    }

    public void HideLevelButtonsEdit()
    {
        foreach (LevelButton b in levelButtons) b.HideEditButtons();
        editButton?.SetActive(true);
        stopEditButton?.SetActive(false);
    }

    /// <summary>Starts a level: a snapshot level opens in the level scene with its scene pending.</summary>
    public void LevelButtonOnClick(LevelData ld) => StartLevel(ld, entranceUI);

    /// <summary>What a level's button does: the level being played is set before its scene opens.</summary>
    public static void StartLevel(LevelData ld, EntranceUI menu)
    {
        GameDataManager store = GameDataManager.instance;
        if (store == null || ld == null) return;
        store.currentlyPlayingLevelIndex = ld.levelIndex - 1;
        if (ld.levelSceneIndex == -1)
        {
            CalmSceneDataManager pending = store.calmSceneDataManager;
            pending.LoadingScene = ld.levelData;
            pending.isLoad = true;
            if (menu != null) menu.OpenLevelScene();
            else SceneManager.LoadScene(EntranceUI.LevelSceneName);
            return;
        }
        SceneManager.LoadScene(ld.levelSceneIndex);
    }

    /// <summary>The delete button of a player's level: asks once, then deletes.</summary>
    public void AskDeleteLevel(int levelListIndex, LevelButton lb)
    {
        if (confirm == null)
        {
            DeleteLevel(levelListIndex, lb);
            return;
        }
        string name = GameDataManager.instance?.levels is { } levels && levelListIndex >= 0 && levelListIndex < levels.Count ? levels[levelListIndex].levelName : null;
        confirm.Ask(string.IsNullOrWhiteSpace(name) ? $"Delete level {levelListIndex + 1}?" : $"Delete level {levelListIndex + 1}, \"{name}\"?",
            new ConfirmDialog.Choice("Delete", ConfirmDialog.Danger, () => DeleteLevel(levelListIndex, lb)),
            new ConfirmDialog.Choice("Keep it", ConfirmDialog.Calm, null));
    }

    public void DeleteLevel(int levelListIndex, LevelButton lb)
    {
        Log.Info("Deleting level at " + levelListIndex);
        GameDataManager.instance?.DeleteLevel(levelListIndex);
        levelButtons.Remove(lb);
        Set();
    }

    public void MoveLevelLeft(int levelListIndex)
    {
        GameDataManager.instance?.MoveLevelToLeft(levelListIndex);
        Set();
    }

    public void MoveLevelRight(int levelListIndex)
    {
        GameDataManager.instance?.MoveLevelToRight(levelListIndex);
        Set();
    }

    /// <summary>Opens one of the player's levels in free build, where the level editor can store it back in its place.</summary>
    public void EditLevel(int levelListIndex)
    {
        GameDataManager store = GameDataManager.instance;
        if (store == null || levelListIndex < 0 || levelListIndex >= store.levels.Count) return;
        CalmSceneDataManager pending = sceneDataManager ?? store.calmSceneDataManager;
        pending.LoadingScene = store.levels[levelListIndex].levelData;
        pending.isLoad = true;
        pending.isLevel = true;
        pending.levelIndex = levelListIndex;
        if (entranceUI != null) entranceUI.OpenCalmScene();
        else SceneManager.LoadScene(EntranceUI.CalmSceneIndex);
    }
}
