using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.History;

namespace CarpetRails.UI;

/// <summary>
/// The undo and redo buttons of the game screen: shown while building, never while the trains run, and
/// usable only when there is a step to take. A refused step (a level's budget cannot pay for it) says why.
/// </summary>
public class HistoryButtons : Component
{
    public const string NothingToUndo = "Nothing to undo";
    public const string NothingToRedo = "Nothing to redo";

    public Button undoButton;
    public Button redoButton;
    public BuildHistory history;
    public GameUIManager uIManager;

    protected override void Start()
    {
        history ??= Objects.FindObjectOfType<BuildHistory>();
        uIManager ??= Objects.FindObjectOfType<GameUIManager>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool building = history != null && history.IsBuilding;
        Show(undoButton, building, history != null && history.CanUndo);
        Show(redoButton, building, history != null && history.CanRedo);
    }

    private static void Show(Button b, bool shown, bool usable)
    {
        if (b == null) return;
        if (b.GameObject.ActiveSelf != shown) b.GameObject.SetActive(shown);
        b.Interactable = usable;
    }

    public void UndoButtonClick() => Step(undo: true);

    public void RedoButtonClick() => Step(undo: false);

    private void Step(bool undo)
    {
        if (history == null || uIManager == null || uIManager.buttonLock) return;
        if (undo ? !history.CanUndo : !history.CanRedo)
        {
            uIManager.TellPlayer(undo ? NothingToUndo : NothingToRedo);
            return;
        }
        Audio.AudioManager.instance?.Play(GameUIManager.ClickSound);
        // A step a level's budget cannot pay for is refused; the budget says so on the screen.
        if (undo) history.Undo();
        else history.Redo();
    }
}
