using System.Numerics;

namespace CarpetRails.Data;

/// <summary>
/// Turns the snapshot of someone else's layout file into a free-build slot of this game: only what this
/// game knows how to build is kept, every object is movable, and nothing in it points at their disk.
/// </summary>
public static class LayoutSlot
{
    /// <summary>Further out than any carpet reaches; a record beyond it is damage, not a layout.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>
    /// Keeps the records whose kinds the catalogs hold and whose placement is sound, and returns how many
    /// were left out. The carpet falls back to the first catalog carpet when its kind is unknown.
    /// </summary>
    public static int Prepare(CalmSceneData scene, GameDataManager catalogs)
    {
        int leftOut = 0;
        scene.imagePath = "";
        scene.railsData ??= new List<RailSaveData>();
        scene.envsData ??= new List<EnvSaveData>();
        scene.trainsData ??= new List<TrainSaveData>();
        // A free-build slot holds no collectables; a layout never brings any.
        leftOut += scene.collectableData?.Count ?? 0;
        scene.collectableData = new List<CollectableSaveData>();

        leftOut += scene.railsData.RemoveAll(r => r == null || !Placed(r) || !IsFinite(r.scale) ||
                                                  catalogs.allRails.All(d => d.railType != r.railType));
        leftOut += scene.envsData.RemoveAll(e => e == null || !Placed(e) || catalogs.allEnvs.All(d => d.envType != e.envType));
        leftOut += scene.trainsData.RemoveAll(t => t == null || !Placed(t) || catalogs.allTrains.All(d => d.trainType != t.trainType));
        foreach (RailSaveData r in scene.railsData) r.isStatic = r.isStart = r.isEnd = false;
        foreach (EnvSaveData e in scene.envsData) { e.isStatic = false; e.id = 0; }
        foreach (TrainSaveData t in scene.trainsData) { t.isStatic = false; t.id = 0; }

        PlaygroundSaveData ground = scene.playgroundData;
        if (ground == null || catalogs.allPlaygrounds.All(p => p.playgroundType != ground.playgroundType))
        {
            if (ground != null) leftOut++;
            scene.playgroundData = new PlaygroundSaveData
            {
                playgroundType = catalogs.allPlaygrounds.Count > 0 ? catalogs.allPlaygrounds[0].playgroundType : default,
                position = new Vector3Ser(),
                rotation = new Vector3Ser(),
            };
        }
        else
        {
            ground.isStatic = false;
            ground.position ??= new Vector3Ser();
            ground.rotation ??= new Vector3Ser();
        }
        return leftOut;
    }

    private static bool Placed(BaseSaveData record) => IsFinite(record.position) && IsFinite(record.rotation);

    private static bool IsFinite(Vector3Ser v)
    {
        if (v == null) return false;
        var p = new Vector3(v.x, v.y, v.z);
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
               MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;
    }
}
