using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Levels;

/// <summary>
/// Saving the scene as a level from the editor: a budget that is no whole number stops the save; a level that
/// cannot be passed (no end rail, no train) is saved only when the designer says so; afterwards the panel says
/// where the level now is in the level list.
/// </summary>
public class LevelSaveDialog : Component
{
    public const string NoEndRail = "no end rail";
    public const string NoTrain = "no train";
    /// <summary>How the save file's writer begins its message when the file could not be written.</summary>
    public const string GameNotSaved = "Game not saved";

    /// <summary>The question over the panel, with its two answers.</summary>
    public GameObject question;
    public Text questionText;
    public Button saveAnywayButton;
    public Button goBackButton;
    /// <summary>The line at the foot of the panel that tells what the last save did.</summary>
    public Text status;
    /// <summary>Gives a level opened for editing its fixed rails back in the snapshot.</summary>
    public EditedLevel editedLevel;

    private RailManager railManager;
    private TrainManager trainManager;
    private LevelCreationManager pendingEditor;
    private int pendingIndex;

    public static readonly Color DoneColour = Color.Hex("#1E8449");

    protected override void Awake()
    {
        saveAnywayButton?.OnClick.AddListener(SaveAnyway);
        goBackButton?.OnClick.AddListener(GoBack);
    }

    protected override void Start() => FindPartners();

    private void FindPartners()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        trainManager ??= Objects.FindObjectOfType<TrainManager>();
    }

    /// <summary>Whether the question is waiting for an answer.</summary>
    public bool IsAsking => question != null && question.ActiveSelf;

    /// <summary>Saves the editor's level: -1 as a new level, any other position in place of that level.</summary>
    public void Save(LevelCreationManager editor, int index)
    {
        FindPartners();
        if (!editor.TryReadBudget(out _))
        {
            editor.ShowBudgetError();
            Say("Not saved: the budget must be a whole number", LevelCreationManager.ErrorColour);
            return;
        }
        List<string> missing = WhyItCannotBePassed();
        if (missing.Count > 0)
        {
            pendingEditor = editor;
            pendingIndex = index;
            if (questionText != null)
                questionText.Content = $"This level cannot be passed: it has {string.Join(" and ", missing)}. Save it anyway?";
            question?.SetActive(true);
            return;
        }
        Store(editor, index);
    }

    /// <summary>What a run of the level would lack: a target rail and a train to reach it.</summary>
    public List<string> WhyItCannotBePassed()
    {
        FindPartners();
        var missing = new List<string>();
        if (railManager == null || !railManager.GetRails().Exists(r => r != null && !r.IsDestroyed && r.isEnd)) missing.Add(NoEndRail);
        if (trainManager == null || !trainManager.trains.Exists(t => t != null && !t.IsDestroyed)) missing.Add(NoTrain);
        return missing;
    }

    public void SaveAnyway()
    {
        question?.SetActive(false);
        if (pendingEditor != null) Store(pendingEditor, pendingIndex);
        pendingEditor = null;
    }

    public void GoBack()
    {
        question?.SetActive(false);
        pendingEditor = null;
        Say("Not saved", LevelCreationManager.NoteColour);
    }

    private void Store(LevelCreationManager editor, int index)
    {
        GameDataManager store = GameDataManager.instance;
        CalmSceneDataManager snapshots = store?.calmSceneDataManager;
        if (snapshots == null) return;
        LevelContentData rules = editor.GetLevelContentData();
        // The store tells nothing back: what it logged while saving says whether the file was written.
        string notWritten = null;
        void Watch(LogEntry e)
        {
            if (e.Level == LogLevel.Error && e.Message.StartsWith(GameNotSaved, StringComparison.Ordinal)) notWritten = e.Message;
        }
        EngineLog log = World.CurrentOrNull?.Log;
        if (log != null) log.Written += Watch;
        try
        {
            if (editedLevel != null) editedLevel.WithMarksApplied(() => snapshots.SaveLevelSceneData(rules, index));
            else snapshots.SaveLevelSceneData(rules, index);
        }
        finally
        {
            if (log != null) log.Written -= Watch;
        }

        // Where the rules now stand in the level list; nowhere when the store refused the position.
        int at = store.levels.FindIndex(l => l != null && l.levelContent == rules);
        if (at < 0)
        {
            Say(index < 0 ? "Not saved" : $"Not saved: level {index + 1} is not one of your levels", LevelCreationManager.ErrorColour);
            return;
        }
        int number = at + 1;
        if (notWritten != null)
        {
            Say($"Level {number} kept until you quit, but the game could not be written", LevelCreationManager.ErrorColour);
            return;
        }
        Say(index < 0 ? $"Saved as level {number}" : $"Level {number} replaced", DoneColour);
    }

    private void Say(string text, Color colour)
    {
        if (status == null) return;
        status.Content = text;
        status.Color = colour;
    }
}
