using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// A level that the player chose to edit from the level list. The free-build scene opens with the level editor
/// on, and every object is movable there; the rails that the level fixes keep that as a mark, shown by their
/// Movable toggle and given back to them in the stored level, so replacing the level never frees them silently.
/// </summary>
public class EditedLevel : Component
{
    public GameUIManager uiManager;

    /// <summary>The rails that the stored level fixes, movable while the level is edited.</summary>
    private readonly HashSet<Rail> fixedRails = new();

    private static CalmSceneDataManager Snapshots => GameDataManager.instance?.calmSceneDataManager;

    /// <summary>An existing level is being edited in this scene.</summary>
    public static bool IsEditing => Snapshots is { isLevel: true };

    protected override void Start()
    {
        if (uiManager == null || !IsEditing) return;
        MarkFixedRails(Snapshots.LoadingScene);
        if (!uiManager.levelCreatingMode) uiManager.ToggleLevelCreationUI();
    }

    private void MarkFixedRails(CalmSceneData level)
    {
        RailManager rails = Objects.FindObjectOfType<RailManager>();
        if (level?.railsData == null || rails == null) return;
        foreach (Rail rail in rails.GetRails())
            if (level.railsData.Exists(r => r != null && r.id == rail.index && r.isStatic)) fixedRails.Add(rail);
    }

    /// <summary>Whether the level fixes the rail: its own flag, or the mark it carries while edited.</summary>
    public bool IsFixed(Rail rail) => rail.isStatic || (IsEditing && fixedRails.Contains(rail));

    /// <summary>Fixes or frees a rail for play. While a level is edited the rail stays movable and only its mark changes.</summary>
    public void SetFixed(Rail rail, bool value)
    {
        if (!IsEditing)
        {
            rail.isStatic = value;
            return;
        }
        if (value) fixedRails.Add(rail);
        else fixedRails.Remove(rail);
    }

    /// <summary>Runs the snapshot with the marked rails fixed, then lets them move again.</summary>
    public void WithMarksApplied(Action snapshot)
    {
        var applied = new List<Rail>();
        foreach (Rail rail in fixedRails)
        {
            if (!Objects.Exists(rail) || rail.isStatic) continue;
            rail.isStatic = true;
            applied.Add(rail);
        }
        try
        {
            snapshot();
        }
        finally
        {
            foreach (Rail rail in applied) rail.isStatic = false;
        }
    }
}
