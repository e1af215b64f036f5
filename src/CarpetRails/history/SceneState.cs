using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.History;

/// <summary>
/// Everything the player has built in a building scene at one moment: every movable rail with its joins and
/// the route its switch is set to, every piece of scenery, every train and every collectable. Fixed objects
/// of a level are not part of it: nothing the history does may touch them.
/// </summary>
public sealed class SceneState
{
    public readonly struct RailState(uint id, RailType type, Vector3 position, Quaternion rotation, Vector3 scale,
        bool isStart, bool isEnd, int route, int cost, (uint rail, int point)[] joins)
    {
        public readonly uint Id = id;
        public readonly RailType Type = type;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public readonly bool IsStart = isStart, IsEnd = isEnd;
        /// <summary>The route in force on the piece's switch (0 on plain pieces).</summary>
        public readonly int Route = route;
        public readonly int Cost = cost;
        /// <summary>For each point of the piece in point order, the rail id and point index it is joined to (0, -1 when free).</summary>
        public readonly (uint rail, int point)[] Joins = joins;
    }

    /// <summary>A piece of scenery, a train or a collectable, under the history's own number for it.</summary>
    public readonly struct ThingState(int key, int kind, Vector3 position, Quaternion rotation, uint railId, int cost)
    {
        public readonly int Key = key;
        /// <summary>The scenery or train kind as its number; 0 for collectables.</summary>
        public readonly int Kind = kind;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        /// <summary>For trains: the rail the train stands on.</summary>
        public readonly uint RailId = railId;
        public readonly int Cost = cost;
    }

    public readonly List<RailState> Rails = new();
    public readonly List<ThingState> Scenery = new();
    public readonly List<ThingState> Trains = new();
    public readonly List<ThingState> Collectables = new();
    public uint NextIndex;

    /// <summary>What a level charges for this state: the costs of everything the player placed.</summary>
    public int TotalCost =>
        Rails.Sum(r => r.Cost) + Scenery.Sum(s => s.Cost) + Trains.Sum(t => t.Cost) + Collectables.Sum(c => c.Cost);

    public int ObjectCount => Rails.Count + Scenery.Count + Trains.Count + Collectables.Count;

    /// <summary>Reads the live scene; <paramref name="keyOf"/> gives the history's number of a non-rail object.</summary>
    public static SceneState Capture(RailManager rails, EnvironmentManager scenery, TrainManager trains,
        CollectableManager collectables, Func<object, int> keyOf)
    {
        var state = new SceneState { NextIndex = rails?.nextIndex ?? 0 };
        if (rails != null)
        {
            foreach (Rail r in rails.GetRails())
            {
                if (r == null || r.IsDestroyed || r.isStatic) continue;
                RailConnectionPoint[] points = r.connectionPoints;
                var joins = new (uint, int)[points.Length];
                for (int i = 0; i < points.Length; i++)
                {
                    RailConnectionPoint partner = points[i].connectedPoint;
                    joins[i] = partner?.rail == null ? (0u, -1) : (partner.rail.index, Array.IndexOf(partner.rail.connectionPoints, partner));
                }
                int route = r.splineManager != null ? r.splineManager.bezierPointsListIndex : 0;
                state.Rails.Add(new RailState(r.index, r.railType, r.Transform.Position, r.Transform.Rotation, r.Transform.LocalScale,
                    r.isStart, r.isEnd, route, r.cost, joins));
            }
        }
        if (scenery != null)
        {
            foreach (EnvironmentObject e in scenery.GetEnvironments())
            {
                if (e == null || e.IsDestroyed || e.isStatic) continue;
                state.Scenery.Add(new ThingState(keyOf(e), (int)e.envType, e.Transform.Position, e.Transform.Rotation, 0, e.cost));
            }
        }
        if (trains != null)
        {
            foreach (Train t in trains.GetTrains())
            {
                if (t == null || t.IsDestroyed || t.isStatic) continue;
                var root = t.Transform.Parent ?? t.Transform;
                // The rail the train was put on, not the one it stands on: a restore puts it on that rail again.
                state.Trains.Add(new ThingState(keyOf(t), (int)t.trainType, root.Position, root.Rotation, t.startingRailId, t.cost));
            }
        }
        if (collectables != null)
        {
            foreach (TrainCollectable c in collectables.collectables)
            {
                if (c == null || c.IsDestroyed || c.isStatic) continue;
                state.Collectables.Add(new ThingState(keyOf(c), 0, c.Transform.Position, c.Transform.Rotation, 0, c.cost));
            }
        }
        return state;
    }

    /// <summary>Whether two states hold the same built scene (placements to a thousandth of a unit).</summary>
    public bool SameAs(SceneState other) => DifferenceFrom(other) == null;

    /// <summary>
    /// Whether the player would see the same scene: the states differ at most in the number the next rail gets
    /// (a piece that gave way on its drop used one up).
    /// </summary>
    public bool LooksLike(SceneState other) => other != null && DifferenceFrom(other, withNextIndex: false) == null;

    /// <summary>The first thing in which <paramref name="other"/> differs, in words; null when they are the same.</summary>
    public string DifferenceFrom(SceneState other, bool withNextIndex = true)
    {
        if (other == null) return "no state";
        if (withNextIndex && NextIndex != other.NextIndex) return $"next rail number {NextIndex} / {other.NextIndex}";
        if (Rails.Count != other.Rails.Count) return $"{Rails.Count} / {other.Rails.Count} rails";
        for (int i = 0; i < Rails.Count; i++)
        {
            RailState a = Rails[i], b = other.Rails[i];
            string what = a.Id != b.Id || a.Type != b.Type ? "kind or number"
                : !Near(a.Position, b.Position) ? $"position {a.Position} / {b.Position}"
                : !Near(a.Rotation, b.Rotation) ? "turn"
                : !Near(a.Scale, b.Scale) ? "flip"
                : a.IsStart != b.IsStart || a.IsEnd != b.IsEnd ? "start or end"
                : a.Route != b.Route ? $"switch route {a.Route} / {b.Route}"
                : !a.Joins.AsSpan().SequenceEqual(b.Joins) ? $"joins {string.Join(",", a.Joins)} / {string.Join(",", b.Joins)}"
                : null;
            if (what != null) return $"rail {a.Id} ({a.Type}) / {b.Id} ({b.Type}): {what}";
        }
        return DifferentThings("scenery", Scenery, other.Scenery) ?? DifferentThings("train", Trains, other.Trains) ??
               DifferentThings("collectable", Collectables, other.Collectables);
    }

    private static string DifferentThings(string what, List<ThingState> a, List<ThingState> b)
    {
        if (a.Count != b.Count) return $"{a.Count} / {b.Count} {what}";
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].Key != b[i].Key || a[i].Kind != b[i].Kind) return $"{what} {i}: another object";
            if (a[i].RailId != b[i].RailId) return $"{what} {i}: on rail {a[i].RailId} / {b[i].RailId}";
            if (!Near(a[i].Position, b[i].Position) || !Near(a[i].Rotation, b[i].Rotation)) return $"{what} {i}: placed elsewhere";
        }
        return null;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-6f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
