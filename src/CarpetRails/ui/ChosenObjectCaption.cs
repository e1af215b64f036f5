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

    public static string NothingChosen => $"Nothing chosen: {Press} a piece, or drag one from the bar";
    public static string TrainsRunning => $"The trains are running: {Press} a switch, then the change-way button";
    public static string TrainsAtRest => "The trains have stopped: back to the start puts them back";
    public static string TrainsPaused => "The trains are paused: play goes on, back to the start builds again";
    public static string ChooseOwnEnd => $"Choose an end of this piece: {Press} a lit one" + CancelHint;
    public static string ChooseOtherEnd => $"Choose where it goes: {Press} a lit end" + CancelHint;

    private static string CancelHint => Application.IsAndroid ? "" : " (Esc cancels)";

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
            return ($"Chosen: a group of {uiManager.interactibles.Count} rails", RailDot);
        GameObject chosen = uiManager.GetChoosed();
        if (chosen == null)
        {
            TrainManager trains = uiManager.trainManager;
            if (trains == null || !trains.isStarted) return (NothingChosen, NoDot);
            if (!uiManager.isPlaying) return (TrainsPaused, NoDot);
            // Play is still pressed, but every train has come to the end of its track (or met another).
            return (trains.AnyTrainMoving() ? TrainsRunning : TrainsAtRest, NoDot);
        }
        return chosen.GetComponent<InteractibleBase>() switch
        {
            Rail rail => ("Chosen: " + RailName(rail), RailDot),
            Train train => ("Chosen: " + TrainName(train), TrainDot),
            _ => ("Chosen: " + PlainName(chosen.Name), OtherDot),
        };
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
