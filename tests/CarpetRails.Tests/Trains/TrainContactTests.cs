using System.Numerics;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>What a train touches: another train stops everything, its own wagons, rails and scenery never do.</summary>
public class TrainContactTests
{
    [Theory]
    [InlineData(TrainType.A, TrainType.A, false)]
    [InlineData(TrainType.Voxel, TrainType.Wooden, true)]
    public void Two_trains_meeting_head_on_lock_all_trains_and_reset_puts_them_back(TrainType east, TrainType west, bool level)
    {
        using var scene = new TrainScene(level);
        // Each long enough for its whole train, which stands on it with its last car at the start.
        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        // Facing the first, the two ends a unit into each other: a train stops with its nose at its end of
        // the rails, so the locomotives meet before either stops.
        Rail b = scene.Lay(RailType.A3, new Vector3(23f, 0f, 0f), 180f);
        List<Rail> elsewhere = scene.Circle(new Vector3(0f, 0f, 30f));
        Train t1 = scene.Put(a, east), t2 = scene.Put(b, west), bystander = scene.Put(elsewhere[0]);
        var standing = new[] { t1, t2, bystander }.Select(t => TrainScene.Cars(t).Select(c => c.Position).ToArray()).ToArray();

        scene.Manager.StartTrains();
        scene.Run(4f);
        Assert.True(scene.Manager.lockTrains);
        Assert.All(new[] { t1, t2, bystander }, t => Assert.False(t.walker.move));
        Assert.All(new[] { t1, t2, bystander }, t => Assert.False(t.particleSystem.IsPlaying));
        if (level) Assert.True(scene.Level.collisions >= 1);
        Vector3 halted = bystander.Transform.Position;

        // The play button can no longer start, pause or resume them.
        scene.Manager.StartTrains();
        scene.Manager.ResumeStartedTrain();
        scene.Run(1f);
        Assert.Equal(halted, bystander.Transform.Position);

        scene.Manager.isStarted = false;
        scene.Manager.StopAllTrains();
        scene.Manager.ResetAllTrains();
        scene.Step();
        Train[] all = { t1, t2, bystander };
        for (int i = 0; i < all.Length; i++)
        {
            Assert.False(all[i].started);
            List<Transform> cars = TrainScene.Cars(all[i]);
            for (int c = 0; c < cars.Count; c++) Assert.True(Vector3.Distance(standing[i][c], cars[c].Position) < 1e-3f);
            Assert.All(all[i].locomotives, l => Assert.True(Objects.Exists(l.joint)));
        }
        Assert.Same(a, t1.rail);
        Assert.Same(b, t2.rail);
        Assert.True(scene.Manager.lockTrains);
    }

    [Fact]
    public void A_locomotive_running_into_the_last_wagon_of_a_standing_train_stops_everything()
    {
        using var scene = new TrainScene();
        // Track behind the chaser's rail, so that it stands at that rail's start with its wagons behind.
        Rail behind = scene.Lay(RailType.A3, new Vector3(-12f, 0f, 0f));
        Rail a = scene.Chain(behind, RailType.A3);
        Rail b = scene.Chain(a, RailType.A3);
        Train chaser = scene.Put(a);
        Train ahead = scene.Put(b);
        Vector3 tailStood = ahead.locomotives[^1].vagon.Transform.Position;
        // The one ahead stands: halted at once after the start, its wagons still on their joints.
        scene.Manager.StartTrains();
        ahead.StopTrain();
        scene.Run(5f);
        Assert.True(scene.Manager.lockTrains);
        float front = chaser.Transform.Position.X + SteamModels.LocomotiveLength / 2f;
        float tail = ahead.locomotives[^1].vagon.Transform.Position.X - SteamModels.CoachLength / 2f;
        Assert.InRange(front - tail, -0.05f, 0.2f);
        // Halted before anything was recorded, its wagons were let go but had nowhere to run to.
        Assert.All(ahead.locomotives, l => Assert.True(l.move && !l.started && l.joint == null));
        Assert.True(Vector3.Distance(tailStood, ahead.locomotives[^1].vagon.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Own_wagons_rails_scenery_stations_and_collectables_never_stop_a_running_train()
    {
        using var scene = new TrainScene(level: true);
        List<Rail> oval = scene.Oval();
        // Fixed in place by a level and put there after the track, so neither gives way: a station reaching over
        // the edge of the track, a tree in the way, a collectable and a rail-layer object on the track.
        Scenery(new Vector3(6f, 0.5f, -1f), new Vector3(6f, 1f, 1.2f), GameLayers.Scenery);
        Scenery(new Vector3(20f, 0.5f, 0f), new Vector3(1f, 2f, 1f), GameLayers.Scenery);
        Scenery(new Vector3(14f, 0.5f, 5.66f), new Vector3(1f, 1f, 1f), GameLayers.Collectable);
        Scenery(new Vector3(10f, 0.5f, 5.66f), new Vector3(1f, 1f, 1f), GameLayers.Rail);
        // And the game's own station and trees, put down beside the track after it was laid.
        foreach (var (kind, at) in new[] { (EnvType.TrainStation, new Vector3(12f, 0f, -3.2f)), (EnvType.OT, new Vector3(4f, 0f, 9f)), (EnvType.ST, new Vector3(30.5f, 0f, 2.8f)) })
        {
            var env = Objects.Instantiate(Content.Scenery.SceneryTemplates.For(kind), at, Quaternion.Identity).GetComponent<EnvironmentObject>();
            env.creationTime = Time.time;
        }
        Train train = scene.Put(oval[1], TrainType.Voxel);
        scene.Manager.StartTrains();
        scene.Run(30f);
        Assert.Equal(7, Objects.FindObjectsOfType<EnvironmentObject>().Count);
        Assert.False(scene.Manager.lockTrains);
        Assert.Equal(0, scene.Level.collisions);
        Assert.Equal(oval.Count, scene.Rails.Manager.rails.Count);
        Assert.True(train.walker.move);
        Assert.Null(train.lastCollided);
    }

    [Fact]
    public void Before_the_start_a_contact_only_updates_the_bookkeeping()
    {
        using var scene = new TrainScene();
        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        Train first = scene.Put(a);
        // A second train put on the same rail stands right inside the first, its locomotive among the first's wagons.
        Train second = scene.Put(a, TrainType.Wooden);
        scene.Step(3);
        Assert.False(scene.Manager.lockTrains);
        Assert.NotNull(second.lastCollided);
        Assert.Equal(2, scene.Manager.trains.Count);
        Assert.True(Objects.Exists(first) && Objects.Exists(second));
        scene.Manager.StartTrains();
        scene.Run(0.5f);
        // Already touching at the start is no new contact; the trains run on.
        Assert.False(scene.Manager.lockTrains);
    }

    private static void Scenery(Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject("Scenery") { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var env = go.AddComponent<EnvironmentObject>();
        env.colliders = new Collider[] { box };
        env.isStatic = true;
        env.creationTime = Time.time;
    }
}
