/*
 * Checks train behaviour by simulation: a test lays track through TrainScene, puts a train on a
 * rail, lets frames pass and then compares positions, rails and reports with what the track
 * geometry demands. Track comes first, because Put needs a rail and runs one frame in which the
 * train wakes. Apart from the entrance test, movement begins with StartTrains on the manager.
 * Tests that reset clear isStarted before calling ResetAllTrains, and the next StartTrains then
 * begins a new run. State is read straight from the train, its walker and the level manager,
 * either after the run or in a callback after each frame.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>Trains running on real track: loops, switches, ramps and the end of the track.</summary>
public class TrainRunTests
{
    [Theory]
    [InlineData(TrainType.A)]
    [InlineData(TrainType.Wooden)]
    public void A_train_on_a_closed_loop_runs_on_for_minutes_on_its_path(TrainType type)
    {
        using var scene = new TrainScene();
        List<Rail> loop = scene.Circle(Vector3.Zero);
        Train train = scene.Put(loop[0], type);
        scene.Manager.StartTrains();
        var visits = new Dictionary<Rail, int>();
        Rail last = null;
        float worst = 0f;
        scene.Run(180f, () =>
        {
            // Counts entries to a rail, not frames spent on it: the count rises only when the rail
            // differs from the previous frame's. The null start value of last makes the first
            // frame count as an entry too.
            if (train.rail != last) visits[train.rail] = visits.GetValueOrDefault(train.rail) + 1;
            last = train.rail;
            // Keeps the largest error of the whole run, so a brief departure from the path in a
            // single frame still fails the test.
            worst = MathF.Max(worst, Vector3.Distance(train.Transform.Position, TrainScene.OnPath(train)));
        });
        Assert.True(train.started);
        Assert.True(train.walker.move);
        Assert.True(train.particleSystem.IsPlaying);
        // 180 s at 3.5 units a second is about 35 turns of a circle 17.8 units round.
        Assert.Equal(8, visits.Count);
        // 180 s × 3.5 is 630 units, and 630 / 17.8 gives about 35 turns, so each of the eight
        // curves is entered about 35 times. The range leaves five either way for the start and a
        // partly finished turn.
        Assert.All(visits.Values, v => Assert.InRange(v, 30, 40));
        Assert.True(worst < 1e-3f, $"the locomotive left its path by {worst}");
    }

    [Theory]
    [InlineData(0, RailType.A)]
    [InlineData(1, RailType.EL)]
    public void Through_a_diverging_switch_a_train_takes_the_branch_the_player_set(int presses, RailType branchKind)
    {
        using var scene = new TrainScene();
        Rail start = scene.Lay(RailType.A, Vector3.Zero);
        scene.Step();
        Rail split = scene.Chain(start, RailType.F1);
        Rail straight = scene.Rails.JoinNew(split.connectionPoints[1], RailType.A);
        Rail branch = scene.Rails.JoinNew(split.connectionPoints[2], RailType.EL);
        scene.Step();
        // ChangeRailway is called directly, once per press. With no press the switch keeps its
        // initial route to connection point 1, and one press moves it to point 2.
        for (int i = 0; i < presses; i++) new GameObject("Chooser").AddComponent<RailWayChooser>().ChangeRailway(split);
        Rail expected = presses == 0 ? straight : branch;
        // Guards the test data: the kind named in the row must match the piece joined to the
        // chosen output, or the test would be checking the wrong branch.
        Assert.Equal(branchKind, expected.railType);

        Train train = scene.Put(start);
        scene.Manager.StartTrains();
        scene.Run(12f);
        Assert.False(train.started);
        Assert.Same(expected, train.rail);
        // At the open end the train stops with its nose at the end of the rails.
        Vector3 end = expected.GetOutputConnectionPoints()[0].point;
        // The train's position lies behind its nose, so at rest it should be NoseLength short of
        // the rail end. The tolerance of 0.02 allows for stopping on a whole frame.
        Assert.True(MathF.Abs(Vector3.Distance(end, train.Transform.Position) - train.NoseLength) < 0.02f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Into_a_merging_switch_from_either_input_the_route_follows_the_train(int input)
    {
        using var scene = new TrainScene();
        Rail merge = scene.Lay(RailType.G1, new Vector3(10f, 0f, 0f));
        scene.Step();
        Rail after = scene.Rails.JoinNew(merge.GetOutputConnectionPoints()[0], RailType.A);
        // Each input gets a straight run-in; the train comes by the one under test.
        Rail[] feeds = merge.GetInputConnectionPoints().Select(p => scene.Rails.JoinNew(p, RailType.A)).ToArray();
        // The other input's route is the one in force before the train comes.
        merge.splineManager.SetSpline(merge.GetInputConnectionPoints()[1 - input], merge.currentOutputPoint);

        Train train = scene.Put(feeds[input]);
        scene.Manager.StartTrains();
        scene.Run(10f);
        // The route in force is the list entry at bezierPointsListIndex. Because the other input's
        // route was set beforehand, the next check passes only if the arriving train changed it.
        SplineManager.BezierPointArray route = merge.splineManager.bezierPointsList[merge.splineManager.bezierPointsListIndex];
        Assert.Same(merge.GetInputConnectionPoints()[input], route.start);
        Assert.Same(after, train.rail);
        Assert.False(train.started);
        Assert.True(MathF.Abs(Vector3.Distance(after.GetOutputConnectionPoints()[0].point, train.Transform.Position) - train.NoseLength) < 0.02f);
    }

    [Fact]
    public void Over_a_ramp_up_and_down_the_train_keeps_to_the_height_of_the_path()
    {
        using var scene = new TrainScene();
        // Long enough for the whole train, so that it stands before the ramp.
        Rail start = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        // Chain returns the last piece joined, so end is the closing straight and not the ramp.
        Rail end = scene.Chain(start, RailType.NUp, RailType.P, RailType.NDown, RailType.A3);
        Train train = scene.Put(start);
        scene.Manager.StartTrains();
        float top = 0f, worst = 0f;
        var kinds = new List<RailType>();
        scene.Run(20f, () =>
        {
            // Frames after the stop are skipped because OnPath reads the walker's spline, which
            // can be null once a train has stopped, as the buffer test shows.
            if (!train.started) return;
            // Adds a kind only when it changes, so many frames on one piece give one entry and the
            // list reads as the order of travel.
            if (kinds.Count == 0 || kinds[^1] != train.rail.railType) kinds.Add(train.rail.railType);
            top = MathF.Max(top, train.Transform.Position.Y);
            worst = MathF.Max(worst, MathF.Abs(train.Transform.Position.Y - TrainScene.OnPath(train).Y));
        });
        Assert.Equal(new[] { RailType.A3, RailType.NUp, RailType.P, RailType.NDown, RailType.A3 }, kinds);
        Assert.Equal(RailUnits.FloorHeight, top, 2);
        Assert.True(worst < 1e-3f, $"height off the path by {worst}");
        Assert.Same(end, train.rail);
        Assert.Equal(0f, train.Transform.Position.Y, 3);
        // The wagons came down too, onto the straight at the foot of the ramp.
        Assert.All(train.locomotives, l => Assert.InRange(l.vagon.Transform.Position.Y, -0.05f, 0.05f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_a_buffer_stop_the_train_stops_and_reports_its_stop_once(bool bufferIsTarget)
    {
        using var scene = new TrainScene(level: true);
        // Long enough for the whole train, so that it stands on the first rail and enters the buffer.
        Rail start = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Rail buffer = scene.Chain(start, RailType.L);
        // The target is set before the train runs, because it decides whether entering the buffer
        // already counts as arrival.
        if (bufferIsTarget) scene.Level.targetRail = buffer;
        Train train = scene.Put(start);
        scene.Manager.StartTrains();
        scene.Run(4f);
        Assert.False(train.started);
        Assert.False(train.particleSystem.IsPlaying);
        Assert.Null(train.walker.spline);
        Vector3 stoppedAt = train.Transform.Position;
        // Entering the buffer is one report and stopping on it another, unless the first already counted as arrived.
        Rail[] expected = bufferIsTarget ? new[] { buffer } : new[] { buffer, buffer };
        Assert.Equal(expected, scene.Level.reportedRails);
        Assert.Equal(bufferIsTarget, train.reachedTargetRail);

        // Waiting at the buffer and then starting again must neither move the train nor add a
        // report, so the same expected list is checked a second time.
        scene.Run(5f);
        scene.Manager.StartTrains();
        scene.Run(3f);
        Assert.Equal(expected, scene.Level.reportedRails);
        Assert.Equal(stoppedAt, train.Transform.Position);

        // After a reset the train counts again in the next run.
        scene.Manager.isStarted = false;
        scene.Manager.ResetAllTrains();
        Assert.False(train.reachedTargetRail);
        Assert.Same(start, train.rail);
        scene.Manager.StartTrains();
        scene.Run(4f);
        // The recorded list is not cleared by the reset, so a second run doubles it: two entries
        // when the buffer is the target, four when it is not.
        Assert.Equal(expected.Concat(expected), scene.Level.reportedRails);
    }

    [Fact]
    public void A_train_without_a_rail_takes_the_first_rail_and_says_so()
    {
        using var scene = new TrainScene();
        Rail first = scene.Lay(RailType.A, Vector3.Zero);
        scene.Chain(first, RailType.L);
        scene.Step();
        Train train = scene.Put(first);
        // Put needs a rail to place the train, so the rail is taken away only afterwards and
        // StartTrains is what meets the null.
        train.rail = null;
        scene.Manager.StartTrains();
        Assert.Contains(scene.Rails.Log.Entries, e => e.Message == Train.NoRailMessage + train.GameObject.Name);
        Assert.Same(first, train.rail);
        Assert.True(train.started);
    }

    [Fact]
    public void In_the_entrance_scene_a_train_runs_by_itself()
    {
        using var scene = new TrainScene();
        // The menu object must exist before Put, since the train is already expected to be started
        // after the single frame that Put runs.
        new GameObject("Entrance Menu").AddComponent<EntranceUI>();
        List<Rail> loop = scene.Circle(Vector3.Zero);
        Train train = scene.Put(loop[0], TrainType.Wooden);
        Assert.True(train.started);
        Vector3 from = train.Transform.Position;
        scene.Run(2f);
        Assert.True(Vector3.Distance(from, train.Transform.Position) > 1f);
        // The manager's flag stays false, which shows that the train started without StartTrains.
        Assert.False(scene.Manager.isStarted);
    }

    [Fact]
    public void A_reset_within_the_first_second_keeps_the_wagons_on_their_fresh_joints()
    {
        using var scene = new TrainScene();
        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        // The train goes on the second straight, which leaves a full piece of track behind it for
        // the wagons.
        Train train = scene.Put(scene.Chain(a, RailType.A3));
        Vector3[] standing = TrainScene.Cars(train).Select(c => c.Position).ToArray();
        scene.Manager.StartTrains();
        scene.Run(0.5f);
        scene.Manager.isStarted = false;
        scene.Manager.StopAllTrains();
        scene.Manager.ResetAllTrains();
        // Past the moment the old start would have let the wagons go.
        scene.Run(1.5f);
        // A wagon that is still held has a living joint and move false. By now two seconds have
        // passed since the start, so a release left over from it would show here.
        Assert.All(train.locomotives, l => Assert.True(Objects.Exists(l.joint) && !l.move));
        List<Transform> cars = TrainScene.Cars(train);
        for (int i = 0; i < cars.Count; i++) Assert.True(Vector3.Distance(standing[i], cars[i].Position) < 1e-3f);
    }

    [Fact]
    public void After_a_pause_the_wagons_follow_the_locomotive_again()
    {
        using var scene = new TrainScene();
        List<Rail> oval = scene.Oval();
        Train train = scene.Put(oval[1]);
        List<Transform> cars = TrainScene.Cars(train);
        scene.Manager.StartTrains();
        scene.Run(2f);
        // Only a pause: isStarted is left alone and nothing is reset, so the next start must carry
        // on from where the cars stand.
        scene.Manager.StopAllTrains();
        scene.Run(0.5f);
        Vector3[] paused = cars.Select(c => c.Position).ToArray();

        scene.Manager.StartTrains();
        scene.Run(1.5f);

        // Every car moved on, and the last still keeps to the one before (no wagon left behind).
        for (int i = 0; i < cars.Count; i++) Assert.True(Vector3.Distance(paused[i], cars[i].Position) > 1f, $"car {i} stayed where the pause left it");
        // The limit scales with the gap at the pause: a gap of 2 units would allow up to 4.5. A
        // wagon left behind would soon exceed it.
        Assert.True(Vector3.Distance(cars[^1].Position, cars[^2].Position) < 2f * Vector3.Distance(paused[^1], paused[^2]) + 0.5f);
    }

    [Fact]
    public void After_a_reset_every_car_faces_along_its_rail_where_it_stood()
    {
        using var scene = new TrainScene();
        List<Rail> oval = scene.Oval();
        Train train = scene.Put(oval[1]);
        List<Transform> cars = TrainScene.Cars(train);
        Vector3[] standing = cars.Select(c => c.Position).ToArray();
        scene.Manager.StartTrains();
        // Half way round: every car has turned about.
        scene.Run(8f);
        scene.Manager.isStarted = false;
        scene.Manager.StopAllTrains();

        scene.Manager.ResetAllTrains();

        // A rail runs along its local x axis while a car faces along its local z, so both are
        // turned into world space before comparing. One direction serves all cars because the
        // first two pieces of the oval are straights in line.
        Vector3 along = Vector3.Transform(Vector3.UnitX, oval[1].Transform.Rotation);
        for (int i = 0; i < cars.Count; i++)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, cars[i].Rotation);
            // A dot product above 0.999 means less than about 2.6° between the two directions. No
            // frame runs after the reset, so the reset itself must have turned the cars.
            Assert.True(Vector3.Dot(forward, along) > 0.999f, $"car {i} faces {forward}, its rail runs {along}");
            Assert.True(Vector3.Distance(standing[i], cars[i].Position) < 1e-3f, $"car {i} is not back where it stood");
        }
    }

    [Fact]
    public void A_dropped_piece_that_closes_a_gap_joins_both_neighbours_and_a_train_runs_through_it()
    {
        using var scene = new TrainScene();
        Rail before = scene.Lay(RailType.A3, Vector3.Zero);
        // Starting one ordinary straight beyond the end of the first piece leaves a gap exactly as
        // long as the piece dropped into it.
        Rail after = scene.Lay(RailType.A3, new Vector3(RailUnits.ExtraLongStraight + RailUnits.Straight, 0f, 0f));
        scene.Chain(after, RailType.L);
        scene.Step();
        // Dropped a little askew in the gap, nearer the first piece's end.
        Rail gap = scene.Lay(RailType.A, new Vector3(RailUnits.ExtraLongStraight + 0.4f, 0f, 0.3f), heading: 4f);

        // A single call has to join both ends. The links are then checked from the neighbours'
        // side as well, since a one-way link would leave the track half joined.
        scene.Rails.Manager.ConnectClosestRailInRange(gap);

        Assert.Same(gap.connectionPoints[0], before.connectionPoints[1].connectedPoint);
        Assert.Same(after.connectionPoints[0], gap.connectionPoints[1].connectedPoint);
        Assert.Same(gap.connectionPoints[1], after.connectionPoints[0].connectedPoint);
        Train train = scene.Put(before);
        var passed = new HashSet<Rail>();
        scene.Manager.StartTrains();
        scene.Run(12f, () => passed.Add(train.rail));
        Assert.Contains(gap, passed);
        Assert.Contains(after, passed);
    }

    [Fact]
    public void Resetting_the_trains_starts_the_levels_count_of_arrivals_and_collectables_over()
    {
        using var scene = new TrainScene(level: true);
        // Long enough for the whole train, so that it stands on the first rail and enters the buffer.
        Rail start = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Rail buffer = scene.Chain(start, RailType.L);
        scene.Level.targetRail = buffer;
        // Two arrivals are required but only one train exists, so a count that survived the reset
        // would reach two on the second run and pass the level.
        scene.Level.targetedTrainCount = 2;
        scene.Level.collectableCount = 3;
        Train train = scene.Put(start);
        scene.Manager.StartTrains();
        scene.Run(4f);
        // The collectable is reported by hand, as the track has none, so that both counters are
        // above zero before the reset.
        scene.Level.TrainCollect();
        Assert.Equal((1, 1), (scene.Level.reachedTrainCount, scene.Level.collectedCount));

        scene.Manager.isStarted = false;
        scene.Manager.ResetAllTrains();
        Assert.Equal((0, 0), (scene.Level.reachedTrainCount, scene.Level.collectedCount));

        // The same one train arriving again is one arrival of two, not the second: the level is not passed.
        scene.Manager.StartTrains();
        scene.Run(4f);
        Assert.Equal(1, scene.Level.reachedTrainCount);
        // The celebration sound stands for a passed level. The sound list is not emptied between
        // the runs, so this covers both.
        Assert.DoesNotContain(LevelManager.CelebrationSound, scene.Sounds);
    }
}
