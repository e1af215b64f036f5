using System.Globalization;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// The level editor panel of the free-build scene: the level's name and budget and six lists of item kinds
/// (what the level allows, what passing it rewards). It hands the rules over as a <see cref="LevelContentData"/>
/// when the scene is saved as a level.
/// </summary>
public class LevelCreationManager : Component
{
    public const int MinBudget = 100;
    public const int MaxBudget = 5000;
    /// <summary>What a budget below <see cref="MinBudget"/> becomes (not the minimum itself).</summary>
    public const int LowBudget = 1000;

    public InputField budgetField;
    public InputField nameField;
    public GameObject replaceLevelButton;
    public RectTransform levelRailsContent;
    public RectTransform levelEnvsContent;
    public RectTransform levelTrainsContent;
    public RectTransform rewardRailsContent;
    public RectTransform rewardEnvsContent;
    public RectTransform rewardTrainsContent;
    public Template railScrollViewPrefab;
    public Template envScrollViewPrefab;
    public Template trainsScrollViewPrefab;

    /// <summary>Says under the budget field what the level will get, or why the text cannot be a budget.</summary>
    public Text budgetNote;
    /// <summary>The label of the replace button, which names the level it replaces.</summary>
    public Text replaceLabel;
    /// <summary>The toggles of the chosen rail, which belong to the editor and go with it.</summary>
    public StartEndToggles startEndToggles;
    public LevelSaveDialog saveDialog;

    public static readonly Color NoteColour = Color.Hex("#5B3A29");
    public static readonly Color ErrorColour = Color.Hex("#C0392B");

    private bool filled;
    private GameUIManager gameUIManager;

    private static CalmSceneDataManager Snapshots => GameDataManager.instance?.calmSceneDataManager;

    protected override void Awake()
    {
        budgetField?.OnValueChanged.AddListener(_ => ShowBudgetNote());
    }

    /// <summary>Each time the editor is switched on: a level opened for editing offers to be replaced.</summary>
    protected override void OnEnable()
    {
        CalmSceneDataManager snapshots = Snapshots;
        if (snapshots != null && snapshots.isLevel)
        {
            replaceLevelButton?.SetActive(true);
            if (replaceLabel != null) replaceLabel.Content = $"Replace level {snapshots.levelIndex + 1}";
        }
        ShowTogglesOfChosenRail();
    }

    protected override void OnDisable() => startEndToggles?.HideToggles();

    protected override void Start()
    {
        FillFromEditedLevel();
        ShowBudgetNote();
    }

    // ----- the six lists

    public void AddNewLevelRailToList() => AddRow(railScrollViewPrefab, levelRailsContent);

    public void AddNewRewardRailToList() => AddRow(railScrollViewPrefab, rewardRailsContent);

    public void AddNewLevelEnvsToList() => AddRow(envScrollViewPrefab, levelEnvsContent);

    public void AddNewRewardEnvToList() => AddRow(envScrollViewPrefab, rewardEnvsContent);

    public void AddNewLevelTrainToList() => AddRow(trainsScrollViewPrefab, levelTrainsContent);

    public void AddNewRewardTrainToList() => AddRow(trainsScrollViewPrefab, rewardTrainsContent);

    private static GameObject AddRow(Template row, RectTransform container) =>
        row == null || container == null ? null : UiContainers.AddCopy(row, container);

    private List<RailType> GetChoosenRails() => Collect<RailChooseViewObject, RailType>(levelRailsContent, r => r.railType);

    private List<RailType> GetRewardRails() => Collect<RailChooseViewObject, RailType>(rewardRailsContent, r => r.railType);

    private List<EnvType> GetChoosenEnvs() => Collect<EnvChooseViewObject, EnvType>(levelEnvsContent, r => r.envType);

    private List<EnvType> GetRewardEnvs() => Collect<EnvChooseViewObject, EnvType>(rewardEnvsContent, r => r.envType);

    public List<TrainType> GetChoosenTrains() => Collect<TrainChooseViewObject, TrainType>(levelTrainsContent, r => r.trainType);

    private List<TrainType> GetRewardTrains() => Collect<TrainChooseViewObject, TrainType>(rewardTrainsContent, r => r.trainType);

    /// <summary>The items of the rows of a list, in row order; a removed row has left already.</summary>
    private static List<T> Collect<TRow, T>(RectTransform container, Func<TRow, T> item) where TRow : Component
    {
        var list = new List<T>();
        if (container == null) return list;
        foreach (Transform child in container.Transform.Children)
        {
            if (child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf) continue;
            TRow row = child.GameObject.GetComponent<TRow>();
            if (row != null) list.Add(item(row));
        }
        return list;
    }

    // ----- the budget

