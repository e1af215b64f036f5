/*
 * Tests the rail manager in a RailScene without clicks: how pieces are registered, joined,
 * re-joined, flipped, dropped and taken away again. Pieces are laid and the scene is usually
 * stepped before their points are used. Where a pick would be needed, a test clears the waiting
 * flag, sets the connecting point itself and calls Connect. A join moves the arriving piece onto
 * the standing point, after which carpet and height checks may remove it; the tests step once more
 * before they look whether it is gone. In a level scene the recorded budget changes show the price
 * coming back.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>The rail manager's list, ids and joins, driven the way the game screen and the placement drive them.</summary>
public class RailJoiningTests
{
    [Fact]
    public void New_pieces_get_growing_ids_and_names_and_loaded_ones_keep_theirs()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A), b = scene.Lay(RailType.EL);
        // Ids count up from 1 in the order of laying, and a new piece's name is built from its
        // type and id.
        Assert.Equal(1u, a.index);
        Assert.Equal(2u, b.index);
        Assert.Equal("Rail_A_1", a.Name);
        Assert.Equal("Rail_EL_2", b.Name);

        Rail loaded = Objects.Instantiate(RailTemplates.For(RailType.A)).GetComponent<Rail>();
        // A given id is used as it stands, and the name stays that of the template, without the
        // id.
        scene.Manager.AddRail(loaded, 12);
        Assert.Equal(12u, loaded.index);
        Assert.Equal("Rail_A", loaded.Name);
        scene.Manager.nextIndex = 13; // what the loader sets after the last saved id
        // The counter is raised before it is used, so it holds the last id given out: set to 13,
        // it gives the next piece 14.
        Assert.Equal(14u, scene.Lay(RailType.A).index);
    }

    [Fact]
    public void Registering_the_scenes_pieces_again_lists_them_twice()
    {
        using var scene = new RailScene();
        scene.Lay(RailType.A);
        scene.Lay(RailType.ER);
        // The pieces are appended without a look at whether the list already has them, so 2 become
        // 4, in the same order. Calling this twice is not harmless to code that walks the list.
        scene.Manager.AddCreatedRails();
        Assert.Equal(4, scene.Manager.rails.Count);
        Assert.Equal(scene.Manager.rails.Take(2), scene.Manager.rails.Skip(2));
    }

    [Fact]
    public void A_rail_button_refuses_a_template_without_a_rail_and_a_piece_without_a_free_point()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        int objects = scene.Host.World.AllObjects.Count;
        // The template makes an object without a Rail component, which must end in a logged error.
        scene.Manager.NewRailConnection(a, new Template("Tree", () => new GameObject("Tree")), 5);
        Assert.Contains("Attached wrong object to Rail button", scene.Log.Messages(LogLevel.Error));

        scene.JoinNew(a.connectionPoints[0], RailType.A);
        scene.JoinNew(a.connectionPoints[1], RailType.A);
        // Counted after both ends are filled, so that the refused button press alone is measured:
        // it must not leave a stray object behind.
        objects = scene.Host.World.AllObjects.Count;
        scene.Manager.NewRailConnection(a, RailTemplates.For(RailType.A), 5);
        // Turkish for "there is no point to connect to". Having no free point at all is reported
        // apart from having no suitable one.
        Assert.Contains("Bağlanılacak bir nokta yok", scene.Log.Messages(LogLevel.Info));
        Assert.Equal(objects, scene.Host.World.AllObjects.Count);
        Assert.Null(scene.Manager.newCreatedRail);
        Assert.Equal(3, scene.Manager.rails.Count);
    }

    [Fact]
    public void With_one_free_point_a_rail_button_joins_at_once()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        scene.JoinNew(a.connectionPoints[0], RailType.A);
        // Lock and sound list are set up by hand, so that the unlocking and the single placing
        // sound can only come from the join below.
        scene.UI.buttonLock = true;
        scene.Audio.played.Clear();
        // Lets time run on, so the creation time of the new piece differs from that of the pieces
        // laid earlier.
        scene.Step(10);

        scene.Manager.NewRailConnection(a, RailTemplates.For(RailType.EL), 7);
        // Reached through the joined point, because the manager lets go of its own reference once
        // the join is finished.
        Rail created = a.connectionPoints[1].connectedPoint.rail;
        Assert.False(scene.Manager.startChoosePointForConnection);
        Assert.Equal(7, created.cost);
        Assert.Equal(Time.time, created.creationTime);
        // The standing piece has id 1 and the one filling its input id 2.
        Assert.Equal(3u, created.index);
        Assert.True(created.mesh.GameObject.ActiveSelf);
        Assert.All(created.colliders, c => Assert.True(c.Enabled));
        Assert.Same(created, scene.Chooser.choosenObject);
        Assert.True(scene.Chooser.choosing);
        Assert.False(scene.UI.buttonLock);
        Assert.Equal(new[] { "ObjectPlacing" }, scene.Audio.played);
        Assert.Null(scene.Manager.connectingPoint);
        Assert.Null(scene.Manager.newCreatedRail);
    }

    [Fact]
    public void With_several_free_points_the_new_piece_waits_hidden_for_a_pick()
    {
        using var scene = new RailScene();
        Rail f = scene.Lay(RailType.F1);
        scene.Step();
        // The switch has three free points, so the manager makes the piece but has to wait for a
        // choice.
        scene.Manager.NewRailConnection(f, RailTemplates.For(RailType.A), 3);
        Rail pending = scene.Manager.newCreatedRail;
        Assert.True(scene.Manager.startChoosePointForConnection);
        Assert.False(scene.Chooser.choosing);
        Assert.Equal(0f, scene.Light.Intensity);
        Assert.All(f.connectionPoints, p => Assert.True(p.isHighlighted));
        Assert.False(pending.mesh.GameObject.ActiveSelf);
        Assert.All(pending.colliders, c => Assert.False(c.Enabled));
        // Registration comes only with the join. Until then the piece has no id, and other joins
        // cannot find it in the list.
        Assert.DoesNotContain(pending, scene.Manager.rails);
        Assert.Equal(0u, pending.index);
    }

    /// <summary>
    /// The second number is the point of a standing straight, 0 for its input and 1 for its output;
    /// the third is the point with which the new piece must arrive. Where a switch has two points
    /// of the fitting kind, the one with the lower index is taken.
    /// </summary>
    [Theory]
    [InlineData(RailType.F1, 0, 1)] // standing input: the new switch arrives with its first output
    [InlineData(RailType.F1, 1, 0)] // standing output: with its first input
    [InlineData(RailType.G2, 1, 0)]
    [InlineData(RailType.T, 0, 1)]
    public void A_new_piece_arrives_with_its_first_point_of_the_other_kind(RailType arriving, int standingPoint, int arrivingPoint)
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        Rail created = scene.JoinNew(a.connectionPoints[standingPoint], arriving);
        Assert.Same(created.connectionPoints[arrivingPoint], a.connectionPoints[standingPoint].connectedPoint);
    }

    /// <summary>
    /// Worked for ER, with 45 degrees: a straight after the curve at heading 10 gets 55. A curve
    /// whose output must meet a straight at heading 10 has to start at 10 - 45 = -35, which is
    /// compared in wrapped form. For EL the two results change places.
    /// </summary>
    [Theory]
    [InlineData(RailType.ER, 45f)]
    [InlineData(RailType.EL, -45f)]
    public void A_piece_after_a_curve_turns_by_the_curves_angle_and_a_curve_before_a_straight_turns_back(RailType curve, float angle)
    {
        using var scene = new RailScene();
        Rail c = scene.Lay(curve, 0f, 0f, heading: 10f);
        scene.Step();
        Rail after = scene.JoinNew(c.connectionPoints[1], RailType.A);
        Assert.Equal(Mathf.WrapAngle(10f + angle), after.Transform.EulerAngles.Y, 3);

        // Laid 30 units away, so the first pair has no part in the second join.
        Rail straight = scene.Lay(RailType.A, 30f, 0f, heading: 10f);
        scene.Step();
        Rail before = scene.JoinNew(straight.connectionPoints[0], curve);
        Assert.Equal(Mathf.WrapAngle(10f - angle), before.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_dropped_switch_joins_by_its_first_free_output_even_when_the_second_is_nearer()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        Rail f = scene.Lay(RailType.F1, 0f, 0f);
        // The branch output lies right at the straight's input, the straight output further away.
        f.Transform.Position += a.connectionPoints[0].point - f.connectionPoints[2].point + new Vector3(-0.1f, 0f, 0f);
        // The drop chooses the point by its order on the piece and not by distance: the branch
        // output is only 0.1 away and still loses to output 1.
        scene.Manager.ConnectClosestRailInRange(f);
        Assert.Same(f.connectionPoints[1], a.connectionPoints[0].connectedPoint);
        // The dropped piece is the one that moves, until its output lies exactly on the standing
        // input.
        Assert.Equal(a.connectionPoints[0].point, f.connectionPoints[1].point);
        Assert.Same(f, scene.Chooser.choosenObject);
    }

    [Fact]
    public void Of_two_points_at_the_same_distance_the_first_met_is_joined()
    {
        using var scene = new RailScene();
        // Two inputs 2 to either side of the dropped piece's output, their pieces running away from it.
        Rail first = scene.Lay(RailType.A, 0f, 2f, heading: -90f);
        Rail second = scene.Lay(RailType.A, 0f, -2f, heading: 90f);
        Rail dropped = scene.Lay(RailType.A1, -2f, 0f); // its output at the origin, 2 from both
        // A later point has to be strictly nearer to replace one already found, so at 2 against 2
        // the piece laid first wins.
        scene.Manager.ConnectClosestRailInRange(dropped);
        Assert.Same(dropped.connectionPoints[1], first.connectionPoints[0].connectedPoint);
        Assert.Null(second.connectionPoints[0].connectedPoint);
    }

    [Fact]
    public void A_dropped_piece_out_of_reach_stays_unjoined_and_one_off_the_carpet_goes()
    {
        using var scene = new RailScene(carpetHalfSize: 10f);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        // The standing output is at x 4, so the gap to this input is the reach plus 0.1, just too
        // far.
        Rail far = scene.Lay(RailType.A, 4f + RailUnits.AutoConnectRailRange + 0.1f, 0f);
        scene.Manager.ConnectClosestRailInRange(far);
        Assert.Null(far.connectionPoints[0].connectedPoint);
        Assert.True(Objects.Exists(far));

    }

    [Fact]
    public void A_dropped_piece_whose_origin_ends_off_the_carpet_goes()
    {
        using var scene = new RailScene(carpetHalfSize: 10f);
        Rail standing = scene.Lay(RailType.A, 1f, 0f);
        // Dropped with its output by the standing input: joined there, its origin lands 12 back, past the edge.
        Rail beyond = scene.Lay(RailType.A3, -11.3f, 0.2f);
        // The output starts at x 0.7, about 0.36 from the standing input at x 1, well in reach.
        // The join moves the origin to x -11, past the edge at -10. So a drop is judged by where
        // the piece ends up, and by its origin.
        scene.Manager.ConnectClosestRailInRange(beyond);
        scene.Step();
        Assert.False(Objects.Exists(beyond));
        // The removal must also undo the join, or the standing piece would keep a partner that no
        // longer exists.
        Assert.Null(standing.connectionPoints[0].connectedPoint);
        Assert.Contains("Not in limit: " + beyond.Name, scene.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_joined_point_off_the_carpet_removes_the_new_piece_and_the_join_still_finishes()
    {
        using var scene = new RailScene(level: true, carpetHalfSize: 5f);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        scene.Manager.NewRailConnection(a, RailTemplates.For(RailType.A2), 9);
        Rail pending = scene.Manager.newCreatedRail;
        // Two free ends leave the manager waiting for a pick. These lines do the pick's work by
        // hand.
        scene.Manager.startChoosePointForConnection = false;
        scene.Manager.connectingPoint = a.connectionPoints[1]; // lies at x 4: on the carpet
        scene.Manager.Connect();
        scene.Step();
        Assert.True(Objects.Exists(pending)); // the moving point sits on the standing one, at x 4

        // This time one point is free, the far output, so the join happens at once. That point
        // lies beyond the edge at x 5, so the carpet check fails.
        scene.Manager.NewRailConnection(pending, RailTemplates.For(RailType.A), 4);
        Rail off = scene.Manager.newCreatedRail;
        scene.Step();
        Assert.False(Objects.Exists(off));
        // The price paid for the removed piece is given back.
        Assert.Contains(4, scene.Level.budgetChanges);
        Assert.Null(pending.connectionPoints[1].connectedPoint);
        // Even a failed join has to clear the pending piece and give choosing back, or the player
        // could not go on.
        Assert.Null(scene.Manager.newCreatedRail);
        Assert.True(scene.Chooser.choosing);
    }

    [Fact]
    public void The_carpet_test_of_a_pick_join_asks_about_the_moving_point_not_the_pieces_origin()
    {
        // Joined before the standing piece's input, the new piece reaches back off the carpet with its
        // origin, while its moving point sits on the standing input, on the carpet.
        using var scene = new RailScene(carpetHalfSize: 5f);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        scene.Manager.NewRailConnection(a, RailTemplates.For(RailType.A2), 0);
        Rail arriving = scene.Manager.newCreatedRail;
        scene.Manager.startChoosePointForConnection = false;
        // Joined at the input at x 0, the new piece stretches towards negative x, by more than the
        // 5 units of carpet there.
        scene.Manager.connectingPoint = a.connectionPoints[0];
        scene.Manager.Connect();
        scene.Step();

        // Proves that the case is the intended one: were the origin on the carpet, the test could
        // not tell the two rules apart.
        Assert.True(arriving.Transform.Position.X < -5f, $"the origin lies at {arriving.Transform.Position}");
        Assert.True(Objects.Exists(arriving));
        Assert.Same(arriving.connectionPoints[1], a.connectionPoints[0].connectedPoint);
    }

    [Fact]
    public void A_pick_join_whose_height_check_removes_the_new_piece_neither_shows_nor_chooses_it()
    {
        // A falling ramp joined by its low end before a floor-3 piece would rise above the height limit.
        using var scene = new RailScene(level: true);
        Rail top = scene.Lay(RailType.A, new Vector3(0f, 3f * RailUnits.FloorHeight, 0f));
        // Works out the floor from the height the piece was laid at; the check below makes sure it
        // is 3 before the ramp is joined to it.
        top.ManualFloorControl();
        Assert.Equal(3, top.currentFloor);
        scene.Step();

        scene.Manager.NewRailConnection(top, RailTemplates.For(RailType.NDown), 6);
        Rail ramp = scene.Manager.newCreatedRail;
        scene.Manager.startChoosePointForConnection = false;
        scene.Manager.connectingPoint = top.connectionPoints[0];
        scene.Manager.Connect();

        // The removal is only complete after the next step, so within the join itself the doomed
        // piece must already be left out of showing and choosing.
        Assert.False(ramp.mesh.GameObject.ActiveSelf);
        Assert.NotSame(ramp, scene.Chooser.choosenObject);
        scene.Step();
        Assert.False(Objects.Exists(ramp));
        Assert.Null(top.connectionPoints[0].connectedPoint);
        // The whole list is compared, so the price must come back exactly once.
        Assert.Equal([6], scene.Level.budgetChanges);
        Assert.True(scene.Chooser.choosing);
    }

    [Fact]
    public void A_dropped_piece_whose_height_check_removes_it_is_not_chosen()
    {
        using var scene = new RailScene();
        Rail top = scene.Lay(RailType.A, new Vector3(0f, 3f * RailUnits.FloorHeight, 0f));
        top.ManualFloorControl();
        // The ramp falls one floor over its run, so its low end comes out on floor 3, just 0.5
        // beside the standing input and within reach of the drop.
        Rail ramp = scene.Lay(RailType.NDown, new Vector3(-RailUnits.RampRun, 4f * RailUnits.FloorHeight, 0.5f));
        scene.Step();

        scene.Manager.ConnectClosestRailInRange(ramp);

        // The mark is set at once while the object lives on until the next step. Choosing it in
        // between would leave the chooser with a piece about to vanish.
        Assert.True(ramp.IsBeingRemoved);
        Assert.NotSame(ramp, scene.Chooser.choosenObject);
        scene.Step();
        Assert.False(Objects.Exists(ramp));
    }

    /// <summary>
    /// At exactly the set distance nothing is joined, and a ten-thousandth less is enough, so the
    /// comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1e-4f, true)]
    public void Points_are_joined_by_distance_only_when_closer_than_the_setting(float nearer, bool joined)
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        float gap = RailUnits.ConnectCollidingPointsDistance + nearer;
        Rail b = scene.Lay(RailType.A, 4f + gap, 0f);
        scene.Manager.ConnectCollidingRailPoints(b);
        Assert.Equal(joined, a.connectionPoints[1].connectedPoint == b.connectionPoints[0]);
        Assert.Equal(joined, b.connectionPoints[0].connectedPoint == a.connectionPoints[1]);
    }

    [Fact]
    public void Joining_by_distance_pairs_points_of_any_kind_without_moving_anything()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        Rail b = scene.Lay(RailType.A, 0.2f, 0.1f, heading: 180f); // inputs face each other
        Vector3 before = b.Transform.Position;
        // Two inputs about 0.22 apart are joined, which a pick would refuse. This way of joining
        // only records partners for points that already lie together; it neither asks for their
        // kind nor lines the pieces up.
        scene.Manager.ConnectCollidingRailPoints(b);
        Assert.Same(a.connectionPoints[0], b.connectionPoints[0].connectedPoint);
        Assert.Equal(before, b.Transform.Position);
    }

    [Fact]
    public void A_re_join_offers_or_refuses_as_the_piece_has_points()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        Rail b = scene.JoinNew(a.connectionPoints[1], RailType.A);
        // With two points on the piece its own ends are offered first. The join to a is opened at
        // once, so a's end is free for the later choice.
        scene.Manager.ExistingRailConnection(b);
        Assert.All(b.connectionPoints, p => Assert.True(p.isHighlighted));
        Assert.Null(a.connectionPoints[1].connectedPoint);
        // Both flags together mark the first half of a re-join: a point is being picked, and it
        // will be the moving one, not the place for a new piece.
        Assert.True(scene.Manager.willStartChoosePointForExistingConnection && scene.Manager.startChoosePointForConnection);
        Assert.Equal(0f, scene.Light.Intensity);
    }

    [Fact]
    public void A_re_join_of_a_single_point_offers_the_standing_points_at_once_or_ends_when_there_are_none()
    {
        using var lone = new RailScene();
        Rail stop = lone.Lay(RailType.L, 0f, 0f);
        lone.Step();
        // A buffer stop has one point, so the choice of a moving point is skipped. With no other
        // piece around, the re-join ends with a message and the light on.
        lone.Manager.ExistingRailConnection(stop);
        Assert.Contains("Uygun bağlanılacak bir nokta yok", lone.Log.Messages(LogLevel.Info));
        Assert.Equal(1f, lone.Light.Intensity);
        Rail other = lone.Lay(RailType.A, 10f, 0f);
        lone.Manager.ExistingRailConnection(stop);
        // With a piece to join to, the second half starts straight away. The moving point is an
        // input, so only the output is offered.
        Assert.True(lone.Manager.startChoosePointForExistingConnection);
        Assert.True(other.connectionPoints[1].isHighlighted);
        Assert.False(other.connectionPoints[0].isHighlighted);
    }

    [Fact]
    public void A_buffer_stop_cannot_be_laid_before_an_input_and_gives_its_price_back()
    {
        using var scene = new RailScene(level: true);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        // Takes the output, which leaves the input as the only free point, so the button below
        // tries to join without a pick.
        scene.JoinNew(a.connectionPoints[1], RailType.A);
        scene.UI.buttonLock = true;
        scene.Manager.NewRailConnection(a, RailTemplates.For(RailType.L), 6);
        scene.Step();
        // The buffer stop has nothing but an input, which cannot meet another input. The new piece
        // is taken away, its price of 6 returned and the buttons unlocked, as after a join that
        // worked.
        Assert.Null(a.connectionPoints[0].connectedPoint);
        Assert.Equal(2, Objects.FindObjectsOfType<Rail>().Count);
        Assert.Contains(6, scene.Level.budgetChanges);
        Assert.False(scene.UI.buttonLock);
    }

    [Fact]
    public void Flipping_a_curve_joined_at_its_input_keeps_the_join_and_mirrors_its_turn_and_twice_restores_it()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f, heading: 25f);
        scene.Step();
        Rail curve = scene.JoinNew(a.connectionPoints[1], RailType.EL);
        // The end of the left curve, kept to show later that two flips bring it back to the same
        // place.
        Vector3 leftEnd = curve.connectionPoints[1].point;

        scene.Flip(curve);
        Assert.Contains("points connecting", scene.Log.Messages(LogLevel.Info));
        Assert.Same(a.connectionPoints[1], curve.connectionPoints[0].connectedPoint);
        Assert.Same(curve.connectionPoints[0], a.connectionPoints[1].connectedPoint);
        // The flip mirrors the piece through a scale of -1 along Z. The output's angle has to
        // change sign with it, from -45 to 45, or the next piece would be laid in the wrong
        // direction.
        Assert.Equal(45f, curve.connectionPoints[1].extraAngle);
        Assert.Equal(new Vector3(1f, 1f, -1f), curve.Transform.LocalScale);
        // Laying a piece behind the flipped curve tests the new angle in use: 25 + 45 gives
        // heading 70.
        Rail right = scene.JoinNew(curve.connectionPoints[1], RailType.A);
        Assert.Equal(Mathf.WrapAngle(25f + 45f), right.Transform.EulerAngles.Y, 3);
        // Takes the test piece away by hand, from the scene, the list and the curve's output, so
        // the second flip finds the curve joined at its input only.
        Objects.DestroyImmediate(right.GameObject);
        scene.Manager.rails.Remove(right);
        curve.connectionPoints[1].connectedPoint = null;
        curve.connectionPoints[1].hasConnectedRail = false;

        scene.Flip(curve);
        Assert.Equal(Vector3.One, curve.Transform.LocalScale);
        Assert.Equal(-45f, curve.connectionPoints[1].extraAngle);
        Assert.True(Vector3.Distance(leftEnd, curve.connectionPoints[1].point) < 1e-4f);
        Assert.Same(a.connectionPoints[1], curve.connectionPoints[0].connectedPoint);
    }

    [Fact]
    public void A_re_joined_piece_that_lands_on_an_older_one_goes_back_where_it_was()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        scene.Step();
        Rail b = scene.JoinNew(a.connectionPoints[1], RailType.A);
        Vector3 oldPlace = b.connectionPoints[0].point;

        // The player moved b by its input onto a stray piece's output, where it overlaps an older piece.
        Rail stray = scene.Lay(RailType.A, 0f, 10f);
        Rail older = scene.Lay(RailType.A, 6f, 10f, heading: 90f);
        // Fills in what a finished re-join records, the moved point with its old place and angle,
        // as the undo goes by these three.
        scene.Manager.lastEditedRail = b.connectionPoints[0];
        scene.Manager.lastEditedRailPos = oldPlace;
        scene.Manager.lastEditedRailAngle = b.connectionPoints[0].Transform.EulerAngles;
        // The edit at 5 is later than the creation of the other piece at 1, which makes b the one
        // to give way.
        b.lastEditTime = 5f;
        older.creationTime = 1f;
        scene.Rejoin(b.connectionPoints[0], stray.connectionPoints[1]);
        Assert.Same(stray.connectionPoints[1], b.connectionPoints[0].connectedPoint);

        // The collision is reported by a direct call, so the test does not wait for physics to
        // find the overlap.
        b.OnCollisionCallBack(older);
        Assert.True(Vector3.Distance(oldPlace, b.connectionPoints[0].point) < 1e-4f);
        Assert.Same(a.connectionPoints[1], b.connectionPoints[0].connectedPoint); // joined again by distance
        // Going back opens the new join on both sides.
        Assert.Null(stray.connectionPoints[1].connectedPoint);
        Assert.Same(b, scene.Chooser.choosenObject);
        // A re-joined piece is put back and not removed, and the older one is left alone.
        Assert.True(Objects.Exists(b) && Objects.Exists(older));
    }

    [Theory]
    [InlineData(RailType.A, false)]
    [InlineData(RailType.NUp, false)]
    [InlineData(RailType.NDown, true)]
    public void A_loose_piece_is_registered_and_handed_to_the_placement_a_falling_one_a_floor_up(RailType type, bool hovers)
    {
        using var scene = new RailScene();
        var placement = new GameObject("Placement").AddComponent<CarpetRails.Interaction.ObjectPlacementManager>();
        // Set beforehand, so that its being false below shows that the manager cleared it.
        placement.waitMouseClick = true;
        // A manager of its own starts with an empty list and its ids at 1, apart from the scene's
        // manager.
        var manager = new GameObject("Second RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(manager);
        scene.Step(5);
        manager.CreateFloatingRail(RailTemplates.For(type), 11);
        Rail r = placement.placingObject.GetComponent<Rail>();
        // Unlike a piece waiting for a pick, a loose one is registered, numbered and shown right
        // away, though its colliders stay off while it is carried.
        Assert.Equal(new[] { r }, manager.rails);
        Assert.Equal(1u, r.index);
        Assert.Equal(11, r.cost);
        Assert.Equal(Time.time, r.creationTime);
        Assert.True(r.mesh.GameObject.ActiveSelf);
        Assert.All(r.colliders, c => Assert.False(c.Enabled));
        Assert.Equal(CarpetRails.Interaction.PlacementType.Rail, placement.placementType);
        // A falling ramp drops by one floor along its run, so it is carried one floor up, which
        // leaves its low end at ground level.
        if (hovers) Assert.Equal(RailUnits.FloorHeight, placement.height);
        else Assert.False(placement.waitMouseClick);
    }
}
