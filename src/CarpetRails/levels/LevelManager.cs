using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Levels;

/// <summary>
/// The rules and counts of the level being played: the budget, the allowed and reward items, the target rail,
/// how many trains must arrive and how many collectables were taken. Ends the run passed (mark, rewards, the
/// next level unlocked) or lost.
/// </summary>
public class LevelManager : Component
{
    public const string CelebrationSound = "Celebration";

    /// <summary>Collectables beyond this count would make the mark's step 0; the share is then taken directly.</summary>
    public const int MarkSteps = 60;

    public RailManager railManager;
    public LevelUI levelUI;
    public CollectableUIManager collectableUIManager;
    public int budget;
    public int startingBudget;
    public List<RailType> levelRails = new();
    public List<EnvType> levelEnvs = new();
    public List<TrainType> levelTrains = new();
    public RailType[] levelRailPrize = Array.Empty<RailType>();
    public EnvType[] levelEnvPrize = Array.Empty<EnvType>();
    public TrainType[] levelTrainPrize = Array.Empty<TrainType>();
    public Rail targetRail;
    public int targetedTrainCount;
    public int reachedTrainCount;
    public int collectableCount;
    public int collectedCount;
    public GameDataManager gdm;

    private bool _passed;

    protected override void Start()
    {
        levelUI ??= Objects.FindObjectOfType<LevelUI>();
        railManager = Objects.FindObjectOfType<RailManager>();
        collectableUIManager = Objects.FindObjectOfType<CollectableUIManager>();
        gdm = GameDataManager.instance;
        RegisterSceneRails();
    }

    /// <summary>
    /// Every rail of the scene in the rail list once. The level's replayed rails are registered by the replay
    /// already; adding all of them again would list each twice.
    /// </summary>
    private void RegisterSceneRails()
    {
        if (railManager == null) return;
        foreach (Rail r in Objects.FindObjectsOfType<Rail>())
            if (!railManager.rails.Contains(r)) railManager.rails.Add(r);
    }

    /// <summary>The level's rules, shared with the stored level (the item lists are the very same lists).</summary>
    public void ApplyRules(LevelContentData rules)
    {
        SetBudgetFirstTime(rules.budget);
        levelRails = rules.levelRails ?? new List<RailType>();
        levelEnvs = rules.levelEnvs ?? new List<EnvType>();
        levelTrains = rules.levelTrains ?? new List<TrainType>();
        levelRailPrize = rules.rewardRails?.ToArray() ?? Array.Empty<RailType>();
        levelEnvPrize = rules.rewardEnvs?.ToArray() ?? Array.Empty<EnvType>();
        levelTrainPrize = rules.rewardTrains?.ToArray() ?? Array.Empty<TrainType>();
    }

    public void SetBudgetFirstTime(int b)
    {
        budget = b;
        startingBudget = b;
        levelUI = Objects.FindObjectOfType<LevelUI>();
        if (levelUI == null) return;
        levelUI.levelManager = this;
        levelUI.SetBudgetText();
    }

    /// <summary>Told for every rail a train enters and the rail where it stops; true when it is the target.</summary>
    public virtual bool TrainReachedTarget(Rail r)
    {
        if (r == null || r != targetRail) return false;
        reachedTrainCount++;
        if (reachedTrainCount == targetedTrainCount) EndLevel();
        return true;
    }

    public virtual void TrainCollided()
    {
        // A pass ends the run: the trains run on under the result panel, and a later touch must not turn it into a loss.
        if (_passed) return;
        levelUI?.SetEndUI(0);
    }

    public void TrainCollect()
    {
        collectedCount++;
        collectableUIManager?.OnCollected(collectedCount);
        if (collectedCount > collectableCount) collectedCount = collectableCount;
    }

    /// <summary>The reset button: the run starts over, with nothing arrived and nothing taken.</summary>
    public void Reset()
    {
        collectedCount = 0;
        reachedTrainCount = 0;
        _passed = false;
    }

    public void EndLevel()
    {
        _passed = true;
        AudioManager.instance?.Play(CelebrationSound);
        GivePrizes();
        SaveLevelData();
    }

    private void GivePrizes()
    {
        gdm ??= GameDataManager.instance;
        if (gdm == null) return;
        foreach (RailType t in levelRailPrize) gdm.AddNewPlayerRail(t);
        foreach (EnvType t in levelEnvPrize) gdm.AddNewPlayerEnvironment(t);
        foreach (TrainType t in levelTrainPrize) gdm.AddNewPlayerTrain(t);
    }

    public void SaveLevelData()
    {
        int mark = CalculateMark();
        gdm ??= GameDataManager.instance;
        if (gdm == null) return;
        gdm.SaveLevelMark(mark);
        gdm.UnlockNextLevel();
    }

    public int CalculateMark()
    {
        int mark = Mark(collectableCount, collectedCount, out float? percent);
        if (percent is float p) Log.Info("successPercent: " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        levelUI?.SetEndUI(mark);
        return mark;
    }

    /// <summary>
    /// The mark for <paramref name="collected"/> of <paramref name="count"/> collectables: the share is counted
    /// in steps of 60 ÷ count, so up to 60 collectables keep the stated marks. With more the step would be 0
    /// and even taking them all would give one star, so there the share itself counts.
    /// </summary>
    public static int Mark(int count, int collected, out float? percent)
    {
        percent = null;
        if (count < 1) return 3;
        int step = MarkSteps / count;
        float p = step > 0 ? (float)(step * collected) / MarkSteps * 100f : (float)collected / count * 100f;
        percent = p;
        if (p > 67f && p <= 100f) return 3;
        if (p > 34f && p <= 67f) return 2;
        return 1;
    }
}
