using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.UI;

/// <summary>
/// The keyboard of the game screen on the desktop path. Each key presses the on-screen button it stands for,
/// through that button's own click list, and only while the button is shown and usable, so a key can never do
/// what the screen would not let the player do. Esc steps back one thing at a time, F1 or ? opens the list of
/// keys and mouse gestures, which is read from this same map.
/// </summary>
public class GameKeyMap : Component
{
    /// <summary>One entry of the map: the keys as the player reads them, what they do, and how.</summary>
    public sealed class Shortcut
    {
        public string keys;
        public string does;
        public Func<bool> pressed;
        /// <summary>Whether the action can be taken now (its button shown and usable).</summary>
        public Func<bool> usable;
        public Action act;
        /// <summary>Said when the key is pressed while the action cannot be taken; null says nothing.</summary>
        public string unavailable;
    }

    /// <summary>A mouse gesture or camera key of this screen, listed beside the keys.</summary>
    public readonly record struct Gesture(string how, string does);

    public GameUIManager uIManager;
    public GameControllUI controls;
    public ShortcutOverlay overlay;
    public RailManager railManager;
    public ObjectPlacementManager placementManager;
    public ObjectChooser objectChooser;
    public TrainManager trainManager;
    public HistoryButtons history;

    private readonly List<Shortcut> _map = new();
    // A drop given up while the card is still held: the lock stays until the button is let go, or the
    // drag's next step would lay a new piece at once.
    private bool _holdLockUntilRelease;

    public IReadOnlyList<Shortcut> Shortcuts => _map;

    public static readonly Gesture[] Gestures =
    {
        new("Click a piece", "choose it; click it again to choose its whole track"),
        new("Click the carpet", "let go of the choice"),
        new("Drag a card out of the bar", "lay the piece, scenery or train where you let go"),
        new("Click a rail card", "join a new piece to the chosen rail"),
        new("Click a train card", "put the train on the chosen rail"),
        new("Click a lit point", "pick the end to join while points are offered"),
        new("Right-drag", "turn the view"),
        new("Mouse wheel", "zoom in and out"),
        new("W A S D or arrow keys", "move the view"),
    };

    protected override void Start()
    {
        uIManager ??= Objects.FindObjectOfType<GameUIManager>();
        controls ??= Objects.FindObjectOfType<GameControllUI>();
        railManager = Objects.FindObjectOfType<RailManager>();
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
        trainManager = Objects.FindObjectOfType<TrainManager>();
        Build();
        overlay?.Fill(_map, Gestures);
        // Said once as the screen opens, so that a desktop player learns where the keys are listed.
        if (Application.IsDesktop) uIManager?.TellPlayer(KeysNotice);
    }

    public const string KeysNotice = "F1 or ? lists every key and mouse gesture";

    private static bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    private static bool Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static Func<bool> Key(params KeyCode[] keys) => () => !Ctrl && keys.Any(Input.GetKeyDown);

    private static Func<bool> CtrlKey(KeyCode key) => () => Ctrl && Input.GetKeyDown(key);

    /// <summary>A button the player could press now: on the screen and taking clicks.</summary>
    public static bool Pressable(Button b) => b != null && b.GameObject.ActiveInHierarchy && b.IsInteractable();

    private static void Press(Button b) => b.OnClick.Invoke();

    private void Add(string keys, string does, Func<bool> pressed, Button button, string unavailable) =>
        _map.Add(new Shortcut { keys = keys, does = does, pressed = pressed, usable = () => Pressable(button), act = () => Press(button), unavailable = unavailable });

