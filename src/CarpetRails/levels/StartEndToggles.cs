using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// The level editor's three switches of the chosen rail: it is where the trains start, it is the target, and
/// the player of the level may move it. Each writes straight to the rail; the snapshot of the level takes them.
/// </summary>
public class StartEndToggles : Component
{
    private GameUIManager gameUIManager;
    public Toggle start;
    public Toggle end;
    public Toggle isNotStatic;
    /// <summary>The row that holds the toggles, shown and hidden with them.</summary>
    public GameObject card;
    /// <summary>Takes the toggles' place while no rail is chosen.</summary>
    public GameObject hint;
    /// <summary>Keeps the fixed marks of a level opened for editing, whose rails all stay movable.</summary>
    public EditedLevel editedLevel;

    private GameUIManager UI => gameUIManager ??= Objects.FindObjectOfType<GameUIManager>();

    protected override void Start() => gameUIManager ??= Objects.FindObjectOfType<GameUIManager>();

    /// <summary>Shows the toggles with the rail's marks; a toggle that changes writes the same value back.</summary>
    public void SetToggles(Rail r)
    {
        ShowToggles();
        if (r == null) return;
        if (isNotStatic != null) isNotStatic.IsOn = !IsFixed(r);
        if (start != null) start.IsOn = r.isStart;
        if (end != null) end.IsOn = r.isEnd;
    }

    public void ShowToggles() => SetShown(true);

    public void HideToggles() => SetShown(false);

    private void SetShown(bool shown)
    {
        card?.SetActive(shown);
        hint?.SetActive(!shown);
        start?.GameObject.SetActive(shown);
        end?.GameObject.SetActive(shown);
        isNotStatic?.GameObject.SetActive(shown);
    }

    private Rail ChosenRail => UI?.GetChoosed()?.GetComponent<Rail>();

    public void StartToggleValueChanged()
    {
        Rail rail = ChosenRail;
        if (rail != null) rail.isStart = start.IsOn;
    }

    public void EndToggleValueChanged()
    {
        Rail rail = ChosenRail;
        if (rail != null) rail.isEnd = end.IsOn;
    }

    public void IsStaticToggleValueChanged()
    {
        Rail rail = ChosenRail;
        if (rail == null) return;
        bool wasStatic = rail.isStatic;
        if (editedLevel != null) editedLevel.SetFixed(rail, !isNotStatic.IsOn);
        else rail.isStatic = !isNotStatic.IsOn;
        // A rail the player fixed loses its delete, turn and flip buttons at once, and gets them back when freed.
        if (wasStatic != rail.isStatic && UI != null && !UI.buttonLock) UI.SetUI(rail.GameObject);
    }

    private bool IsFixed(Rail r) => editedLevel != null ? editedLevel.IsFixed(r) : r.isStatic;
}
