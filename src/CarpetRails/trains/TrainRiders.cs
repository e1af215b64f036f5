using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Trains;

/// <summary>
/// The trains that stand on a group of rails while the group is moved: they go where the rails go, and their
/// start (where "back to the start" puts them) moves with them, so no train is left on bare carpet.
/// </summary>
public sealed class TrainRiders
{
    private readonly List<(Train train, Transform root, Vector3 rootStart)> _riders = new();

    public int Count => _riders.Count;

    /// <summary>The trains of the scene on any of <paramref name="rails"/>, by the rail they are on or the one they start from.</summary>
    public static TrainRiders On(IEnumerable<InteractibleBase> rails, TrainManager trains)
    {
        var riders = new TrainRiders();
        if (rails == null || trains == null) return riders;
        var group = new HashSet<Rail>(rails.OfType<Rail>());
        var ids = new HashSet<uint>(group.Select(r => r.index));
        foreach (Train t in trains.trains)
        {
            if (t == null || t.IsDestroyed) continue;
            if (!(t.rail != null && group.Contains(t.rail)) && !ids.Contains(t.startingRailId)) continue;
            Transform root = t.Transform.Parent ?? t.Transform;
            riders._riders.Add((t, root, root.Position));
        }
        return riders;
    }

    /// <summary>Each train stands moved by <paramref name="delta"/> from where the move found it.</summary>
    public void Follow(Vector3 delta)
    {
        foreach ((Train train, Transform root, Vector3 start) in _riders)
            if (!train.IsDestroyed) root.Position = start + delta;
    }

    /// <summary>The move is over: the trains stay moved by <paramref name="delta"/>, and so do their starts.</summary>
    public void Settle(Vector3 delta)
    {
        Follow(delta);
        foreach ((Train train, _, _) in _riders)
        {
            if (train.IsDestroyed) continue;
            train.startingPos += delta;
            foreach (Locomotiv l in train.locomotives) l.startingVagonPos += delta;
        }
        _riders.Clear();
    }
}