    private void Build()
    {
        GameUIManager ui = uIManager;
        _map.Clear();
        _map.Add(new Shortcut
        {
            keys = "F1 or ?", does = "show or hide this list", pressed = () => Input.GetKeyDown(KeyCode.F1) || Input.inputString.Contains('?'),
            usable = () => overlay != null, act = () => overlay.Toggle(),
        });
        _map.Add(new Shortcut
        {
            keys = "Esc", does = "cancel a pick or a drop, then let go of the choice, then open the menu",
            pressed = Key(KeyCode.Escape), usable = () => true, act = StepBack,
        });
        Add("Delete or Backspace", "delete the chosen object", Key(KeyCode.Delete, KeyCode.Backspace), ui.deleteButton, "Delete: choose something first");
        Add("R", "turn the chosen object", Key(KeyCode.R), ui.rotateButton, "Turn: only a loose piece or scenery turns");
        Add("F", "flip the chosen rail", Key(KeyCode.F), ui.flipButton, "Flip: choose a rail first");
        Add("Space", "play or pause the trains", Key(KeyCode.Space), ui.playStopButton, "Play: put a train on a rail first");
        Add("C", "change the camera", Key(KeyCode.C), ui.camerasButton, "Camera: hide the bar or press play first");
        Add("V", "ride in the chosen train's cab, and back", Key(KeyCode.V), ui.cabViewButton, "Cab view: hide the bar or press play first");
        for (int i = 1; i <= 3; i++)
        {
            SpeedType speed = (SpeedType)(i - 1);
            KeyCode key = KeyCode.Alpha0 + i;
            _map.Add(new Shortcut
            {
                keys = i.ToString(System.Globalization.CultureInfo.InvariantCulture), does = $"train speed x{i}", pressed = Key(key),
                usable = () => Pressable(ui.trainSpeedButton) && trainManager != null, act = () => SetSpeed(speed),
            });
        }
        Add("Home", "put the trains back at the start", Key(KeyCode.Home), ui.resetButton, "Back to the start: press play first");
        Add("Ctrl+S", "save the layout", CtrlKey(KeyCode.S), ui.saveButton, null);
        // Ctrl+Shift+Z is read before Ctrl+Z, which it contains.
        _map.Add(new Shortcut
        {
            keys = "Ctrl+Y or Ctrl+Shift+Z", does = "redo what was undone",
            pressed = () => Ctrl && (Input.GetKeyDown(KeyCode.Y) || (Shift && Input.GetKeyDown(KeyCode.Z))),
            usable = () => history != null && Pressable(history.redoButton), act = () => history.RedoButtonClick(),
            unavailable = HistoryButtons.NothingToRedo,
        });
        _map.Add(new Shortcut
        {
            keys = "Ctrl+Z", does = "undo the last building step", pressed = () => Ctrl && !Shift && Input.GetKeyDown(KeyCode.Z),
            usable = () => history != null && Pressable(history.undoButton), act = () => history.UndoButtonClick(),
            unavailable = HistoryButtons.NothingToUndo,
        });
    }

    protected override void Update()
    {
        if (_holdLockUntilRelease && !Input.GetMouseButton(0))
        {
            _holdLockUntilRelease = false;
            if (uIManager != null) uIManager.buttonLock = false;
        }
        if (!Application.IsDesktop || TextFieldHasFocus()) return;
        if ((overlay == null || !overlay.IsOpen) && ScreenCovered(uIManager?.pauseButton)) return;
        foreach (Shortcut s in _map)
        {
            if (!s.pressed()) continue;
            if (s.usable()) s.act();
            else if (s.unavailable != null) uIManager?.TellPlayer(s.unavailable);
            return;
        }
    }

    private readonly List<RaycastResult> _hits = new();

    /// <summary>
    /// Whether a panel lies over the whole screen (a level's result, a question): then the menu button, which
    /// always stands at the corner, is out of the pointer's reach, and the keys must not act beneath the panel.
    /// </summary>
    public bool ScreenCovered(Button menuButton)
    {
        EventSystem events = EventSystem.Current;
        if (menuButton == null || events == null || !menuButton.GameObject.ActiveInHierarchy) return false;
        _hits.Clear();
        events.RaycastAll(menuButton.GameObject.GetComponent<RectTransform>().ScreenRect.Center, _hits);
        return _hits.Count > 0 && !_hits[0].GameObject.Transform.IsChildOf(menuButton.Transform);
    }

    /// <summary>Typing into a field (a level's name, a budget) must never also act on the scene.</summary>
    public static bool TextFieldHasFocus()
    {
        GameObject selected = EventSystem.Current?.CurrentSelectedGameObject;
        return selected != null && selected.GetComponent<InputField>() is { IsFocused: true };
    }

    // ----- the steps behind single keys

    /// <summary>Esc: one step back, the most recent thing first.</summary>
    private void StepBack()
    {
        if (overlay != null && overlay.IsOpen)
        {
            overlay.Toggle();
            return;
        }
        if (uIManager?.cameras != null && uIManager.cameras.InCabView)
        {
            uIManager.cameras.LeaveCabView();
            return;
        }
        if (railManager != null && railManager.IsPicking)
        {
            railManager.CancelPicking();
            return;
        }
        if (placementManager != null && placementManager.isPlacing)
        {
            bool held = Input.GetMouseButton(0);
            placementManager.CancelPlacement();
            if (held && uIManager != null)
            {
                uIManager.buttonLock = true;
                _holdLockUntilRelease = true;
            }
            return;
        }
        if (controls != null && controls.isShowing)
        {
            controls.TogglePanel();
            return;
        }
        if (uIManager != null && !uIManager.buttonLock && (uIManager.interactible != null || uIManager.isMultiple))
        {
            if (objectChooser != null) objectChooser.Choose(null);
            else uIManager.SetUI(null);
            return;
        }
        if (uIManager != null && Pressable(uIManager.pauseButton)) Press(uIManager.pauseButton);
    }

    /// <summary>A number key presses the speed button until the speed it names is set.</summary>
    private void SetSpeed(SpeedType speed)
    {
        for (int i = 0; i < 3 && trainManager.speedType != speed; i++) Press(uIManager.trainSpeedButton);
    }

    private static void AudioClick() => Audio.AudioManager.instance?.Play(GameUIManager.ClickSound);
}
