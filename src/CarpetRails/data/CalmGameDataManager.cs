using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Data;

/// <summary>
/// The free-build scene's replay trigger: created before anything else of the scene, it rebuilds the pending
/// snapshot and then joins the replayed rails whose points touch (joins themselves are not saved).
/// </summary>
public class CalmGameDataManager : Component
{
    protected override void Awake()
    {
        RailManager railManager = Objects.FindObjectOfType<RailManager>();
        CalmSceneDataManager snapshots = GameDataManager.instance?.calmSceneDataManager;
        if (snapshots == null) return;
        snapshots.LoadCalmSceneData();
        if (railManager == null) return;
        foreach (Rail rail in railManager.GetRails().ToArray()) railManager.ConnectCollidingRailPoints(rail);
    }
}
