/*
 * Drives a test train over small joined pieces in a headless host and checks which pieces it
 * enters, which route a switch ends on and how evenly it moves. The running tests lay the pieces,
 * step the host, set a switch if needed and call RunToTheEnd, then compare the stopped runner's
 * entered list and trace with what they expect. The runner leaves a diverging switch as it was
 * set, but picks a merging switch's route from the entry point. One test compares the joined
 * splines without a train.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;
using static CarpetRails.Tests.Track.PathsFixture;

namespace CarpetRails.Tests.Track;

/// <summary>A walker carried from piece to piece over switches, the way a train runs.</summary>
public class PathsChainTests
{
    private const float Speed = 5f;

    private sealed class Layout
    {
        public Rail start, diverging, straightBranch, curveBranch, ramp;
    }

    // start → diverging switch → straight branch, or → curve → ramp up one floor.
    private static Layout Diverging()
    {
        var l = new Layout
        {
            start = Straight("Start"),
            diverging = PathsFixture.Diverging("F"),
            straightBranch = Straight("Branch0", 2f),
            curveBranch = Curve("Branch1"),
            ramp = Ramp("Ramp"),
        };
        // The start piece has to be placed before the joins, because each LayAfter reads the world
        // position and heading of a point already laid and moves the next piece to it.
        l.start.Transform.Rotation = Rotations.Euler(0, 30, 0);
        l.start.Transform.Position = P(1, 0, 2);
        LayAfter(l.start.connectionPoints[1], l.diverging.connectionPoints[0]);
        LayAfter(l.diverging.connectionPoints[1], l.straightBranch.connectionPoints[0]);
        LayAfter(l.diverging.connectionPoints[2], l.curveBranch.connectionPoints[0]);
        LayAfter(l.curveBranch.connectionPoints[1], l.ramp.connectionPoints[0]);
        return l;
    }

    // Along every piece each frame covers speed × frame time; at a join the frame that arrives stays on the
    // end point and the next one makes up for it, so the whole run takes its length over the speed.
    private static void AssertSteadySpeed(PieceRunner runner, HeadlessHost host, bool everyFrame)
    {
        var trace = runner.trace;
        float perFrame = Speed * host.FrameTime;
        float travelled = 0f;
        for (int i = 1; i < trace.Count; i++)
        {
            float d = Vector3.Distance(trace[i - 1].position, trace[i].position);
            travelled += d;
            // The arriving frame is cut short and the one after it is longer, so a frame next to a
            // change of rail, or the last one, is left out of the per-frame check.
            bool atJoin = trace[i - 1].rail != trace[i].rail || i == trace.Count - 1 || trace[i + 1].rail != trace[i].rail;
            if (everyFrame && !atJoin)
                Assert.True(Math.Abs(d - perFrame) <= 0.05f * perFrame,
                    $"frame {i} on {trace[i].rail.Name}: {d / host.FrameTime:F3} units/s");
        }
        // A switch has one spline that follows the route in force, so this must run before another
        // train or a press changes the route that was driven.
        float length = runner.entered.Sum(r => r.splineManager.bezierSpline.Length);
        float frames = length / perFrame;
        // With frames of 1/60 s, a 10-unit run is 10 / 0.0833 = 120 frames, and counts from 118 to
        // 122 pass.
        Assert.True(Math.Abs(trace.Count - frames) <= 2f, $"{trace.Count} frames for {frames:F1} frames of track");
        // The trace starts after the first frame, so the sum can miss a stride, and chords are
        // never longer than the arc. Hence 1% of room below and only rounding above.
        Assert.InRange(travelled, length * 0.99f, length * 1.0001f);
    }

    private static PieceRunner RunToTheEnd(HeadlessHost host, Rail start, bool runnerFirst = true)
    {
        var runner = PieceRunner.Create(runnerFirst);
        host.Step(); // pieces and train take their first step
        runner.Run(start, Speed);
        // The cap turns a train that never arrives into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 2000 && !runner.stopped; i++) host.Step();
        Assert.True(runner.stopped);
        return runner;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void A_train_takes_the_branch_set_on_a_diverging_switch_and_keeps_its_speed(int presses, bool runnerFirst)
    {
        using var host = new HeadlessHost();
        Layout l = Diverging();
        host.Step();
        // No press leaves route 0, the straight output; one press moves to route 1, the curve that
        // leads to the ramp.
        for (int i = 0; i < presses; i++) l.diverging.splineManager.SetNextSpline();

        PieceRunner runner = RunToTheEnd(host, l.start, runnerFirst);

        Rail[] expected = presses == 0
            ? new[] { l.start, l.diverging, l.straightBranch }
            : new[] { l.start, l.diverging, l.curveBranch, l.ramp };
        Assert.Equal(expected, runner.entered);
        Rail last = expected[^1];
        Near(last.connectionPoints[1].point, runner.walker.Transform.Position);
        // The ramp climbs one floor: its end is one unit above the carpet.
        if (presses == 1) Assert.Equal(1f, runner.walker.Transform.Position.Y, 4);
        // A runner that steps after the walker hands over in the arrival frame itself, so the end
        // point is recorded under the new rail. The longer make-up frame then no longer counts as
        // a join and would fail the per-frame check.
        AssertSteadySpeed(runner, host, everyFrame: runnerFirst);
    }

    /// <summary>
    /// The switch has two outputs, so PieceRunner does not set its route, and the second train
    /// finds it on route 1 just as the first did.
    /// </summary>
    [Fact]
    public void A_diverging_switch_keeps_the_players_route_for_every_train()
    {
        using var host = new HeadlessHost();
        Layout l = Diverging();
        host.Step();
        l.diverging.splineManager.SetNextSpline();
        for (int train = 0; train < 2; train++)
        {
            PieceRunner runner = RunToTheEnd(host, l.start);
            Assert.Equal(new[] { l.start, l.diverging, l.curveBranch, l.ramp }, runner.entered);
            Assert.Equal(1, l.diverging.splineManager.bezierPointsListIndex);
        }
        l.diverging.splineManager.SetNextSpline();
        Assert.Equal(new[] { l.start, l.diverging, l.straightBranch }, RunToTheEnd(host, l.start).entered);
    }

    [Fact]
    public void A_merging_switch_takes_the_route_of_each_entering_train_and_shows_its_marker()
    {
        using var host = new HeadlessHost();
        Rail g = Merging("G");
        Rail straightFeed = Straight("FeedStraight");
        Rail curveFeed = Curve("FeedCurve");
        Rail after = Straight("After", 3f);
        g.Transform.Rotation = Rotations.Euler(0, -60, 0);
        g.Transform.Position = P(5, 0, 5);
        // The switch stands still here and the feeds are moved to its inputs, points 0 and 2;
        // point 1 is the shared output.
        LayBefore(g.connectionPoints[0], straightFeed.connectionPoints[1]);
        LayBefore(g.connectionPoints[2], curveFeed.connectionPoints[1]);
        LayAfter(g.connectionPoints[1], after.connectionPoints[0]);
        host.Step();
        SplineManager sm = g.splineManager;

        // First a train from the second input.
        PieceRunner first = RunToTheEnd(host, curveFeed);
        Assert.Equal(new[] { curveFeed, g, after }, first.entered);
        Assert.Equal(1, sm.bezierPointsListIndex);
        Assert.Same(g.connectionPoints[1], g.currentOutputPoint);
        Assert.Equal(new[] { false, true }, Markers(g));
        // Its path through the switch started where it came in.
        Vector3 firstOnSwitch = first.trace.First(s => s.rail == g).position;
        // The inputs lie about 1.66 units apart, so 0.2 tells them apart and still leaves room for
        // the first stride.
        Assert.True(Vector3.Distance(g.connectionPoints[2].point, firstOnSwitch) < 0.2f);
        AssertSteadySpeed(first, host, everyFrame: true);

        // Then one from the first input: the route and its marker follow it.
        PieceRunner second = RunToTheEnd(host, straightFeed);
        Assert.Equal(new[] { straightFeed, g, after }, second.entered);
        Assert.Equal(0, sm.bezierPointsListIndex);
        Assert.Equal(new[] { true, false }, Markers(g));
        firstOnSwitch = second.trace.First(s => s.rail == g).position;
        Assert.True(Vector3.Distance(g.connectionPoints[0].point, firstOnSwitch) < 0.2f);
        AssertSteadySpeed(second, host, everyFrame: true);
    }

    [Fact]
    public void Joined_paths_meet_at_the_points_with_the_same_direction()
    {
        using var host = new HeadlessHost();
        Layout l = Diverging();
        // On route 1 the switch's spline ends where the curve branch begins; on route 0 it would
        // end at the straight exit.
        l.diverging.splineManager.SetNextSpline();
        host.Step();
        Rail[] chain = { l.start, l.diverging, l.curveBranch, l.ramp };
        for (int i = 1; i < chain.Length; i++)
        {
            BezierSpline a = chain[i - 1].splineManager.bezierSpline, b = chain[i].splineManager.bezierSpline;
            Near(a.GetPoint(1f), b.GetPoint(0f));
            Near(Vector3.Normalize(a.GetTangent(1f)), Vector3.Normalize(b.GetTangent(0f)));
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
