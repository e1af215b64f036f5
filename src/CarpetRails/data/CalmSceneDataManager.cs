using CarpetRails.Engine;

namespace CarpetRails.Data;

// Narrow stand-in: only the pending flag the carpet manager reads. Making and replaying snapshots come
// with the scene snapshots.
public class CalmSceneDataManager : Component
{
    /// <summary>A snapshot is pending for the next building scene.</summary>
    public bool isLoad;
}
