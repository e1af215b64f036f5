using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Levels;

// Narrow stand-in: only the members the train manager and the item bar use. Level play, its target and its mark come with
// the level issue.
public class LevelManager : Component
{
    public List<RailType> levelRails = new();
    public List<EnvType> levelEnvs = new();
    public List<TrainType> levelTrains = new();
    public Rail targetRail;
    /// <summary>Every rail a train reported, oldest first.</summary>
    public readonly List<Rail> reportedRails = new();
    public int collisions;
    public int resets;

    public bool TrainReachedTarget(Rail rail)
    {
        reportedRails.Add(rail);
        return rail != null && rail == targetRail;
    }

    public void TrainCollided() => collisions++;

    public void Reset() => resets++;
}
