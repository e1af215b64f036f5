using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// The entrance menu: every start clears what a building scene would otherwise pick up, applies the
/// saved sound settings, makes sure level 1 is open, shows the balance and opens the two ways to play.
/// </summary>
public class EntranceUI : Component
{
    /// <summary>Shows the balance.</summary>
    public Text leaf;

    public const int CalmSceneIndex = 1;
    public const string LevelSceneName = "LevelScene";

    /// <summary>The panel cards of the menu; at most one is open.</summary>
    public readonly List<GameObject> panels = new();

    /// <summary>The open panel, or null while only the menu shows.</summary>
    public GameObject OpenedPanel => panels.FirstOrDefault(p => p != null && p.ActiveSelf);

    /// <summary>Opens one panel and closes any other; the panel's own components rebuild as it is switched on.</summary>
    public void OpenPanel(GameObject panel)
    {
        AudioManager.instance?.Play("ButtonClick");
        foreach (GameObject p in panels)
            if (p != null && p != panel) p.SetActive(false);
        panel?.SetActive(true);
    }

    public void ClosePanels()
    {
        AudioManager.instance?.Play("ButtonClick");
        foreach (GameObject p in panels) p?.SetActive(false);
    }

    protected override void Update()
    {
        // Escape answers an open question with "no", else closes the open panel, as the close button does.
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        ConfirmDialog question = Objects.FindObjectOfType<ConfirmDialog>();
        if (question != null && question.IsOpen) question.Close();
        else if (OpenedPanel != null) ClosePanels();
    }

    protected override void Start()
    {
        CalmSceneDataManager pending = GameDataManager.instance?.calmSceneDataManager;
        if (pending != null)
        {
            pending.LoadingScene = null;
            pending.isLoad = false;
            pending.isLevel = false;
            pending.levelIndex = -1;
        }

        GameData data = SaveAndLoadGameData.instance?.savedData;
        AudioManager audio = AudioManager.instance;
        if (data != null)
        {
            if (data.soundON) audio?.UnmuteAll(); else audio?.MuteAll();
            if (data.musicON) audio?.UnmuteTheme(); else audio?.MuteTheme();
            data.unlockedLevels ??= new List<PlayerLevelData>();
            // Kept in memory only: the record reaches the file with the next save.
            if (data.unlockedLevels.Count == 0) data.unlockedLevels.Add(new PlayerLevelData { levelIndex = 1, mark = 0 });
        }
        UpdateLeaftext();
    }

    public void UpdateLeaftext()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (leaf != null && data != null) leaf.Content = data.leaf.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OpenCalmScene()
    {
        StopTrainSoundsAndClick();
        SceneManager.LoadScene(CalmSceneIndex);
    }

    public void OpenLevelScene()
    {
        StopTrainSoundsAndClick();
        SceneManager.LoadScene(LevelSceneName);
    }

    private static void StopTrainSoundsAndClick()
    {
        AudioManager audio = AudioManager.instance;
        if (audio == null) return;
        audio.Stop("TrainMoving");
        audio.Stop("TrainHorn");
        audio.Play("ButtonClick");
    }
}
