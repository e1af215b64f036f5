using System.Globalization;
using System.Text;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// Keeps free build from throwing away work: leaving (back to the menu, or starting again) with changes since
/// the scene opened or was last saved asks whether to save first, leave without saving, or stay.
/// </summary>
public class LeaveGuard : Component
{
    public const string Question = "Save your layout before you leave?";
    public const string EditorQuestion = "Leave the level editor? Changes since the last save of the level are lost.";

    public ScreenshotHandler screenshots;
    public ConfirmDialog confirm;

    private string _saved;
    private bool _baselineTaken;

    protected override void Start()
    {
        screenshots ??= Objects.FindObjectOfType<ScreenshotHandler>();
        if (screenshots != null) screenshots.Saved += OnSaved;
    }

    protected override void OnDestroy()
    {
        if (screenshots != null) screenshots.Saved -= OnSaved;
    }

    // After every first-active step of the scene: the replayed layout and the laid carpet are all there.
    protected override void LateUpdate()
    {
        if (_baselineTaken) return;
        _baselineTaken = true;
        _saved = Fingerprint();
    }

    private void OnSaved(ScreenshotHandler.SaveOutcome _) => _saved = Fingerprint();

    /// <summary>Whether the layout differs from the one the scene opened with or last saved.</summary>
    public bool HasUnsavedChanges => _baselineTaken && Fingerprint() != _saved;

    /// <summary>Leaves at once when nothing would be lost; else asks first.</summary>
    public void RequestLeave(Action leave)
    {
        if (!HasUnsavedChanges || confirm == null)
        {
            leave();
            return;
        }
        bool editingLevel = GameDataManager.instance?.calmSceneDataManager?.isLevel == true;
        if (editingLevel)
        {
            confirm.Ask(EditorQuestion,
                new ConfirmDialog.Choice("Leave", ConfirmDialog.Danger, leave),
                new ConfirmDialog.Choice("Stay", ConfirmDialog.Calm, null));
            return;
        }
        confirm.Ask(Question,
            new ConfirmDialog.Choice("Save and leave", ConfirmDialog.Go, () =>
            {
                if (screenshots != null) screenshots.TakeScreenshot(leave);
                else leave();
            }),
            new ConfirmDialog.Choice("Leave without saving", ConfirmDialog.Danger, leave),
            new ConfirmDialog.Choice("Stay", ConfirmDialog.Calm, null));
    }

    /// <summary>
    /// What a slot would record, as text: kinds, ids and placements (to a hundredth) of the rails, scenery and
    /// trains, and the carpet. Running trains do not count; their standing places do.
    /// </summary>
    public static string Fingerprint()
    {
        CalmSceneData s = CalmSceneDataManager.MakeSnapshot(level: false);
        var b = new StringBuilder();
        foreach (RailSaveData r in s.railsData)
            b.Append('R').Append((int)r.railType).Append(':').Append(r.id).Append(V(r.position)).Append(V(r.rotation)).Append(V(r.scale)).Append(r.isStart).Append(r.isEnd).Append(';');
        foreach (EnvSaveData e in s.envsData) b.Append('E').Append((int)e.envType).Append(V(e.position)).Append(V(e.rotation)).Append(';');
        foreach (TrainSaveData t in s.trainsData) b.Append('T').Append((int)t.trainType).Append(':').Append(t.startingRailId).Append(';');
        b.Append('P').Append((int)s.playgroundData.playgroundType);
        return b.ToString();
    }

    private static string V(Vector3Ser v) => v == null ? "()" : string.Create(CultureInfo.InvariantCulture, $"({v.x:F2},{v.y:F2},{v.z:F2})");
}
