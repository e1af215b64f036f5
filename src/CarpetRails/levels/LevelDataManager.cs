using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Levels;

/// <summary>
/// Sets the level up while the level scene is being created: replays the pending level snapshot, joins the
/// replayed rails, finds the target rail and hands the level's rules and counts to the level manager. Runs in
/// the creation step, so the managers that collect their objects when they first become active see the level.
/// </summary>
public class LevelDataManager : Component
{
    public LevelManager levelManager;

    protected override void Awake()
    {
        RailManager railManager = Objects.FindObjectOfType<RailManager>();
        levelManager = Objects.FindObjectOfType<LevelManager>();
        GameDataManager store = GameDataManager.instance;
        CalmSceneDataManager snapshots = store?.calmSceneDataManager;
        if (store == null || snapshots == null || levelManager == null)
        {
            Log.Warning("The level scene opened without the game data; no level is set up");
            return;
        }
        snapshots.LoadCalmSceneData();

        if (railManager != null)
        {
            foreach (Rail rail in railManager.GetRails().ToArray())
            {
                railManager.ConnectCollidingRailPoints(rail);
                if (rail.isEnd) levelManager.targetRail = rail;
            }
        }

        int position = store.currentlyPlayingLevelIndex;
        LevelData level = position >= 0 && position < store.levels.Count ? store.levels[position] : null;
        if (level == null)
        {
            Log.Warning("There is no level at position " + position);
        }
        else
        {
            if (level.levelContent != null) levelManager.ApplyRules(level.levelContent);
            levelManager.targetedTrainCount = level.levelData?.trainsData?.Count ?? 0;
            levelManager.collectableCount = level.levelData?.collectableData?.Count ?? 0;
        }
        snapshots.isLoad = false;
        if (railManager != null) LookAtTheTrack(railManager.GetRails());
    }

    /// <summary>
    /// The strategy camera starts over the middle of the level's track, so the whole level is in view on a wide
    /// screen and its middle on a tall one.
    /// </summary>
    private static void LookAtTheTrack(List<Rail> rails)
    {
        Interaction.RTSCameraController camera = Objects.FindObjectOfType<Interaction.RTSCameraController>();
        if (camera?.cameraTransform == null || rails.Count == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (Rail r in rails)
        foreach (RailConnectionPoint p in r.GetConnectionPoints())
        {
            minX = MathF.Min(minX, p.point.X);
            maxX = MathF.Max(maxX, p.point.X);
            minZ = MathF.Min(minZ, p.point.Z);
            maxZ = MathF.Max(maxZ, p.point.Z);
        }
        System.Numerics.Vector3 at = camera.cameraTransform.Position;
        camera.cameraTransform.Position = new System.Numerics.Vector3((minX + maxX) / 2f, at.Y, at.Z + (minZ + maxZ) / 2f);
    }
}
