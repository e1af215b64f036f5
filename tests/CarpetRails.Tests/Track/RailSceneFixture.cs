using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

using CarpetRails.Tests.Levels;

namespace CarpetRails.Tests.Track;

/// <summary>
/// A building scene run headless: the rail manager with the game's rail settings, a carpet, the chooser,
/// the light, the game screen, the audio and, for a level, the level screen. Pieces come from the real templates.
/// </summary>
internal sealed class RailScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RailManager Manager;
    public readonly ObjectChooser Chooser;
    public readonly GameUIManager UI;
    public readonly AudioManager Audio;
    public readonly PlayGround Carpet;
    public readonly RecordingLevelUI Level;
    public readonly Light Light;

    public RailScene(bool level = false, float carpetHalfSize = 200f)
    {
        Host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        GameLayers.Apply(Host.World);
        new GameObject("PointerPipeline").AddComponent<PointerPipeline>();
        Manager = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(Manager);
        Chooser = new GameObject("ObjectChooser").AddComponent<ObjectChooser>();
        UI = new GameObject("GameUIManager").AddComponent<GameUIManager>();
        Audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        var lights = new GameObject("LightManager");
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(lights.Transform, false);
        Light = sun.AddComponent<Light>();
        lights.AddComponent<LightManager>();
        var carpetManager = new GameObject("PlaygroundManager").AddComponent<PlaygroundManager>();
        Carpet = new GameObject("Carpet").AddComponent<PlayGround>();
        Carpet.minX = Carpet.minZ = -carpetHalfSize;
        Carpet.maxX = Carpet.maxZ = carpetHalfSize;
        carpetManager.playground = Carpet;
        if (level) Level = new GameObject("LevelUI").AddComponent<RecordingLevelUI>();
        Host.Step();
    }

    public EngineLog Log => Host.World.Log;

    /// <summary>A piece of a kind laid loose at a place and heading, registered like a new piece.</summary>
    public Rail Lay(RailType type, Vector3 position, float heading = 0f, bool flipped = false, float createdAt = 0f)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), position, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        r.creationTime = createdAt;
        Manager.AddRail(r);
        if (flipped) Flip(r);
        return r;
    }

    public Rail Lay(RailType type, float x = 0f, float z = 0f, float heading = 0f) => Lay(type, new Vector3(x, 0f, z), heading);

    /// <summary>Flipping as the player does it.</summary>
    public void Flip(Rail r) => Manager.FlipRail(r);

    /// <summary>A new piece from a template joined at one chosen point of a standing piece, the way a pick finishes it.</summary>
    public Rail JoinNew(RailConnectionPoint standing, RailType type, int cost = 0)
    {
        var before = new HashSet<Rail>(Objects.FindObjectsOfType<Rail>(includeInactive: true));
        Manager.NewRailConnection(standing.rail, RailTemplates.For(type), cost);
        Rail created = Objects.FindObjectsOfType<Rail>(includeInactive: true).LastOrDefault(r => !before.Contains(r));
        if (Manager.startChoosePointForConnection)
        {
            // The player's pick of the point.
            standing.rail.DownlightConnectionPoints();
            Manager.startChoosePointForConnection = false;
            Manager.connectingPoint = standing;
            Manager.Connect();
        }
        return created;
    }

    /// <summary>Brings a point of a placed piece onto a standing point, the way a re-join finishes.</summary>
    public void Rejoin(RailConnectionPoint moving, RailConnectionPoint standing)
    {
        moving.rail.CleanConnections();
        Manager.connectingRail = moving.rail;
        Manager.connectionChangingPoint = moving;
        Manager.connectingPoint = standing;
        Manager.Connect();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    // ----- geometry read back from the pieces

    /// <summary>The route of a piece that ends at <paramref name="end"/> (or starts at <paramref name="start"/>).</summary>
    public static SplineManager.BezierPointArray RouteTo(RailConnectionPoint end) =>
        end.rail.splineManager.bezierPointsList.First(r => r.end == end);

    public static SplineManager.BezierPointArray RouteFrom(RailConnectionPoint start) =>
        start.rail.splineManager.bezierPointsList.First(r => r.start == start);

    /// <summary>World direction of travel where a route leaves its last point.</summary>
    public static Vector3 EndDirection(SplineManager.BezierPointArray route)
    {
        BezierPoint last = route.bezierPoints[^1];
        return Vector3.Normalize(last.position - last.precedingControlPointPosition);
    }

    public static Vector3 StartDirection(SplineManager.BezierPointArray route)
    {
        BezierPoint first = route.bezierPoints[0];
        return Vector3.Normalize(first.followingControlPointPosition - first.position);
    }

    /// <summary>World heading of travel that the joining rule gives a point: the piece's heading turned by the point's angle.</summary>
    public static Vector3 RuleDirection(RailConnectionPoint p)
    {
        Vector3 e = p.rail.Transform.EulerAngles;
        float yaw = e.Y + (p.isInput ? 0f : p.extraAngle);
        return Vector3.Transform(Vector3.UnitX, Rotations.Euler(e.X, yaw, e.Z));
    }
}
