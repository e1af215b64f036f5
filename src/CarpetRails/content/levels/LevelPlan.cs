using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Content.Levels;

/// <summary>Where a piece lies: its first input point and its heading in degrees (0 runs along +x, a positive turn goes right).</summary>
public readonly record struct RailPose(Vector3 Position, float Heading)
{
    public static RailPose At(float x, float z, float heading = 0f) => new(new Vector3(x, 0f, z), heading);

    /// <summary>The same place seen from the other way round.</summary>
    public RailPose Reversed => new(Position, Heading + 180f);

    /// <summary>Moved along the heading by <paramref name="distance"/>.</summary>
    public RailPose Ahead(float distance) => new(Position + Vector3.Transform(new Vector3(distance, 0f, 0f), Rotations.Euler(0f, Heading, 0f)), Heading);
}

/// <summary>
/// Writes a level's scene the way the level editor would store it: rails laid piece after piece from their
/// shapes (so joins line up exactly), the trains on their start rails, scenery and collectables.
/// </summary>
public sealed class LevelPlan
{
    public readonly CalmSceneData Scene = new() { imagePath = "", dateTime = new DateTime(2026, 1, 1) };
    private uint _nextId;

    public LevelPlan(PlaygroundType carpet = PlaygroundType.PuzzleCarpet)
    {
        Scene.playgroundData = new PlaygroundSaveData { playgroundType = carpet, isStatic = true, position = Vector3.Zero, rotation = Vector3.Zero };
    }

    /// <summary>A fixed piece at <paramref name="at"/>; gives its id and where each of its outputs leads.</summary>
    public uint Rail(RailType type, RailPose at, out RailPose[] outputs, bool start = false, bool end = false, bool isFixed = true)
    {
        RailShape shape = RailShapes.For(type);
        Quaternion turn = Rotations.Euler(0f, at.Heading, 0f);
        Vector3 origin = at.Position;
        var next = new List<RailPose>();
        foreach (RailPointLayout p in shape.Points)
            if (!p.IsInput) next.Add(new RailPose(origin + Vector3.Transform(p.Position, turn), at.Heading + p.ExtraAngle));
        outputs = next.ToArray();
        _nextId++;
        Scene.railsData.Add(new RailSaveData
        {
            id = _nextId, railType = type, isStatic = isFixed, isStart = start, isEnd = end,
            position = origin, rotation = new Vector3(0f, Normal(at.Heading), 0f), scale = Vector3.One,
        });
        return _nextId;
    }

    /// <summary>A fixed piece with one way on; gives where it leads.</summary>
    public RailPose Lay(RailType type, RailPose at, bool start = false, bool end = false) => Lay(type, at, out _, start, end);

    public RailPose Lay(RailType type, RailPose at, out uint id, bool start = false, bool end = false)
    {
        id = Rail(type, at, out RailPose[] outputs, start, end);
        return outputs.Length > 0 ? outputs[0] : at;
    }

    /// <summary>Pieces one after another from <paramref name="at"/>; gives where the last leads.</summary>
    public RailPose Chain(RailPose at, params RailType[] types)
    {
        foreach (RailType t in types) at = Lay(t, at);
        return at;
    }

    /// <summary>A train standing at the first input of rail <paramref name="railId"/>, laid at <paramref name="at"/>.</summary>
    public void Train(TrainType type, uint railId, RailPose at) =>
        Scene.trainsData.Add(new TrainSaveData
        {
            trainType = type, startingRailId = railId, position = at.Position, rotation = new Vector3(0f, Normal(at.Heading), 0f),
        });

    public void Scenery(EnvType type, float x, float z, float heading = 0f) =>
        Scene.envsData.Add(new EnvSaveData { envType = type, isStatic = true, position = new Vector3(x, 0f, z), rotation = new Vector3(0f, Normal(heading), 0f) });

    /// <summary>A collectable on the track at <paramref name="at"/>.</summary>
    public void Collectable(Vector3 at) =>
        Scene.collectableData.Add(new CollectableSaveData { position = at, rotation = Vector3.Zero });

    public void Collectable(RailPose at, float along) => Collectable(at.Ahead(along).Position);

    private static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
