using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Tests.Track;
using CarpetRails.Track;
using CarpetRails.Trains;

using CarpetRails.Tests.Levels;

namespace CarpetRails.Tests.Trains;

/// <summary>
/// A building scene with track from the rail templates, the train manager with the scenes' settings and, for a
/// level, a level manager. Trains are put on rails the way the game screen does it.
/// </summary>
internal sealed class TrainScene : IDisposable
{
    public readonly RailScene Rails;
    public readonly TrainManager Manager;
    public readonly RecordingLevelManager Level;

    public TrainScene(bool level = false)
    {
        Rails = new RailScene();
        if (level) Level = new GameObject("LevelManager").AddComponent<RecordingLevelManager>();
        Manager = new GameObject("TrainManager").AddComponent<TrainManager>();
        TrainUnits.ApplyTo(Manager);
        Rails.Step();
    }

    public HeadlessHost Host => Rails.Host;
    public List<string> Sounds => Rails.Audio.played;

    public Rail Lay(RailType type, Vector3 at, float heading = 0f) => Rails.Lay(type, at, heading);

    /// <summary>Joins new pieces one after another, each at the first output of the one before.</summary>
    public Rail Chain(Rail from, params RailType[] kinds)
    {
        Rail last = from;
        foreach (RailType k in kinds) last = Rails.JoinNew(last.GetOutputConnectionPoints()[0], k);
        return last;
    }

    /// <summary>A new train of a kind put on a rail, and one frame so that it wakes.</summary>
    public Train Put(Rail rail, TrainType type = TrainType.A)
    {
        int before = Manager.trains.Count;
        Manager.CreateTrain(rail.GameObject, TrainTemplates.For(type), 7);
        Assert.Equal(before + 1, Manager.trains.Count);
        Step();
        return Manager.trains[^1];
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Runs frame by frame, calling back after each, until the time has passed.</summary>
    public void Run(float seconds, Action afterFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            afterFrame();
        }
    }

    /// <summary>
    /// An oval of the tightest curves: two long straights on each side and a half circle of four 45° curves at
    /// each end. Returns the pieces in running order; the second piece has room behind it for a whole train.
    /// </summary>
    public List<Rail> Oval()
    {
        var rails = new List<Rail> { Lay(RailType.A3, Vector3.Zero) };
        Step();
        foreach (RailType k in new[] { RailType.A3, RailType.EL, RailType.EL, RailType.EL, RailType.EL, RailType.A3, RailType.A3,
                     RailType.EL, RailType.EL, RailType.EL, RailType.EL })
            rails.Add(Chain(rails[^1], k));
        Step();
        Assert.Same(rails[0], rails[^1].currentOutputPoint.connectedPoint?.rail);
        return rails;
    }

    /// <summary>A closed circle of eight of the tightest curves.</summary>
    public List<Rail> Circle(Vector3 at)
    {
        var rails = new List<Rail> { Lay(RailType.EL, at) };
        Step();
        for (int i = 1; i < 8; i++) rails.Add(Chain(rails[^1], RailType.EL));
        Step();
        Assert.Same(rails[0], rails[^1].currentOutputPoint.connectedPoint?.rail);
        return rails;
    }

    /// <summary>The cars of a train, front to back.</summary>
    public static List<Transform> Cars(Train t)
    {
        var cars = new List<Transform> { t.Transform };
        foreach (Locomotiv l in t.locomotives) cars.Add(l.vagon.Transform);
        return cars;
    }

    /// <summary>Where the locomotive should be: on the path of its rail at the walker's position.</summary>
    public static Vector3 OnPath(Train t) => t.walker.spline.GetPoint(t.walker.NormalizedT);

    public void Dispose() => Rails.Dispose();
}
