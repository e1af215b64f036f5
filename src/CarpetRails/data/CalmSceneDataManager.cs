using CarpetRails.Engine;

namespace CarpetRails.Data;

// The pending state is how the menus tell the next building scene what to build. Making and replaying
// snapshots come with the scene snapshots; until then nothing sets a snapshot pending.
public class CalmSceneDataManager : Component
{
    public GameDataManager dataManager;

    /// <summary>The pending snapshot, replayed by the next scene start.</summary>
    public CalmSceneData LoadingScene;

    /// <summary>A snapshot is pending for the next building scene.</summary>
    public bool isLoad;

    /// <summary>The pending snapshot is a level opened for editing in the Calm scene.</summary>
    public bool isLevel;

    /// <summary>Level-list position of the level being edited, -1 when none.</summary>
    public int levelIndex = -1;
}
