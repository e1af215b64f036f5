/*
 * Exercises how BezierWalkerWithSpeed carries a game object along a BezierSpline: its progress,
 * its behaviour at the ends, its rotation and the hand-over to another spline. A test that needs a
 * running world opens a HeadlessHost first, builds a straight spline, attaches a walker through
 * the shared helper and then steps the host. One step is a sixtieth of a second, so expected
 * positions follow from speed times steps over path length. The walker and spline share state: the
 * walker writes NormalizedT and its transform, and raises splineEnded on the spline, where it
 * stays up until something clears it.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Trains;
using static CarpetRails.Tests.Trains.SplineFixture;

namespace CarpetRails.Tests.Trains;

public class SplineWalkerTests
{
    /// <summary>
    /// Puts a fresh walker on its own object. Tests that pass move as false either drive it by hand
    /// through Execute or check that it stands still.
    /// </summary>
    private static BezierWalkerWithSpeed Walker(BezierSpline spline, float speed = 5f, bool move = true)
    {
        var go = new GameObject("Train");
        var w = go.AddComponent<BezierWalkerWithSpeed>();
        w.spline = spline;
        w.speed = speed;
        w.move = move;
        return w;
    }

    [Fact]
    public void A_walker_reaches_the_end_of_a_ten_unit_straight_after_two_seconds_and_stays()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        var w = Walker(s);
        // 114 steps at 5 units a second cover 9.5 of the 10 units, so t is 0.95 and the end flag
        // must still be down.
        host.Step(114); // 1.9 s
        Assert.False(s.splineEnded);
        Assert.Equal(0.95f, w.NormalizedT, 3);
        Near(P(9.5f, 0, 0), w.Transform.Position, 1e-3f);
        host.Step(8);   // 2.03 s
        Assert.True(s.splineEnded);
        Assert.Equal(1f, w.NormalizedT);
        // The tolerance is zero because the walker must land exactly on the end point, not merely
        // near it; 122 steps would otherwise carry it to about 10.17.
        Near(P(10, 0, 0), w.Transform.Position, 0f);
        host.Step(30);
        Assert.True(s.splineEnded);
        Near(P(10, 0, 0), w.Transform.Position, 0f);
    }

    [Fact]
    public void Clearing_the_end_flag_under_a_walker_that_stays_at_the_end_raises_it_again_next_step()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(1, 0, 0));
        var w = Walker(s);
        int completed = 0;
        w.onPathCompleted.AddListener(() => completed++);
        host.Step(20);
        Assert.True(s.splineEnded);
        // The unit is covered in about 12 of the 20 steps, so several arrivals may already be
        // counted. Only the difference from this snapshot matters.
        int atEnd = completed;
        s.SetPathEndedFalse();
        Assert.False(s.splineEnded);
        host.Step();
        Assert.True(s.splineEnded);
        // A walker left at the end in Once mode reports the arrival in every step.
        Assert.Equal(atEnd + 1, completed);
    }

    [Fact]
    public void Running_backward_to_the_start_reports_once_but_never_raises_the_end_flag()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(2, 0, 0));
        var w = Walker(s, speed: -5f);
        // Half of a 2 unit path leaves 1 unit to the start, covered in about 12 steps. The
        // remaining steps of the 60 show that standing at the start does not report again, unlike
        // standing at the forward end.
        w.NormalizedT = 0.5f;
        int completed = 0;
        w.onPathCompleted.AddListener(() => completed++);
        host.Step(60);
        Assert.Equal(0f, w.NormalizedT);
        Assert.Equal(1, completed);
        Assert.False(s.splineEnded);
        Near(P(0, 0, 0), w.Transform.Position, 0f);
    }

    [Theory]
    [InlineData(TravelMode.Once, 5f, 1f, true, 1)]
    [InlineData(TravelMode.Loop, 5f, 0.1f, true, 1)]       // over the end by 1 of 10 units: on at 0.1
    [InlineData(TravelMode.PingPong, 5f, 0.9f, false, 1)]  // turned round 1 unit back from the end
    [InlineData(TravelMode.Once, -5f, 0f, true, 0)]
    [InlineData(TravelMode.Loop, -5f, 0.9f, true, 0)]
    [InlineData(TravelMode.PingPong, -5f, 0.1f, false, 0)]
    public void Travel_modes_at_an_end(TravelMode mode, float speed, float expectedT, bool expectedGoingForward, int endFlags)
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        // With move off, the single Execute call below is the only thing that advances the walker,
        // so each row tests exactly one crossing of an end.
        var w = Walker(s, speed, move: false);
        w.travelMode = mode;
        int completed = 0;
        w.onPathCompleted.AddListener(() => completed++);
        // Each row starts 1 unit short of the end it heads for. Backward, 0.1 less 0.2 gives -0.1,
        // which Once clamps to 0, Loop wraps to 0.9 and PingPong reflects to 0.1.
        w.NormalizedT = speed > 0 ? 0.9f : 0.1f;
        w.Execute(0.4f); // 2 units: 1 to the end and 1 beyond
        Assert.Equal(expectedT, w.NormalizedT, 4);
        // The direction flag does not follow the sign of the speed: it stays true for a negative
        // speed in Once and Loop, and only a PingPong turn flips it.
        Assert.Equal(expectedGoingForward, w.IsGoingForward);
        Assert.Equal(endFlags == 1, s.splineEnded);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_ping_pong_walker_turns_round_at_each_end_and_reports_both()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        var w = Walker(s);
        w.travelMode = TravelMode.PingPong;
        int completed = 0;
        w.onPathCompleted.AddListener(() => completed++);
        // At 5 units a second this is 22.5 units: 10 out, 10 back and 2.5 out again, which gives
        // two reports and a position near 2.5.
        host.Run(4.5f); // out in 2 s, back in 2 s, 0.5 s out again
        Assert.Equal(2, completed);
        Assert.True(w.MovingForward);
        Near(P(2.5f, 0, 0), w.Transform.Position, 0.05f);
    }

    [Fact]
    public void Looking_forward_turns_only_on_the_middle_of_the_path_and_not_once_it_has_ended()
    {
        using var host = new HeadlessHost();
        // The path heads +z; the object starts facing +x.
        BezierSpline s = Straight(P(0, 0, 0), P(0, 0, 10));
        var w = Walker(s, speed: 1f);
        Quaternion start = Rotations.Euler(0, 90, 0);
        w.Transform.Rotation = start;
        host.Step(30); // 0.5 units: t = 0.05
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) < 1e-3f);
        w.speed = 0f;
        // The speed is zero so that t stays on 0.06 during the step; the bound itself must count
        // as outside the turning window.
        w.NormalizedT = 0.06f; // on the bound itself
        host.Step();
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) < 1e-3f);
        w.speed = 1f;
        // One more unit takes t from 0.06 to about 0.16, well inside the window. The turn is
        // gradual, so the test asks for more than 30 of the 90 degrees rather than the full turn.
        host.Step(60);
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) > 30f);
        Assert.True(Rotations.Angle(Quaternion.Identity, w.TargetRotation) < 1e-3f);

        // Near the end the object keeps whatever rotation it has.
        w.NormalizedT = 0.95f;
        // The earlier steps have turned the object, so its rotation is put back to give the next
        // comparison a known base. Ten steps only move t from 0.95 to about 0.967.
        w.Transform.Rotation = start;
        host.Step(10);
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) < 1e-3f);

        // With the end flag up the target is still aimed at but the object does not turn.
        w.NormalizedT = 0.5f;
        // The flag is raised by hand in mid-path, which separates its effect from that of the
        // window near the end.
        s.splineEnded = true;
        host.Step(10);
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) < 1e-3f);
        s.SetPathEndedFalse();
        host.Step(10);
        Assert.True(Rotations.Angle(start, w.Transform.Rotation) > 30f);
    }

    [Fact]
    public void Backward_travel_looks_along_the_negated_tangent()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        var w = Walker(s, speed: -1f);
        w.NormalizedT = 0.5f;
        w.rotationLerpModifier = 1000f; // snap
        host.Step();
        Near(-Vector3.UnitX, w.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void The_extra_data_mode_turns_toward_the_points_rotations_everywhere()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        s[0].extraData = Rotations.Euler(0, 0, 0);
        s[1].extraData = Rotations.Euler(0, 90, 0);
        // The speed is tiny but not zero, so the walker still counts as moving while t stays
        // practically where the test puts it.
        var w = Walker(s, speed: 0.0001f);
        w.lookAt = LookAtMode.SplineExtraData;
        w.rotationLerpModifier = 1000f;
        w.NormalizedT = 0.5f;
        host.Step();
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), w.Transform.Rotation) < 0.1f);
        w.NormalizedT = 0.99f; // no window near the ends in this mode
        host.Step();
        // 0.99 of the way from 0 to 90 degrees is 89.1.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 89.1f, 0), w.Transform.Rotation) < 0.2f);
    }

    [Fact]
    public void An_idle_walker_keeps_its_place_and_t()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        var w = Walker(s, move: false);
        w.NormalizedT = 0.3f;
        // This point is off the path on purpose. Once moving, the walker takes its position from
        // t, 3 units plus one step of 5/60, and not from where the object stood.
        w.Transform.Position = P(1, 2, 3);
        host.Step(30);
        Assert.Equal(0.3f, w.NormalizedT);
        Near(P(1, 2, 3), w.Transform.Position, 0f);
        Assert.False(s.splineEnded);
        w.move = true;
        host.Step();
        Near(P(3 + 5f / 60f, 0, 0), w.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_moving_walker_without_a_spline_or_points_stays_put()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, RethrowComponentExceptions = true });
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        var w = Walker(null);
        w.Transform.Position = P(1, 2, 3);
        host.Step(3);
        w.spline = s;
        // Switching off the points and then refreshing leaves the spline object assigned but with
        // no active points, a different case from the null spline stepped before it.
        foreach (BezierPoint p in s.EndPoints) p.GameObject.SetActive(false);
        s.Refresh();
        host.Step(3);
        Near(P(1, 2, 3), w.Transform.Position, 0f);
        Assert.Empty(host.World.ComponentExceptions);
    }

    [Theory]
    [InlineData(1, true)]   // handed on in the frame after the arrival: the distance past the end runs on
    [InlineData(2, false)]  // handed on later (a stopped and reset train): it starts from the start point
    public void Distance_past_the_end_runs_on_onto_the_next_spline_only_straight_after_the_arrival(int framesLater, bool runsOn)
    {
        using var host = new HeadlessHost();
        BezierSpline a = Straight(P(0, 0, 0), P(1, 0, 0));
        BezierSpline b = Straight(P(1, 0, 0), P(5, 0, 0));
        var w = Walker(a, speed: 6f);
        w.NormalizedT = 0.95f; // 0.05 units left, 0.1 per frame
        // The step is 0.1 units with 0.05 left, so the walker stops at the end with 0.05 units
        // unspent.
        host.Step();
        Assert.True(a.splineEnded);
        Near(P(1, 0, 0), w.Transform.Position, 0f);
        if (framesLater > 1)
        {
            // A single frame with move off is enough to drop the unspent distance.
            w.move = false;
            host.Step(framesLater - 1);
            w.move = true;
        }
        w.spline = b;
        w.NormalizedT = 0f;
        host.Step();
        // Straight after the arrival the unspent 0.05 is added to the next 0.1, giving 1.15;
        // otherwise only the 0.1 counts, from the new spline's start at 1.
        float expected = runsOn ? 1.15f : 1.1f;
        Near(P(expected, 0, 0), w.Transform.Position, 1e-4f);
    }

    [Fact]
    public void Lookalike_lerp_of_extra_data_is_normalised_and_unclamped()
    {
        ExtraData a = Quaternion.Identity, b = Rotations.Euler(0, 90, 0);
        Quaternion mid = BezierWalker.extraDataLerpAsQuaternionFunction(a, b, 0.5f);
        // A plain halfway blend of these two quaternions would have a length of about 0.92, so a
        // length of 1 proves the normalising.
        Assert.Equal(1f, mid.Length(), 4);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), mid) < 0.1f);
        // A factor of 1.5 must run past the second value; clamped to 1 it would return (1, 2, 3,
        // 4).
        ExtraData linear = BezierSpline.defaultExtraDataLerpFunction(new ExtraData(0, 0, 0, 0), new ExtraData(1, 2, 3, 4), 1.5f);
        Assert.Equal(new ExtraData(1.5f, 3f, 4.5f, 6f), linear);
    }
}
