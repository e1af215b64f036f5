using System.Collections;
using System.Globalization;
using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>
/// The level scene's own screen: the budget on the game screen and the one rule every budget change follows,
/// and at the end of a run the result panel with the stars and the rewards, or the lost text, and the ways
/// on (next level, play again). Holds the finish-line marker that the end rail shows.
/// </summary>
public class LevelUI : Component
{
    public const string NotEnoughMessage = "Not enough resources";
    /// <summary>What the player reads when a payment is refused.</summary>
    public const string NotEnoughNotice = "Not enough coins left for that!";
    public const float NoticeSeconds = 2f;

    public LevelManager levelManager;
    public GameObject endUI;
    public RectTransform rewardsContent;
    public Image markImage;
    public Button nextButton;
    public Button restartButton;
    public Text lostText;
    public Text budgetText;
    /// <summary>The mark pictures; mark m shows stars[length − m], so the first entry is the three-star one.</summary>
    public Sprite[] stars = Array.Empty<Sprite>();
    public Template finishLine;
    public Template rewardImagePrefab;
    /// <summary>Says on screen that a payment was refused; hidden otherwise.</summary>
    public GameObject budgetNotice;
    /// <summary>The rewards with their caption; shown only when a pass brings rewards.</summary>
    public GameObject rewardsGroup;

    private Coroutine _notice;

    protected override void Start()
    {
        levelManager ??= Objects.FindObjectOfType<LevelManager>();
    }

    /// <summary>
    /// Applies a change of the budget: −cost before something is bought, +cost when it is destroyed. A payment
    /// that would take the budget below 0 is refused; a refund never lifts it above the level's budget.
    /// </summary>
    public virtual bool SetBudget(int c)
    {
        levelManager ??= Objects.FindObjectOfType<LevelManager>();
        if (levelManager == null) return false;
        long n = (long)levelManager.budget + c;
        if (n < 0)
        {
            Log.Info(NotEnoughMessage);
            ShowNotice();
            return false;
        }
        levelManager.budget = (int)Math.Min(n, levelManager.startingBudget);
        SetBudgetText();
        return true;
    }

    public void SetBudgetText()
    {
        if (budgetText != null && levelManager != null) budgetText.Content = levelManager.budget.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the result panel: mark 1 to 3 for a pass, 0 for a lost run.</summary>
    public void SetEndUI(int m)
    {
        endUI?.SetActive(true);
        bool next = false;
        if (m != 0)
        {
            ShowRewards();
            if (markImage != null)
            {
                markImage.GameObject.SetActive(true);
                if (m >= 1 && m <= stars.Length) markImage.Sprite = stars[stars.Length - m];
            }
            lostText?.GameObject.SetActive(false);
            next = FindLevel(Store?.currentlyPlayingLevelIndex + 2) != null;
        }
        else
        {
            markImage?.GameObject.SetActive(false);
            lostText?.GameObject.SetActive(true);
            if (rewardsContent != null) UiContainers.RemoveChildren(rewardsContent);
            rewardsGroup?.SetActive(false);
        }
        nextButton?.GameObject.SetActive(next);
    }

    private void ShowRewards()
    {
        if (rewardsContent == null || levelManager == null) return;
        UiContainers.RemoveChildren(rewardsContent);
        GameDataManager store = Store;
        rewardsGroup?.SetActive(levelManager.levelRailPrize.Length + levelManager.levelEnvPrize.Length + levelManager.levelTrainPrize.Length > 0);
        if (store == null) return;
        foreach (RailType t in levelManager.levelRailPrize)
        {
            RailData entry = store.allRails.Find(r => r.railType == t);
            AddReward(entry?.railImage, entry?.name);
        }
        foreach (EnvType t in levelManager.levelEnvPrize)
        {
            EnvironmentData entry = store.allEnvs.Find(e => e.envType == t);
            AddReward(entry?.envImage, entry?.name);
        }
        foreach (TrainType t in levelManager.levelTrainPrize)
        {
            TrainData entry = store.allTrains.Find(tr => tr.trainType == t);
            AddReward(entry?.trainImage, entry?.name);
        }
    }

    private void AddReward(Texture2D picture, string name)
    {
        if (rewardImagePrefab == null) return;
        GameObject reward = UiContainers.AddCopy(rewardImagePrefab, rewardsContent);
        RawImage image = reward.GetComponent<RawImage>() ?? reward.GetComponentInChildren<RawImage>();
        if (image != null) image.Texture = picture;
        // A template may carry a label for the item's name beneath its picture.
        Text label = reward.GetComponentInChildren<Text>();
        if (label != null) label.Content = name ?? "";
    }

    public void NextLevelButtonClick() => OpenLevel(2);

    public void RestartLevelButtonClick() => OpenLevel(1);

    /// <summary>Loads the level scene again with the level numbered (the one played + <paramref name="offset"/>) pending.</summary>
    private void OpenLevel(int offset)
    {
        AudioManager.instance?.Stop(LevelManager.CelebrationSound);
        AudioManager.instance?.Stop("TrainMoving");
        GameDataManager store = Store;
        LevelData level = FindLevel(store?.currentlyPlayingLevelIndex + offset);
        if (level == null)
        {
            // Nothing to open (the button is shown only when there is): stay on the panel.
            Log.Warning("There is no level " + (store?.currentlyPlayingLevelIndex + offset));
            return;
        }
        store.currentlyPlayingLevelIndex = level.levelIndex - 1;
        CalmSceneDataManager pending = store.calmSceneDataManager;
        if (pending != null)
        {
            pending.LoadingScene = level.levelData;
            pending.isLoad = true;
        }
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    private static GameDataManager Store => GameDataManager.instance;

    private static LevelData FindLevel(int? number) =>
        number is int n ? Store?.levels?.Find(l => l != null && l.levelIndex == n) : null;

    private void ShowNotice()
    {
        if (budgetNotice == null) return;
        if (_notice != null) StopCoroutine(_notice);
        _notice = StartCoroutine(Notice());
    }

    private IEnumerator Notice()
    {
        budgetNotice.SetActive(true);
        yield return new WaitForSeconds(NoticeSeconds);
        budgetNotice.SetActive(false);
        _notice = null;
    }
}
