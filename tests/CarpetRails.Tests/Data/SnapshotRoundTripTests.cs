/*
 * Lays out rails, trains and scenery in a SnapshotWorld, saves them through the ScreenshotHandler
 * and compares the scene rebuilt from the slot with facts copied before the save. The first test
 * goes through a restart, so the slot it replays was read from disk; the second replays the slot
 * after a visit to the entrance. In both, LoadingScene and isLoad must be set before
 * OpenFreeBuild, because the opening scene replays what they hold. Near and SameAngles compare
 * with small tolerances, since positions and rotations are floats that have been rebuilt.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Data;

/// <summary>
/// A rich layout saved into a slot and loaded again in a fresh free-build scene: every recorded field comes
/// back, the rails are joined again, and a train runs the whole loop.
/// </summary>
public class SnapshotRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so each
    /// test starts with a world of its own.
    /// </summary>
    private readonly SnapshotWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The place in this array decides a piece's position, heading and flip in BuildRichLayout, and
    /// the length enters the expected rail count. Reordering it changes which kinds are tested
    /// flipped or turned.
    /// </summary>
    private static readonly RailType[] LooseKinds =
    {
        RailType.A, RailType.A1, RailType.A2, RailType.ER, RailType.EEL, RailType.EER, RailType.F1, RailType.F2,
        RailType.G1, RailType.G2, RailType.H, RailType.T, RailType.L, RailType.P,
    };

    /// <summary>
    /// An oval that a train can run, a switch in it set to its second way, a ramp chain up and down, one loose piece
    /// of every other kind (some flipped, some turned), three trains and scenery, on the lion carpet.
    /// </summary>
    private (List<Rail> oval, Rail rampStart) BuildRichLayout()
    {
        _game.Saved.interactibleContentValue = 0;
        // Chosen before the scene opens; the test later expects this carpet both in the slot and
        // in the rebuilt scene.
        _game.Saved.choosenPlayground = PlaygroundType.Lion;
        _game.OpenFreeBuild();

        var oval = new List<Rail> { SnapshotWorld.Lay(RailType.A3, new Vector3(-20f, 0f, -14f)) };
        _game.Step();
        // With the piece laid above this makes 12 rails: two straights and four curves, twice.
        // Eight equal curves close the full turn, so each turns 45 degrees, and changing the list
        // would leave the loop open.
        foreach (RailType k in new[] { RailType.A3, RailType.EL, RailType.EL, RailType.EL, RailType.EL, RailType.A3, RailType.A3,
                     RailType.EL, RailType.EL, RailType.EL, RailType.EL })
            oval.Add(_game.JoinAfter(oval[^1], k));
        _game.Step();
        // No call asks for the closing joint. The last curve has to end exactly at the first rail,
        // and without that joint the train could not come round at the end of the test.
        Assert.Same(oval[0], oval[^1].currentOutputPoint.connectedPoint?.rail);

        // Ramps: a straight, one floor up, a raised straight on pillars, one floor down.
        Rail rampStart = SnapshotWorld.Lay(RailType.A, new Vector3(-22f, 0f, 4f));
        _game.Step();
        // These three and rampStart are the 4 in the expected rail count.
        Rail up = _game.JoinAfter(rampStart, RailType.NUp);
        Rail high = _game.JoinAfter(up, RailType.P);
        _game.JoinAfter(high, RailType.NDown);
        _game.Step();

        for (int i = 0; i < LooseKinds.Length; i++)
        {
            // Seven pieces to a row, 7 units apart both ways: piece 8 lands at x = -15, z = 17.
            var at = new Vector3(-22f + (i % 7) * 7f, 0f, 10f + (i / 7) * 7f);
            Rail r = SnapshotWorld.Lay(LooseKinds[i], at, heading: (i % 4) * 90f);
            // Flips pieces 1, 4, 7, 10 and 13. Because headings repeat every four pieces and flips
            // every three, the flipped ones have headings 90, 0, 270, 180 and 90, so flip and turn
            // are tested together.
            if (i % 3 == 1) SnapshotWorld.Rails.FlipRail(r);
        }
        _game.Step(3);

        // The switch of a loose diverging piece set to its second way.
        Rail sw = SnapshotWorld.Rails.GetRails().First(r => r.railType == RailType.F1);
        // F1 occurs only among the loose pieces, so the search above cannot pick a rail of the
        // oval, and the train's loop stays as it was.
        sw.SetCurrentOutputPoint(sw.GetOutputConnectionPoints()[1]);

        // Rails 1 and 7 are both straights and lie six pieces apart, half the loop, which keeps
        // the two trains well away from each other.
        _game.Put(oval[1], TrainType.A);
        _game.Put(oval[7], TrainType.Voxel);
        _game.Put(rampStart, TrainType.Wooden);
        SnapshotWorld.Plant(EnvType.Juniper, new Vector3(-12f, 0f, -4f), 90f);
        SnapshotWorld.Plant(EnvType.TrainStation, new Vector3(12f, 0f, -2f), 180f);
        SnapshotWorld.Plant(EnvType.R1, new Vector3(20f, 0f, 0f), 0f);
        _game.Step(3);
        return (oval, rampStart);
    }

    /// <summary>
    /// Holds copied values instead of the Rail itself, so the state before the save can still be
    /// compared after the scene has been replaced. Joined counts the connection points that have a
    /// partner.
    /// </summary>
    private sealed record RailFacts(uint Id, RailType Type, Vector3 Position, Vector3 Euler, Vector3 Scale, int Joined, bool Static);

    /// <summary>
    /// Keeps the order of GetRails, which the test relies on when it pairs rails before and after
    /// by position in the list.
    /// </summary>
    private static List<RailFacts> RailsNow() => SnapshotWorld.Rails.GetRails()
        .Select(r => new RailFacts(r.index, r.railType, r.Transform.Position, r.Transform.EulerAngles, r.Transform.LocalScale,
            r.GetConnectionPoints().Count(p => p.connectedPoint != null), r.isStatic))
        .ToList();

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares axis by axis and ignores full turns. Two different sets of Euler angles that
    /// describe the same orientation still count as different.
    /// </summary>
    private static void SameAngles(Vector3 expected, Vector3 actual, string what)
    {
        for (int i = 0; i < 3; i++)
        {
            // Wraps the difference into -180 to 180 before taking its size. For 359 and 1 the
            // difference is 358; adding 540 gives 898, the remainder by 360 is 178, and taking off
            // 180 leaves -2, so the angles are 2 degrees apart. The 540 also keeps the value
            // positive, because % in C# keeps the sign of its left side.
            float d = MathF.Abs(((expected[i] - actual[i]) % 360f + 540f) % 360f - 180f);
            Assert.True(d < 1e-2f, $"{what}: expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// Entry 0 is the train's own transform; the wagons follow in the order of the locomotives
    /// list.
    /// </summary>
    private static Vector3[] CarPositions(Train t) => new[] { t.Transform.Position }.Concat(t.locomotives.Select(l => l.vagon.Transform.Position)).ToArray();

    [Fact]
    public void A_rich_layout_saved_and_loaded_comes_back_with_every_recorded_field_and_its_trains_run_the_loop()
    {
        (List<Rail> oval, _) = BuildRichLayout();
        List<RailFacts> before = RailsNow();
        // 12 oval rails, 4 in the ramp chain and 14 loose ones make 30. On failure the message
        // lists the rails found and the last 30 log entries, to show which piece was not laid.
        Assert.True(12 + 4 + LooseKinds.Length == before.Count, string.Join(",", before.Select(b => b.Type + "@" + b.Position)) + " | " + string.Join("\n", _game.Log.Entries.Select(e => e.Message).TakeLast(30)));
        var trainsBefore = SnapshotWorld.Trains.trains.Select(t => (t.trainType, t.startingRailId, t.Transform.Parent.Position, t.Transform.Parent.EulerAngles)).ToList();
        // Where each train stands: laid along the track from its rail, perhaps on a piece ahead of it.
        var standingBefore = SnapshotWorld.Trains.trains.Select(t => (t.rail.index, Cars: CarPositions(t))).ToList();
        // Guards the test itself: at least one train must stand on a rail other than its starting
        // rail. Otherwise a loader that mixed up the two would pass the checks below.
        Assert.Contains(standingBefore, s => s.index != trainsBefore[standingBefore.IndexOf(s)].startingRailId);
        var sceneryBefore = SnapshotWorld.Scenery.environments.Select(e => (e.envType, e.Transform.Position, e.Transform.EulerAngles)).ToList();
        uint[] loop = oval.Select(r => r.index).ToArray();

        // The slot is written by way of the screenshot, and the step after it lets the save finish
        // before the slot is read.
        Objects.FindObjectOfType<ScreenshotHandler>().TakeScreenshot();
        _game.Step();

        // What the slot records.
        CalmSceneData slot = Assert.Single(_game.Saved.calmSceneDatas);
        Assert.Equal(DateTime.Today, slot.dateTime);
        Assert.Equal(TimeSpan.Zero, slot.dateTime.TimeOfDay);
        Assert.Equal(PlaygroundType.Lion, slot.playgroundData.playgroundType);
        Assert.False(slot.playgroundData.isStatic);
        Assert.Empty(slot.collectableData);
        Assert.Equal(before.Count, slot.railsData.Count);
        for (int i = 0; i < before.Count; i++)
        {
            RailSaveData r = slot.railsData[i];
            Assert.Equal((before[i].Id, before[i].Type), (r.id, r.railType));
            // A free-build slot fixes nothing and marks no start or end, unlike a level snapshot.
            Assert.False(r.isStatic || r.isStart || r.isEnd);
            Near(before[i].Position, r.position, "saved position");
            Near(before[i].Euler, r.rotation, "saved rotation");
            Near(before[i].Scale, r.scale, "saved scale");
        }
        // A flip is recorded as a negative z scale. This and the next check make sure the slot
        // really holds a flipped and a raised rail, so the comparisons cover both.
        Assert.Contains(slot.railsData, r => r.scale.z < 0f);
        Assert.Contains(slot.railsData, r => r.position.y > 1f);
        Assert.Equal(3, slot.trainsData.Count);
        Assert.All(slot.trainsData, t => Assert.False(t.isStatic));
        Assert.Equal(3, slot.envsData.Count);
        Assert.All(slot.envsData, e => Assert.False(e.isStatic));
        // Every vector is an object of its own.
        var vectors = slot.railsData.SelectMany(r => new[] { r.position, r.rotation, r.scale })
            .Concat(slot.trainsData.SelectMany(t => new[] { t.position, t.rotation }))
            .Concat(slot.envsData.SelectMany(e => new[] { e.position, e.rotation })).ToList();
        // 30 rails with three vectors each, and 3 trains and 3 scenery objects with two each, give
        // 102 vectors. Comparing by reference matters because equal values, such as several unit
        // scales, are expected.
        Assert.Equal(vectors.Count, vectors.Distinct(ReferenceEqualityComparer.Instance).Count());

        // Through the file: a restart reads the slot back from disk.
        _game.Restart();
        CalmSceneData fromDisk = Assert.Single(_game.Saved.calmSceneDatas);
        // Set after the restart and before the scene opens, which is when the snapshot is
        // replayed.
        _game.Snapshots.LoadingScene = fromDisk;
        _game.Snapshots.isLoad = true;
        _game.OpenFreeBuild();

        List<RailFacts> after = RailsNow();
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            // A rail record has no field for joints, so an equal Joined count shows that loading
            // connected the rails again from their positions.
            Assert.Equal((before[i].Id, before[i].Type, before[i].Joined, false), (after[i].Id, after[i].Type, after[i].Joined, after[i].Static));
            Near(before[i].Position, after[i].Position, $"rail {before[i].Id} position");
            SameAngles(before[i].Euler, after[i].Euler, $"rail {before[i].Id} rotation");
            Near(before[i].Scale, after[i].Scale, $"rail {before[i].Id} scale");
        }
        Assert.Equal(PlaygroundType.Lion, Objects.FindObjectOfType<PlaygroundManager>().playground.playgroundType);
        // The saved carpet has to replace the one in the scene, not lie beside it.
        Assert.Single(Objects.FindObjectsOfType<PlayGround>());

        var trainsAfter = SnapshotWorld.Trains.trains;
        Assert.Equal(trainsBefore.Count, trainsAfter.Count);
        for (int i = 0; i < trainsBefore.Count; i++)
        {
            Train t = trainsAfter[i];
            Assert.Equal((trainsBefore[i].trainType, trainsBefore[i].startingRailId), (t.trainType, t.startingRailId));
            // The rail under the train is checked apart from startingRailId, since the train may
            // stand on a piece further along.
            Assert.Equal(standingBefore[i].index, t.rail.index);
            Near(trainsBefore[i].Position, t.Transform.Parent.Position, "train position");
            Vector3[] cars = CarPositions(t);
            for (int c = 0; c < cars.Length; c++) Near(standingBefore[i].Cars[c], cars[c], $"car {c} of train {i}");
            SameAngles(trainsBefore[i].EulerAngles, t.Transform.Parent.EulerAngles, "train rotation");
            Assert.False(t.isStatic);
        }
        var sceneryAfter = SnapshotWorld.Scenery.environments;
        Assert.Equal(sceneryBefore.Count, sceneryAfter.Count);
        for (int i = 0; i < sceneryBefore.Count; i++)
        {
            Assert.Equal(sceneryBefore[i].envType, sceneryAfter[i].envType);
            Near(sceneryBefore[i].Position, sceneryAfter[i].Transform.Position, "scenery position");
            SameAngles(sceneryBefore[i].EulerAngles, sceneryAfter[i].Transform.EulerAngles, "scenery rotation");
            Assert.False(sceneryAfter[i].isStatic);
        }

        // The next new rail is numbered after the last replayed one.
        uint last = SnapshotWorld.Rails.GetRails()[^1].index;
        Rail added = SnapshotWorld.Lay(RailType.A, new Vector3(20f, 0f, 16f));
        // If numbering began again, a new rail could share an id with a replayed one, and a
        // train's startingRailId would no longer name a single rail.
        Assert.Equal(last + 1, added.index);

        // Play: the train on the loop visits every rail of it.
        Train runner = trainsAfter[0];
        var visited = new HashSet<uint>();
        SnapshotWorld.Trains.StartTrains();
        // Stops as soon as 12 different rails have been seen, or after 2400 steps, so a stuck
        // train fails the test instead of hanging it.
        for (int frame = 0; frame < 60 * 40 && visited.Count < loop.Length; frame++)
        {
            _game.Step();
            if (runner.rail != null) visited.Add(runner.rail.index);
        }
        // Both sides are sorted because the train starts at the second rail of the oval, so the
        // order of visits differs from the order of laying.
        Assert.Equal(loop.OrderBy(i => i), visited.Where(loop.Contains).OrderBy(i => i));
    }

    /// <summary>
    /// Takes the expected pose from a real join made before the save, then repeats the same join on
    /// the replayed curve. The flip must therefore be restored in the connection points too, not
    /// only in the visible scale.
    /// </summary>
    [Fact]
    public void A_flipped_curve_loaded_from_a_slot_takes_a_new_piece_the_same_way_as_before_the_save()
    {
        _game.Saved.interactibleContentValue = 0;
        _game.OpenFreeBuild();
        Rail curve = SnapshotWorld.Lay(RailType.EL, new Vector3(0f, 0f, 0f), heading: 90f);
        SnapshotWorld.Rails.FlipRail(curve);
        _game.Step();
        Rail joined = _game.JoinAfter(curve, RailType.A2);
        (Vector3 pos, Vector3 euler) expected = (joined.Transform.Position, joined.Transform.EulerAngles);
        // The trial piece must be gone before the save; otherwise the slot would hold two rails
        // and the curve's output would be taken.
        joined.Destroy();
        _game.Step(2);

        Objects.FindObjectOfType<ScreenshotHandler>().TakeScreenshot();
        _game.Step();
        _game.OpenEntrance();
        // Set after OpenEntrance, because the entrance clears the pending snapshot; the last entry
        // is the newest save.
        _game.Snapshots.LoadingScene = _game.Saved.calmSceneDatas[^1];
        _game.Snapshots.isLoad = true;
        _game.OpenFreeBuild();

        Rail replayed = Assert.Single(SnapshotWorld.Rails.GetRails());
        Rail again = _game.JoinAfter(replayed, RailType.A2);
        Near(expected.pos, again.Transform.Position, "joined piece");
        SameAngles(expected.euler, again.Transform.EulerAngles, "joined piece");
    }
}
