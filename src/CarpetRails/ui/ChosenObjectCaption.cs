using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.UI;

/// <summary>
/// The caption at the top of the game screen that always says what is chosen: a piece, a train, a scenery
/// object, a whole group of rails, or nothing (with a hint of what to do).
/// </summary>
public class ChosenObjectCaption : Component
{
    /// <summary>What choosing is called on this input path: a click with the mouse, a tap on the touch screen.</summary>
    public static string Press => Application.IsAndroid ? "tap" : "click";

    // The captions are read every frame: each is made once for each input path, not anew every time.
    private static readonly (string click, string tap) nothingChosen = Both(p => $"Nothing chosen: {p} a piece, or drag one from the bar");
    private static readonly (string click, string tap) trainsRunning = Both(p => $"The trains are running: {p} a switch, then the change-way button");
    private static readonly (string click, string tap) chooseOwnEnd = Both(p => $"Choose an end of this piece: {p} a lit one" + CancelHintFor(p));
    private static readonly (string click, string tap) chooseOtherEnd = Both(p => $"Choose where it goes: {p} a lit end" + CancelHintFor(p));

    public static string NothingChosen => Pick(nothingChosen);
    public static string TrainsRunning => Pick(trainsRunning);
    public static string TrainsAtRest => "The trains have stopped: back to the start puts them back";
    public static string TrainsPaused => "The trains are paused: play goes on, back to the start builds again";
    public static string ChooseOwnEnd => Pick(chooseOwnEnd);
    public static string ChooseOtherEnd => Pick(chooseOtherEnd);

    private static string CancelHintFor(string press) => press == "tap" ? "" : " (Esc cancels)";
    private static (string, string) Both(Func<string, string> caption) => (caption("click"), caption("tap"));
    private static string Pick((string click, string tap) c) => Application.IsAndroid ? c.tap : c.click;

    // What was chosen when the caption was last made, so it is made again only when that changes.
    private GameObject _describedChosen;
    private int _describedCount = -1;
    private string _described;

    public GameUIManager uiManager;
    public Text text;
    public Image dot;

    private static readonly Color RailDot = Color.Hex("#F2994A");
    private static readonly Color TrainDot = Color.Hex("#56CCF2");
    private static readonly Color OtherDot = Color.Hex("#6FCF97");
    private static readonly Color NoDot = Color.Hex("#E0D2C0");

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (uiManager == null || text == null) return;
        (string caption, Color colour) = Describe();
        text.Content = caption;
        if (dot != null) dot.Color = colour;
    }

    private (string, Color) Describe()
    {
        // While points are offered the next press picks one: the caption says which, above anything chosen.
        RailManager rails = uiManager.railManager;
        if (rails != null && rails.startChoosePointForExistingConnection) return (ChooseOtherEnd, RailDot);
        if (rails != null && rails.startChoosePointForConnection) return (ChooseOwnEnd, RailDot);
        if (uiManager.isMultiple && uiManager.interactibles != null)
        {
            int count = uiManager.interactibles.Count;
            if (_describedChosen != null || _describedCount != count || _described == null)
            {
                _describedChosen = null;
                _describedCount = count;
                _described = $"Chosen: a group of {count} rails";
            }
            return (_described, RailDot);
        }
        GameObject chosen = uiManager.GetChoosed();
        if (chosen == null)
        {
            TrainManager trains = uiManager.trainManager;
            if (trains == null || !trains.isStarted) return (NothingChosen, NoDot);
            if (!uiManager.isPlaying) return (TrainsPaused, NoDot);
            // Play is still pressed, but every train has come to the end of its track (or met another).
            return (trains.AnyTrainMoving() ? TrainsRunning : TrainsAtRest, NoDot);
        }
        InteractibleBase what = chosen.GetComponent<InteractibleBase>();
        if (chosen != _describedChosen || _describedCount != -1 || _described == null)
        {
            _describedChosen = chosen;
            _describedCount = -1;
            _described = what switch
            {
                Rail rail => "Chosen: " + RailName(rail),
                Train train => "Chosen: " + TrainName(train),
                _ => "Chosen: " + PlainName(chosen.Name),
            };
        }
        return (_described, what switch { Rail => RailDot, Train => TrainDot, _ => OtherDot });
    }

    private static string RailName(Rail rail) =>
        GameDataManager.instance?.allRails.Find(r => r.railType == rail.railType)?.name ?? rail.railType + " rail";

    private static string TrainName(Train train) =>
        GameDataManager.instance?.allTrains.Find(t => t.trainType == train.trainType)?.name ?? "a train";

    /// <summary>An object's name without the copy and id marks the scene adds to it.</summary>
    private static string PlainName(string name)
    {
        string plain = name.Replace("(Clone)", "").Trim();
        int mark = plain.LastIndexOf('_');
        if (mark > 0 && uint.TryParse(plain[(mark + 1)..], out _)) plain = plain[..mark];
        return plain;
    }
}