    /// <summary>The budget field's text as a whole number, when it is one.</summary>
    public bool TryReadBudget(out int budget) =>
        int.TryParse((budgetField?.Text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out budget);

    /// <summary>The budget from the field, kept in range; it changes nothing. Text that is no whole number counts as <see cref="LowBudget"/>.</summary>
    public int SetBudget()
    {
        if (!TryReadBudget(out int a)) return LowBudget;
        if (a > MaxBudget) return MaxBudget;
        if (a < MinBudget) return LowBudget;
        return a;
    }

    /// <summary>Tells the designer what the typed budget gives, so the kept-in-range value is never a surprise.</summary>
    public void ShowBudgetNote()
    {
        if (budgetNote == null) return;
        string text = budgetField?.Text ?? "";
        bool readable = TryReadBudget(out int a);
        budgetNote.Color = readable || text.Trim().Length == 0 ? NoteColour : ErrorColour;
        budgetNote.Content = !readable
            ? (text.Trim().Length == 0 ? $"Type the budget: {MinBudget} to {MaxBudget} leaves" : "The budget must be a whole number")
            : a > MaxBudget ? $"Above {MaxBudget}: the level gets {MaxBudget}"
            : a < MinBudget ? $"Below {MinBudget}: the level gets {LowBudget}"
            : $"The level gets {a}";
    }

    /// <summary>Marks the budget field as wrong, so the designer sees why nothing was saved.</summary>
    public void ShowBudgetError()
    {
        if (budgetNote == null) return;
        budgetNote.Color = ErrorColour;
        budgetNote.Content = $"The budget must be a whole number from {MinBudget} to {MaxBudget}";
    }

    // ----- handing over

    /// <summary>The rules as the panel shows them.</summary>
    public LevelContentData GetLevelContentData() => new()
    {
        levelName = nameField?.Text ?? "",
        budget = SetBudget(),
        levelRails = GetChoosenRails(),
        rewardRails = GetRewardRails(),
        levelEnvs = GetChoosenEnvs(),
        rewardEnvs = GetRewardEnvs(),
        levelTrains = GetChoosenTrains(),
        rewardTrains = GetRewardTrains(),
    };

    /// <summary>Saves the scene as a level: -1 adds a new one, any other position replaces that level.</summary>
    public void SaveLevel(int index)
    {
        if (saveDialog != null) saveDialog.Save(this, index);
    }

    // ----- a level opened for editing

    /// <summary>
    /// A level opened for editing brings its rules into the panel, so that replacing it keeps what the designer
    /// does not change.
    /// </summary>
    private void FillFromEditedLevel()
    {
        if (filled) return;
        filled = true;
        CalmSceneDataManager snapshots = Snapshots;
        List<LevelData> levels = GameDataManager.instance?.levels;
        if (snapshots == null || !snapshots.isLevel || levels == null) return;
        if (snapshots.levelIndex < 0 || snapshots.levelIndex >= levels.Count) return;
        LevelContentData rules = levels[snapshots.levelIndex]?.levelContent;
        if (rules == null) return;
        Fill(rules);
    }

    /// <summary>Shows a level's rules in the panel.</summary>
    public void Fill(LevelContentData rules)
    {
        nameField?.SetTextWithoutNotify(rules.levelName ?? "");
        budgetField?.SetTextWithoutNotify(rules.budget.ToString(CultureInfo.InvariantCulture));
        AddRows<RailChooseViewObject, RailType>(railScrollViewPrefab, levelRailsContent, rules.levelRails);
        AddRows<EnvChooseViewObject, EnvType>(envScrollViewPrefab, levelEnvsContent, rules.levelEnvs);
        AddRows<TrainChooseViewObject, TrainType>(trainsScrollViewPrefab, levelTrainsContent, rules.levelTrains);
        AddRows<RailChooseViewObject, RailType>(railScrollViewPrefab, rewardRailsContent, rules.rewardRails);
        AddRows<EnvChooseViewObject, EnvType>(envScrollViewPrefab, rewardEnvsContent, rules.rewardEnvs);
        AddRows<TrainChooseViewObject, TrainType>(trainsScrollViewPrefab, rewardTrainsContent, rules.rewardTrains);
        ShowBudgetNote();
    }

    private static void AddRows<TRow, T>(Template row, RectTransform container, List<T> items) where TRow : ChooseViewObject<T> where T : struct, Enum
    {
        foreach (T item in items ?? [])
            AddRow(row, container)?.GetComponent<TRow>()?.Choose(item);
    }

    // ----- the chosen rail's toggles go with the editor

    private void ShowTogglesOfChosenRail()
    {
        if (startEndToggles == null) return;
        gameUIManager ??= Objects.FindObjectOfType<GameUIManager>();
        Rail rail = gameUIManager?.GetChoosed()?.GetComponent<Rail>();
        if (rail != null && gameUIManager.levelCreatingMode) startEndToggles.SetToggles(rail);
        else startEndToggles.HideToggles();
    }
}
