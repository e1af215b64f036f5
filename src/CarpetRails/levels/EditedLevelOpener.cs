using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// Opens the level editor when the free-build scene starts with a level that the player chose to edit from
/// the level list, so the designer lands in the editor rather than in plain free build.
/// </summary>
public class EditedLevelOpener : Component
{
    public GameUIManager uiManager;

    protected override void Start()
    {
        CalmSceneDataManager snapshots = GameDataManager.instance?.calmSceneDataManager;
        if (uiManager == null || snapshots == null || !snapshots.isLevel || uiManager.levelCreatingMode) return;
        uiManager.ToggleLevelCreationUI();
    }
}
