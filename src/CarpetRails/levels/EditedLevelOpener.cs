using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// When the free-build scene starts with a level that the player chose to edit from the level list: the
/// level editor opens, and the rails that the level fixes are fixed again. The replay leaves every object
/// movable; without their marks, replacing the level would silently free the rails the designer had fixed.
/// Each can be freed again with its Movable toggle.
/// </summary>
public class EditedLevelOpener : Component
{
    public GameUIManager uiManager;

    protected override void Start()
    {
        CalmSceneDataManager snapshots = GameDataManager.instance?.calmSceneDataManager;
        if (uiManager == null || snapshots == null || !snapshots.isLevel) return;
        RestoreFixedRails(snapshots.LoadingScene);
        if (!uiManager.levelCreatingMode) uiManager.ToggleLevelCreationUI();
    }

    private static void RestoreFixedRails(CalmSceneData level)
    {
        RailManager rails = Objects.FindObjectOfType<RailManager>();
        if (level?.railsData == null || rails == null) return;
        foreach (Rail rail in rails.GetRails())
        {
            RailSaveData record = level.railsData.Find(r => r != null && r.id == rail.index);
            if (record != null && record.isStatic) rail.isStatic = true;
        }
    }
}
