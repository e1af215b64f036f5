/*
 * Puts a recorded scene back in four passes: rails, scenery, trains, collectables. Rails are
 * matched by their id; the other three go by the history's key, looked up in the objects
 * dictionary, which is shared with the caller and receives every replacement made here. Each pass
 * settles which objects stay, makes what is missing, destroys movable extras and then relists the
 * survivors in recorded order, since states are compared entry by entry.
 */
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.History;

/// <summary>
/// Brings the live scene to a recorded state with as little change as it can: pieces that are still there
/// are only moved back, missing ones are made again under their old ids, extra ones go at once (so that
/// nothing touches a piece that is about to vanish), and then every join and switch is set as it was.
/// Fixed objects of a level are never touched.
/// </summary>
internal sealed class SceneStateRestorer(RailManager rails, EnvironmentManager scenery, TrainManager trains,
    CollectableManager collectables, Dictionary<int, Component> objects)
{
    /// <summary>
    /// Rails must come before trains: a train that has to be made again is created on the rail
    /// whose id it recorded, so that rail must already exist.
    /// </summary>
    public void Apply(SceneState target)
    {
        RestoreRails(target);
        RestoreScenery(target);
        RestoreTrains(target);
        RestoreCollectables(target);
    }

    /// <summary>
    /// Works in separate sweeps over the rails, because a join or a list position can only be set
    /// once every rail it may refer to exists. Ids within a state must be unique, or building the
    /// lookup throws.
    /// </summary>
    private void RestoreRails(SceneState target)
    {
        if (rails == null) return;
        var wanted = target.Rails.ToDictionary(r => r.Id);
        var live = new Dictionary<uint, Rail>();
        // Walks a copy, since Remove takes rails out of the manager's list during the loop.
        foreach (Rail r in rails.GetRails().ToArray())
        {
            if (r == null || r.IsDestroyed || r.isStatic) continue;
            // Id and type must both match. If rail 7 is wanted but the live rail 7 is of another
            // type, the live one goes and a new one is made as 7; a second live rail with the same
            // id goes too.
            if (wanted.TryGetValue(r.index, out SceneState.RailState s) && s.Type == r.railType && !live.ContainsKey(r.index)) live[r.index] = r;
            else Remove(r);
        }

        foreach (SceneState.RailState s in target.Rails)
        {
            if (!live.TryGetValue(s.Id, out Rail r))
            {
                // A rail without a template is left out of live, so the later sweeps pass over it
                // and joins to it find no partner.
                Template template = GameDataManager.instance?.allRails.FirstOrDefault(d => d.railType == s.Type)?.railPrefab;
                if (template == null) continue;
                r = Objects.Instantiate(template, s.Position, s.Rotation).GetComponent<Rail>();
                if (r == null) continue;
                rails.AddRail(r, s.Id);
                live[s.Id] = r;
            }
            // New rails need this as well: Instantiate receives no scale, and the scale holds the
            // flip.
            r.Transform.Position = s.Position;
            r.Transform.Rotation = s.Rotation;
            r.Transform.LocalScale = s.Scale;
            r.isStart = s.IsStart;
            r.isEnd = s.IsEnd;
            r.cost = s.Cost;
        }
        // Set after the AddRail calls, so the counter ends at the recorded number whatever they
        // did to it. The number is part of the scene comparison and the fingerprint.
        rails.nextIndex = target.NextIndex;
        // The rail list keeps the order of the state: the fixed rails of a level first, as a level's replay lays them.
        List<Rail> order = rails.rails.Where(r => r != null && !r.IsDestroyed && r.isStatic).ToList();
        foreach (SceneState.RailState s in target.Rails)
        {
            if (live.TryGetValue(s.Id, out Rail r)) order.Add(r);
        }
        rails.rails.Clear();
        rails.rails.AddRange(order);

        // All old joins are cut before the first new one is set; cleaning rail by rail inside the
        // next loop could cut joins just made to an earlier rail.
        foreach (Rail r in live.Values) r.CleanConnections();
        foreach (SceneState.RailState s in target.Rails)
        {
            if (!live.TryGetValue(s.Id, out Rail r)) continue;
            for (int i = 0; i < s.Joins.Length && i < r.connectionPoints.Length; i++)
            {
                var (partnerRail, partnerPoint) = s.Joins[i];
                RailConnectionPoint partner = PointOf(partnerRail, partnerPoint, live);
                if (partner == null) continue;
                // Both ends are set here. Two movable rails each list their join, so it is set
                // twice with the same result, but a fixed rail is not in the state and gets its
                // end only through its partner's entry.
                r.connectionPoints[i].SetConnection(partner);
                partner.SetConnection(r.connectionPoints[i]);
            }
        }
        foreach (SceneState.RailState s in target.Rails)
        {
            if (!live.TryGetValue(s.Id, out Rail r) || r.splineManager == null) continue;
            var routes = r.splineManager.bezierPointsList;
            // The route is an index into the piece's own routes: with two routes, 0 and 1 are
            // applied, while 2 leaves the switch as it is.
            if (s.Route < 0 || s.Route >= routes.Count) continue;
            r.splineManager.SetSpline(routes[s.Route].start, routes[s.Route].end);
        }
    }

    /// <summary>A joined point may belong to a fixed rail of the level, which the state does not list.</summary>
    private RailConnectionPoint PointOf(uint railId, int point, Dictionary<uint, Rail> live)
    {
        // A free point is recorded as (0, -1) and has no partner.
        if (railId == 0 || point < 0) return null;
        Rail r = live.GetValueOrDefault(railId) ?? rails.GetRails().FirstOrDefault(x => x != null && !x.IsDestroyed && x.index == railId);
        return r != null && point < r.connectionPoints.Length ? r.connectionPoints[point] : null;
    }

    private void Remove(Rail r)
    {
        // Unlisted and unjoined before it is destroyed, so that neighbours are not left joined to
        // a dead piece.
        rails.rails.Remove(r);
        r.CleanConnections();
        Objects.DestroyImmediate(r.GameObject);
    }

    private void RestoreScenery(SceneState target)
    {
        if (scenery == null) return;
        var keep = new HashSet<Component>();
        foreach (SceneState.ThingState s in target.Scenery)
        {
            // An unknown key, or one held by an object of another class, gives null and leads to a
            // new piece.
            var e = objects.GetValueOrDefault(s.Key) as EnvironmentObject;
            if (e == null || e.IsDestroyed || (int)e.envType != s.Kind)
            {
                Template template = GameDataManager.instance?.allEnvs.FirstOrDefault(d => (int)d.envType == s.Kind)?.envPrefab;
                if (template == null) continue;
                e = Objects.Instantiate(template, s.Position, s.Rotation).GetComponent<EnvironmentObject>();
                if (e == null) continue;
                e.creationTime = Time.time;
                // The replacement takes over the old key, so other recorded states that name this
                // key find it too.
                objects[s.Key] = e;
            }
            e.Transform.Position = s.Position;
            e.Transform.Rotation = s.Rotation;
            e.cost = s.Cost;
            keep.Add(e);
        }
        foreach (EnvironmentObject e in scenery.GetEnvironments().ToArray())
        {
            if (e == null || e.IsDestroyed || e.isStatic || keep.Contains(e)) continue;
            scenery.RemoveEnv(e);
            Objects.DestroyImmediate(e.GameObject);
        }
        // The manager lists the scenery in the order the state has it.
        scenery.environments.RemoveAll(e => e == null || e.IsDestroyed || keep.Contains(e));
        // The kept pieces were just taken off the list, so adding them again does not list them
        // twice.
        foreach (SceneState.ThingState s in target.Scenery)
        {
            if (objects.GetValueOrDefault(s.Key) is EnvironmentObject e && keep.Contains(e)) scenery.AddEnv(e);
        }
    }

    /// <summary>
    /// Unlike rails and scenery, a train that is out of place is not moved back: it is removed and
    /// created anew on its recorded rail.
    /// </summary>
    private void RestoreTrains(SceneState target)
    {
        if (trains == null) return;
        var keep = new HashSet<Component>();
        foreach (SceneState.ThingState s in target.Trains)
        {
            var t = objects.GetValueOrDefault(s.Key) as Train;
            Transform root = t?.Transform.Parent ?? t?.Transform;
            // The squared distance limit of 1e-6 means a thousandth of a unit: a train 0.0005 away
            // (2.5e-7) stays, one 0.002 away (4e-6) is rebuilt.
            bool standsRight = t != null && !t.IsDestroyed && (int)t.trainType == s.Kind && t.startingRailId == s.RailId &&
                               System.Numerics.Vector3.DistanceSquared(root.Position, s.Position) < 1e-6f;
            if (!standsRight)
            {
                if (t != null && !t.IsDestroyed) RemoveTrain(t);
                Rail on = rails?.GetRails().FirstOrDefault(r => r != null && !r.IsDestroyed && r.index == s.RailId);
                Template template = GameDataManager.instance?.allTrains.FirstOrDefault(d => (int)d.trainType == s.Kind)?.trainPrefab;
                if (on == null || template == null) continue;
                // The new train is recognised by the list growing: from 2 entries to 3, the last
                // is the new one. An unchanged count means none was made, and the entry is
                // skipped.
                int before = trains.trains.Count;
                trains.CreateTrain(on.GameObject, template, s.Cost);
                if (trains.trains.Count == before) continue;
                t = trains.trains[^1];
                trains.trains.RemoveAt(trains.trains.Count - 1);
                root = t.Transform.Parent ?? t.Transform;
                // The recorded pose replaces the one CreateTrain gave; it belongs to the parent
                // when there is one, as in the capture.
                root.Position = s.Position;
                root.Rotation = s.Rotation;
                objects[s.Key] = t;
            }
            keep.Add(t);
        }
        foreach (Train t in trains.trains.ToArray())
        {
            if (t == null || t.IsDestroyed || t.isStatic || keep.Contains(t)) continue;
            RemoveTrain(t);
        }
        // Fixed trains stay at the front of the list; the kept ones come out and are appended in
        // the order of the state.
        trains.trains.RemoveAll(t => t == null || t.IsDestroyed || keep.Contains(t));
        foreach (SceneState.ThingState s in target.Trains)
        {
            if (objects.GetValueOrDefault(s.Key) is Train t && keep.Contains(t)) trains.trains.Add(t);
        }
    }

    private void RemoveTrain(Train t)
    {
        trains.RemoveTrain(t);
        // The parent, where there is one, is destroyed with the train, or it would stay behind
        // empty of it.
        Objects.DestroyImmediate(t.Transform.Parent != null ? t.Transform.Parent.GameObject : t.GameObject);
    }

    private void RestoreCollectables(SceneState target)
    {
        if (collectables == null) return;
        var keep = new HashSet<Component>();
        foreach (SceneState.ThingState s in target.Collectables)
        {
            // Collectables have no kind to compare, so the key alone decides whether the live one
            // is reused.
            var c = objects.GetValueOrDefault(s.Key) as TrainCollectable;
            if (c == null || c.IsDestroyed)
            {
                Template template = collectables.collectablePrefab ?? GameDataManager.instance?.collectablePrefab;
                if (template == null) continue;
                c = Objects.Instantiate(template, s.Position, s.Rotation).GetComponent<TrainCollectable>();
                if (c == null) continue;
                objects[s.Key] = c;
            }
            c.Transform.Position = s.Position;
            c.Transform.Rotation = s.Rotation;
            c.cost = s.Cost;
            keep.Add(c);
        }
        foreach (TrainCollectable c in collectables.collectables.ToArray())
        {
            if (c == null || c.IsDestroyed || c.isStatic || keep.Contains(c)) continue;
            // Destroyed extras are still listed at this point; the RemoveAll below drops them by
            // their IsDestroyed flag.
            Objects.DestroyImmediate(c.GameObject);
        }
        collectables.collectables.RemoveAll(c => c == null || c.IsDestroyed || keep.Contains(c));
        foreach (SceneState.ThingState s in target.Collectables)
        {
            if (objects.GetValueOrDefault(s.Key) is TrainCollectable c && keep.Contains(c)) collectables.collectables.Add(c);
        }
    }
}
