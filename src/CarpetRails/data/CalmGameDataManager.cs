using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Data;

/// <summary>
/// The free-build scene's replay trigger: created before anything else of the scene, it rebuilds the pending
/// snapshot, joins the replayed rails whose points touch (joins themselves are not saved) and stands the
/// replayed trains on the joined track.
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
        // Each replayed train stands on the joined track as it stood when it was saved, once its rails have
        // started and taken their routes.
        if (!snapshots.isLoad) return;
        foreach (Train t in Objects.FindObjectsOfType<Train>()) t.LayOnTrackWhenItStarts();
    }
}
