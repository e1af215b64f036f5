/*
 * Drives the picking of connection points in a PlayScene with simulated mouse clicks and touches.
 * A rail button or the connect button starts a pick: the rail manager raises a flag, the offered
 * points are highlighted, the sun goes dark and the chooser stops choosing. A click on the carpet
 * then takes the nearest offered point, and the finished join puts light, highlights and choosing
 * back. A re-join takes two picks, first the moving point and then the standing one, unless the
 * piece has a single point. The last tests call the manager's offering and picking methods
 * directly.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Tests.Interaction;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>Picking connection points with clicks and touches: offered points, the nearest rule, and the joins they finish.</summary>
public class PickingTests
{
    /// <summary>
    /// Turkish for "there is no suitable point to connect to". The tests look it up in the info
    /// log, so it has to match the manager's text.
    /// </summary>
    private const string NoSuitablePoint = "Uygun bağlanılacak bir nokta yok";

    /// <summary>
    /// Each point holds its own reference to its partner, so a join is whole only when both sides
    /// agree. Checking one side would let a one-way link pass. The positions must also meet, within
    /// 0.001 units.
    /// </summary>
    private static void Joined(RailConnectionPoint a, RailConnectionPoint b)
    {
        Assert.Same(b, a.connectedPoint);
        Assert.Same(a, b.connectedPoint);
        Assert.True(a.hasConnectedRail && b.hasConnectedRail);
        Assert.True(Vector3.Distance(a.point, b.point) < 1e-3f, $"{a.point} and {b.point} do not meet");
    }

    /// <summary>
    /// Reads the manager's list, so a piece that is still waiting for a pick, and is not registered
    /// yet, is not covered.
    /// </summary>
    private static RailConnectionPoint[] AllPoints(PlayScene scene) => scene.Rails.rails.SelectMany(r => r.connectionPoints).ToArray();

    /// <summary>
    /// Both ends of the straight are tried on both platforms: index 1 is its output, index 0 its
    /// input.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 1)]
    [InlineData(RuntimePlatform.Desktop, 0)]
    [InlineData(RuntimePlatform.Android, 1)]
    [InlineData(RuntimePlatform.Android, 0)]
    public void A_new_piece_is_joined_at_the_picked_end_of_the_chosen_piece_and_stays_chosen(RuntimePlatform platform, int picked)
    {
        using var scene = new PlayScene(platform);
        Rail a = scene.Lay(RailType.A, 0f, 0f, 20f);
        scene.Step();
        scene.Click(a);
        Assert.Same(a, scene.Chooser.choosenObject);

        // Both ends of the piece are free, so the button cannot join at once and has to ask for a
        // pick.
        scene.UI.RailButtonClick(RailTemplates.For(RailType.EL), 0);
        Assert.True(scene.Rails.startChoosePointForConnection);
        Assert.All(a.connectionPoints, p => Assert.True(p.isHighlighted && p.highlightObj.ActiveSelf));
        Assert.Equal(0f, scene.Sun.Intensity);
        Assert.False(scene.Chooser.choosing);

        // Anywhere on the carpet will do; the offered point nearest to where the ray lands is taken.
        RailConnectionPoint end = a.connectionPoints[picked];
        // Unit vector pointing out of the piece through the picked end. The click lands some 5
        // units beyond that end, and about 4 units more from the other one, so the picked end is
        // clearly the nearest although nothing was hit exactly.
        Vector3 away = Vector3.Normalize(end.point - a.connectionPoints[1 - picked].point);
        scene.Click(end.point + away * 5f + new Vector3(0f, 0f, 2f));

        Rail created = scene.Rails.rails[^1];
        Assert.NotSame(a, created);
        // A join pairs an output with an input: at a picked output the new piece arrives with its
        // input, at a picked input with its output.
        RailConnectionPoint arriving = picked == 1 ? created.GetInputConnectionPoints()[0] : created.GetOutputConnectionPoints()[0];
        Joined(end, arriving);
        Assert.False(scene.Rails.startChoosePointForConnection);
        Assert.Equal(1f, scene.Sun.Intensity);
        Assert.True(scene.Chooser.choosing);
        Assert.DoesNotContain(AllPoints(scene), p => p.isHighlighted);
        Assert.True(created.mesh.GameObject.ActiveSelf);
        Assert.All(created.colliders, c => Assert.True(c.Enabled));
        Assert.False(scene.UI.buttonLock);
        Assert.Same(created, scene.Chooser.choosenObject);
        // Further frames pass so that a removal or a change of choice that comes after the join
        // itself would show.
        scene.Step(3);
        Assert.True(Objects.Exists(created));
        Assert.Same(created, scene.Chooser.choosenObject);
        Assert.True(scene.Glows(created));
    }

    /// <summary>
    /// The six waiting times shift the click against the physics clock, so the pick is tried at
    /// different phases between two physics steps.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void At_sixty_frames_a_second_a_pick_is_taken_even_when_its_click_falls_in_a_frame_without_a_physics_step(int framesBefore)
    {
        using var scene = new PlayScene();
        scene.Host.FrameTime = 1f / 60f;
        Rail a = scene.Lay(RailType.A, 2f, 0f);
        scene.Step();
        scene.Click(a);
        Assert.Same(a, scene.Chooser.choosenObject);
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        scene.Step(framesBefore);

        // The piece runs from x 2 to x 6. This spot is about 2.2 from the output and 6.1 from the
        // input, so the output is expected.
        scene.Click(new Vector3(8f, 0f, 1f));

        Assert.False(scene.Rails.startChoosePointForConnection);
        Joined(a.connectionPoints[1], scene.Rails.rails[1].connectionPoints[0]);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "panel")]
    [InlineData(RuntimePlatform.Desktop, "beside the carpet")]
    [InlineData(RuntimePlatform.Android, "panel")]
    [InlineData(RuntimePlatform.Android, "beside the carpet")]
    public void A_click_over_the_panel_or_onto_nothing_leaves_the_pick_pending(RuntimePlatform platform, string where)
    {
        using var scene = new PlayScene(platform);
        Rail a = scene.Lay(RailType.A, 2f, 0f);
        scene.Step();
        scene.Click(a);
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);

        // The first spot is a screen position in the middle of the panel, the second one from
        // which the ray misses the carpet. Neither gives a point to measure distances from, so
        // nothing may be taken.
        scene.Click(where == "panel" ? new Vector2(PlayScene.PanelRight / 2f, 360f) : PlayScene.OffCarpet);

        // The whole pending state has to survive the useless click: the flag, the unregistered new
        // piece, the darkness and the highlights.
        Assert.True(scene.Rails.startChoosePointForConnection);
        Assert.Single(scene.Rails.rails);
        Assert.Equal(0f, scene.Sun.Intensity);
        Assert.All(a.connectionPoints, p => Assert.True(p.isHighlighted));

        // The same pick can still be finished. From here the input at x 2 is about 5.1 away and
        // the output at x 6 about 9.1, so the new piece joins with its output.
        scene.Click(new Vector3(-3f, 0f, 1f));
        Assert.Equal(2, scene.Rails.rails.Count);
        Joined(a.connectionPoints[0], scene.Rails.rails[1].connectionPoints[1]);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_rejoin_picks_the_moving_point_then_after_a_fresh_press_the_standing_point_and_keeps_what_the_undo_needs(RuntimePlatform platform)
    {
        using var scene = new PlayScene(platform);
        Rail a = scene.Lay(RailType.A, -8f, -4f);
        Rail b = scene.Lay(RailType.ER, 6f, 8f, 90f);
        // Gives b a joined output, so that the connect button has a join to open.
        Rail c = scene.Chain(b.connectionPoints[1], RailType.A);
        scene.Step();
        scene.Click(b);
        scene.Press(scene.ConnectButton);
        Assert.True(scene.UI.buttonLock);
        // Pressing the button already parts the piece from its neighbours, before any point is
        // picked.
        Assert.Null(c.connectionPoints[0].connectedPoint);
        Assert.All(b.connectionPoints, p => Assert.True(p.isHighlighted));
        Assert.Equal(0f, scene.Sun.Intensity);

        RailConnectionPoint moving = b.connectionPoints[0];
        // Taken before the move, as values, to be compared later with what the manager recorded
        // for the undo.
        Vector3 oldPos = moving.point, oldAngle = moving.Transform.EulerAngles;
        Vector2 atMoving = scene.Screen(moving.point + new Vector3(-1.5f, 0f, 0f));
        if (scene.Android)
        {
            // The finger stays down after the first pick: it does not pick the standing point too.
            scene.Input.TouchDown(0, atMoving);
            scene.Step(4);
            Assert.Same(moving, scene.Rails.connectionChangingPoint);
            Assert.True(scene.Rails.startChoosePointForExistingConnection);
            // Only lifting the finger makes the next touch count as a new press.
            scene.Input.TouchUp(0);
            scene.Step();
        }
        else scene.Click(atMoving);

        Assert.Same(moving, scene.Rails.connectionChangingPoint);
        Assert.True(scene.Rails.startChoosePointForExistingConnection);
        // An input moves, so the free outputs of the other pieces are offered: a's end and c's end.
        Assert.Equal(new[] { a.connectionPoints[1], c.connectionPoints[1] }, AllPoints(scene).Where(p => p.isHighlighted));

        // Read between the two picks, so the range check below proves that the edit time is
        // stamped by the join and not by the first pick.
        float before = Time.time;
        scene.Click(a.connectionPoints[1].point + new Vector3(1f, 0f, 2f));

        Joined(a.connectionPoints[1], moving);
        // The piece stood at heading 90 and has to take over a's heading, as a straight's output
        // adds no turn.
        Assert.True(PlayScene.TurnBetween(a.Transform.EulerAngles.Y, b.Transform.EulerAngles.Y) < 0.01f, "the track runs on straight");
        Assert.Same(moving, scene.Rails.lastEditedRail);
        Assert.Same(b, scene.Rails.GetLastEditedRail());
        Assert.True(Vector3.Distance(oldPos, scene.Rails.lastEditedRailPos) < 1e-4f);
        Assert.True(Vector3.Distance(oldAngle, scene.Rails.lastEditedRailAngle) < 1e-3f);
        Assert.InRange(b.lastEditTime, before, Time.time);
        Assert.Equal(1f, scene.Sun.Intensity);
        Assert.DoesNotContain(AllPoints(scene), p => p.isHighlighted);
        Assert.False(scene.UI.buttonLock);
        scene.Step(3);
        Assert.Same(b, scene.Chooser.choosenObject);

        // The re-join is over: the next rail-button pick lays a new piece instead of moving a point again.
        Assert.False(scene.Rails.willStartChoosePointForExistingConnection);
        Vector3 bAt = b.Transform.Position;
        int railsBefore = scene.Rails.rails.Count;
        // With b moved away both ends of c are free, so the rail button has to ask for a pick
        // again.
        scene.Click(c);
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        Assert.True(scene.Rails.startChoosePointForConnection);
        scene.Click(c.connectionPoints[1].point + new Vector3(1f, 0f, 1f));
        Assert.Equal(railsBefore + 1, scene.Rails.rails.Count);
        Joined(c.connectionPoints[1], scene.Rails.rails[^1].connectionPoints[0]);
        Assert.Equal(bAt, b.Transform.Position);
    }

    [Fact]
    public void With_two_physics_steps_in_the_frame_of_a_click_the_first_pick_of_a_rejoin_does_not_also_take_the_standing_point()
    {
        using var scene = new PlayScene();
        Rail a = scene.Lay(RailType.A, -8f, -4f);
        Rail b = scene.Lay(RailType.A, 6f, 8f);
        scene.Step();
        scene.Click(b);
        scene.Press(scene.ConnectButton);
        // Set only now, so that the two picks, and not the preparation, run with two physics steps
        // to a frame.
        scene.Host.FrameTime = 2f * PlayScene.FrameTime;

        // A second step of this frame would take the standing point nearest to this click, a's end.
        scene.Click(b.connectionPoints[0].point + new Vector3(-0.5f, 0f, 0f));
        Assert.Same(b.connectionPoints[0], scene.Rails.connectionChangingPoint);
        Assert.True(scene.Rails.startChoosePointForExistingConnection);
        Assert.Null(b.connectionPoints[0].connectedPoint);

        // A second click is a new press, and this one may take the standing point.
        scene.Click(a.connectionPoints[1].point + new Vector3(0.5f, 0f, 0.5f));
        Joined(a.connectionPoints[1], b.connectionPoints[0]);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_rejoin_with_no_standing_point_ends_with_the_light_on_and_leaves_the_next_join_unharmed(RuntimePlatform platform)
    {
        using var scene = new PlayScene(platform);
        // The only other free ends are inputs, and the piece's moving point will be an input too.
        Rail b = scene.Lay(RailType.A, 0f, 0f);
        // A buffer stop has one point, an input. The moving input of b needs an output, and b's
        // own output is not offered to it.
        Rail other = scene.Lay(RailType.L, 8f, 8f);
        scene.Step();
        scene.Click(b);
        scene.Press(scene.ConnectButton);
        scene.Click(b.connectionPoints[0].point + new Vector3(-1f, 0f, 1f));

        Assert.Contains(NoSuitablePoint, scene.Log.Messages(LogLevel.Info));
        Assert.Equal(1f, scene.Sun.Intensity);
        Assert.DoesNotContain(AllPoints(scene), p => p.isHighlighted);
        Assert.True(scene.Chooser.choosing);
        Assert.False(scene.Rails.startChoosePointForConnection || scene.Rails.startChoosePointForExistingConnection);
        Assert.False(scene.UI.buttonLock);

        // The next join places a new piece at the chosen rail instead of moving the piece of the ended re-join.
        Vector3 bAt = b.Transform.Position;
        // Anything left over from the ended re-join would show here as b moving in place of a new
        // piece arriving.
        scene.Click(other);
        Assert.Same(other, scene.Chooser.choosenObject);
        Assert.False(scene.UI.buttonLock);
        // The buffer stop has a single free point, so this joins at once, without a click.
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        Rail created = scene.Rails.rails[^1];
        Assert.NotSame(other, created);
        Joined(other.connectionPoints[0], created.connectionPoints[1]);
        Assert.Equal(bAt, b.Transform.Position);
    }

    [Fact]
    public void A_buffer_stop_rejoined_elsewhere_leaves_its_old_partner_free_instead_of_joined_one_way()
    {
        using var scene = new PlayScene();
        Rail first = scene.Lay(RailType.A, -10f, 0f);
        Rail stop = scene.Chain(first.connectionPoints[1], RailType.L);
        Rail second = scene.Lay(RailType.A, 4f, 6f, 45f);
        scene.Step();
        scene.Click(stop);
        // With one point on the piece there is no moving point to pick, so the button offers the
        // standing points straight away and one click finishes the re-join.
        scene.Press(scene.ConnectButton);
        // The old partner's end is free again and offered with the other free outputs.
        Assert.True(first.connectionPoints[1].isHighlighted && second.connectionPoints[1].isHighlighted);

        scene.Click(second.connectionPoints[1].point + new Vector3(1f, 0f, 0f));

        Joined(second.connectionPoints[1], stop.connectionPoints[0]);
        // Both fields of the old partner must be cleared, or its end would never be offered again.
        Assert.Null(first.connectionPoints[1].connectedPoint);
        Assert.False(first.connectionPoints[1].hasConnectedRail);
    }

    /// <summary>
    /// Start -1 stands for no starting point, which offers all free points. Otherwise start is a
    /// point of piece a, and only points of the other kind on the other pieces are offered. With
    /// a's output as start, b1 is nearest to the mouse but not offered, so b0 is picked.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "a0", "a1", "b0", "b1", "c0", "c1" }, "b1")]
    [InlineData(0, new[] { "b1", "c1" }, "b1")]
    [InlineData(1, new[] { "b0", "c0" }, "b0")]
    public void The_free_points_that_may_be_joined_to_a_point_are_offered_and_the_one_nearest_the_mouse_is_picked(int start, string[] offered, string picked)
    {
        using var scene = new PlayScene();
        var named = new Dictionary<string, RailConnectionPoint>();
        // Names are a letter for the piece and the index of the point. The expected lists are
        // written in the same order, as the comparison depends on it.
        foreach (var (name, rail) in new[] { ("a", scene.Lay(RailType.A, 0f, 0f)), ("b", scene.Lay(RailType.EL, 10f, 5f)), ("c", scene.Lay(RailType.A, -12f, -6f)) })
            for (int i = 0; i < rail.connectionPoints.Length; i++) named[name + i] = rail.connectionPoints[i];
        RailConnectionPoint startPoint = start < 0 ? null : named["a" + start];
        scene.Step();

        scene.Rails.HighlightFreeRails(startPoint);
        Assert.Equal(offered, named.Where(kv => kv.Value.isHighlighted).Select(kv => kv.Key));
        Assert.False(scene.Chooser.choosing);

        // The mouse rests beyond the end of b's curve.
        scene.Input.MoveMouse(scene.Screen(named["b1"].point + new Vector3(0.5f, 0f, -1f)));
        scene.Step();
        Assert.Same(named[picked], scene.Rails.ChooseConnectionPoint(startPoint));

        // Without a spot on the carpet there is no nearest point, even while points are on offer.
        scene.Input.MoveMouse(PlayScene.OffCarpet);
        scene.Step();
        Assert.Null(scene.Rails.ChooseConnectionPoint(startPoint));
    }

    [Fact]
    public void Of_two_offered_points_at_the_same_distance_the_first_met_is_picked()
    {
        using var scene = new PlayScene();
        // Two pieces laid on one another (made at the same moment, so neither gives way): every point of
        // the second lies exactly on its twin of the first.
        Rail first = scene.Lay(RailType.A, 0f, 0f);
        Rail second = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        // The tie must be exact for the test to mean anything, so it is checked first.
        Assert.Equal(first.connectionPoints[1].point, second.connectionPoints[1].point);

        scene.Input.MoveMouse(scene.Screen(first.connectionPoints[1].point + new Vector3(0.5f, 0f, 1f)));
        scene.Step();

        Assert.Same(first.connectionPoints[1], scene.Rails.ChooseConnectionPoint(null));
        // The rule also holds with a starting point. Its input asks for outputs, and its own piece
        // stands far off at 20, 20.
        Assert.Same(first.connectionPoints[1], scene.Rails.ChooseConnectionPoint(scene.Lay(RailType.A, 20f, 20f).connectionPoints[0]));
    }

    [Fact]
    public void With_no_point_to_offer_the_light_comes_back_and_choosing_goes_on()
    {
        using var scene = new PlayScene();
        Rail lone = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        // Light and choosing are switched off by hand, as in a running pick. Otherwise the checks
        // that they come back would pass without the manager doing anything.
        scene.Rails.lightManager.CloseLights();
        scene.Chooser.CantChoose();

        // The only other free point belongs to the same piece, and a piece is not offered its own
        // points.
        scene.Rails.HighlightFreeRails(lone.connectionPoints[0]);

        Assert.Contains(NoSuitablePoint, scene.Log.Messages(LogLevel.Info));
        Assert.Equal(1f, scene.Sun.Intensity);
        Assert.True(scene.Chooser.choosing);
        Assert.DoesNotContain(lone.connectionPoints, p => p.isHighlighted);
    }
}
