/*
 * Edits rails already laid in a PlayScene through clicks and button presses, and checks their
 * transforms, joins, selection and place in the rail list. A test lays its pieces with Lay, Chain
 * or Run, steps the scene, chooses a piece by clicking, then acts and compares the outcome with
 * values taken beforehand. Each connection point holds its own reference to its partner, so a join
 * can be checked from both ends, and Assert.Same shows that it ties the very same objects. Each
 * test case builds and disposes its own scene.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Tests.Interaction;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>Changing placed rails from the game screen: flip, turn, move a group, undo a re-join, delete along a track.</summary>
public class EditingTests
{
    /// <summary>
    /// Positions pass through float rotations, so they are compared by distance rather than
    /// exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) < tolerance;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flipping_a_curve_mirrors_it_on_its_joined_point_and_flipping_again_gives_it_back(bool joined)
    {
        using var scene = new PlayScene();
        Rail straight = scene.Lay(RailType.A, -6f, 0f, 15f);
        // The loose curve is laid well away from the straight but at the same 15 degrees, so the
        // sideways check below holds for both cases.
        Rail curve = joined ? scene.Chain(straight.connectionPoints[1], RailType.EL) : scene.Lay(RailType.EL, 6f, 6f, 15f);
        RailConnectionPoint input = curve.connectionPoints[0], output = curve.connectionPoints[1];
        // Vectors are copied by value, so these keep the state before the flip, while input and
        // output go on showing the live points.
        Vector3 inputAt = input.point, scale = curve.Transform.LocalScale;
        float outAngle = output.extraAngle;
        scene.Step();
        scene.Click(curve);

        scene.Press(scene.FlipButton);

        // Mirroring is a change of sign in the Z scale. The angle at the output has to change sign
        // with it, or a piece joined there would head the wrong way.
        Assert.Equal(new Vector3(scale.X, scale.Y, -scale.Z), curve.Transform.LocalScale);
        Assert.Equal(-outAngle, output.extraAngle);
        Assert.True(Near(inputAt, input.point));
        Assert.Equal(joined, scene.Log.Messages(LogLevel.Info).Contains("points connecting"));
        if (joined) Assert.Same(straight.connectionPoints[1], input.connectedPoint);
        // The mirrored curve turns the other way: its end lies on the other side of the straight's line.
        Vector3 side = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 15f, 0f));
        // The dot product gives how far the output lies to the side of the input, measured across
        // the 15 degree heading: negative once mirrored, positive again after the second flip.
        Assert.True(Vector3.Dot(output.point - input.point, side) < 0f);

        scene.Press(scene.FlipButton);

        Assert.Equal(scale, curve.Transform.LocalScale);
        Assert.Equal(outAngle, output.extraAngle);
        Assert.True(Near(inputAt, input.point));
        if (joined) Assert.Same(input, straight.connectionPoints[1].connectedPoint);
        Assert.True(Vector3.Dot(output.point - input.point, side) > 0f);
    }

    [Theory]
    [InlineData("loose", true)]
    [InlineData("joined", false)]
    [InlineData("static", false)]
    public void Only_a_loose_piece_turns_a_quarter_clockwise_and_four_turns_bring_it_back(string kind, bool turns)
    {
        using var scene = new PlayScene();
        Rail piece = scene.Lay(RailType.ER, 0f, 0f, 10f);
        // One neighbour, here at the second point, is enough to stop the piece from turning.
        if (kind == "joined") scene.Chain(piece.connectionPoints[1], RailType.A);
        if (kind == "static") piece.isStatic = true;
        Quaternion start = piece.Transform.Rotation;
        Vector3 origin = piece.Transform.Position, forward = piece.Transform.Right;
        scene.Step();
        scene.Click(piece);
        Assert.Equal(turns, scene.RotateButton.GameObject.ActiveSelf);

        // When the button is hidden, RotateRail is called directly, which shows that the method
        // itself refuses as well.
        if (turns) scene.Press(scene.RotateButton);
        else scene.Rails.RotateRail(piece);

        Vector3 heading = piece.Transform.Right;
        if (!turns)
        {
            Assert.Equal(start, piece.Transform.Rotation);
            return;
        }
        // Clockwise seen from above: the heading goes from forward toward the right, that is to minus its left.
        Assert.True(Near(Vector3.Transform(forward, Rotations.Euler(0f, 90f, 0f)), heading));
        Assert.True(Near(origin, piece.Transform.Position));
        // Three more quarter turns make 360 degrees; small float errors add up on the way, hence
        // an angle tolerance instead of equality.
        for (int i = 0; i < 3; i++) scene.Press(scene.RotateButton);
        Assert.True(Rotations.Angle(start, piece.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_network_of_a_chosen_piece_of_a_closed_loop_is_every_other_piece_once_in_the_order_met_from_its_first_joined_point()
    {
        using var scene = new PlayScene();
        // Eight of these curves close a full circle, so each turns 45 degrees and the last output
        // meets the first input.
        List<Rail> loop = scene.Run(new Vector3(-2f, 0f, -6f), 0f, Enumerable.Repeat(RailType.ER, 8).ToArray());
        Assert.Same(loop[7].connectionPoints[1], loop[0].connectionPoints[0].connectedPoint);
        scene.Step();
        scene.Click(loop[2]);

        List<InteractibleBase> network = scene.Rails.GetConnectedRails(loop[2]);

        // The walk leaves loop[2] through its first point, so it goes backward past index 0 to 7
        // and ends at loop[3], the neighbour on the other side.
        Rail[] expected = { loop[1], loop[0], loop[7], loop[6], loop[5], loop[4], loop[3] };
        Assert.Equal(expected, network);
        Assert.All(expected, r => Assert.True(r.isSelected));

        // Unmarked, the start piece is reached again through the loop and listed last.
        foreach (Rail r in loop) r.isSelected = false;
        // isSelected serves as the mark for pieces already visited. The click had marked loop[2],
        // which kept it out of the first list; with the marks cleared, the walk comes round to it
        // after the seven others.
        Assert.Equal(expected.Append(loop[2]), scene.Rails.GetConnectedRails(loop[2]));
    }

    /// <summary>
    /// The click sets the place of the chosen first piece at x = 0. The older rail and the tree
    /// stand at x = 4 and x = 6, in the way of the pieces that follow it.
    /// </summary>
    [Theory]
    [InlineData("free carpet", 0f, 12f, false)]
    [InlineData("older rail", 0f, 4f, true)]
    [InlineData("tree", 0f, -2f, true)]
    public void A_moved_group_that_lands_on_something_goes_back_at_the_drop_and_elsewhere_it_stays_and_settles_after_a_second(string onto, float x, float z, bool back)
    {
        using var scene = new PlayScene();
        List<Rail> run = scene.Run(new Vector3(-10f, 0f, -12f), 0f, RailType.A, RailType.A, RailType.A);
        Rail older = scene.Lay(RailType.A, 4f, 6f, 90f);
        EnvironmentObject tree = PlayScene.Scenery("Tree", new Vector3(6f, 0f, -2f));
        Vector3[] before = run.Select(r => r.Transform.Position).ToArray();
        scene.Step();
        scene.Click(run[0]);
        // The second click on the same piece widens the choice from that piece to its whole run,
        // which the move then carries along.
        scene.Click(run[0]);
        scene.Press(scene.MoveButton);
        Assert.True(scene.Mover.moving);

        scene.Click(new Vector3(x, 0f, z));
        scene.Step(2);

        // The same offset applies to each piece, so the run keeps its shape.
        var offset = new Vector3(x, 0f, z) - before[0];
        for (int i = 0; i < run.Count; i++) Assert.True(Near(back ? before[i] : before[i] + offset, run[i].Transform.Position, 0.05f), onto);
        Assert.All(run, r => Assert.True(Objects.Exists(r)));
        Assert.True(Objects.Exists(older) && Objects.Exists(tree));
        Assert.Contains(older, scene.Rails.rails);
        // A group sent back must have ended its move by now; for one that stays, either state is
        // accepted here. The isMoving flags of the pieces remain set in both cases until the
        // second is over.
        Assert.False(scene.Mover.moving && back);
        Assert.All(run, r => Assert.True(r.isMoving));

        // Slightly more than the one second of settling, so that rounding of frame times cannot
        // leave the move unfinished.
        scene.Seconds(1.05f);
        Assert.False(scene.Mover.moving);
        Assert.All(run, r => Assert.False(r.isMoving));
        Assert.True(scene.Chooser.isMulitipleSelected);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_group_moved_against_an_edge_of_the_carpet_stays_on_it_whole(float towardX, float towardZ)
    {
        using var scene = new PlayScene();
        // A run with its chosen piece in the middle, so the group reaches out on both sides of it.
        List<Rail> run = scene.Run(new Vector3(-8f, 0f, -2f), 0f, RailType.A, RailType.A, RailType.A, RailType.A);
        Rail across = scene.Chain(run[^1].connectionPoints[1], RailType.EL);
        scene.Step();
        scene.Click(run[1]);
        scene.Click(run[1]);
        scene.Press(scene.MoveButton);

        // A point just inside the edge, far along the way the group is pushed.
        PlayGround c = scene.Carpet;
        // Only the axis being pushed leaves 0: toward (-1, 0) the click goes to (minX + 0.5, 0,
        // 0). The chosen piece would fit there, but its neighbours on that side would not, so the
        // whole group has to be held back.
        var edge = new Vector3(towardX > 0 ? c.maxX - 0.5f : towardX < 0 ? c.minX + 0.5f : 0f, 0f,
            towardZ > 0 ? c.maxZ - 0.5f : towardZ < 0 ? c.minZ + 0.5f : 0f);
        scene.Click(edge);
        scene.Step(2);

        foreach (Rail r in run.Append(across))
        {
            Vector3 p = r.Transform.Position;
            Assert.True(p.X >= c.minX - 1e-3f && p.X <= c.maxX + 1e-3f && p.Z >= c.minZ - 1e-3f && p.Z <= c.maxZ + 1e-3f,
                $"{r.Name} at {p} is off the carpet ({c.minX}..{c.maxX}, {c.minZ}..{c.maxZ})");
        }
        // It went as far as it could: the piece nearest the edge lies at it.
        List<Rail> group = run.Append(across).ToList();
        // The reach is negative while the group is short of the edge and 0 at it. With maxX at 20,
        // an outermost piece at 19 gives -1 and passes, one at 18 gives -2 and fails.
        float reach = towardX > 0 ? group.Max(r => r.Transform.Position.X) - c.maxX : towardX < 0 ? c.minX - group.Min(r => r.Transform.Position.X)
            : towardZ > 0 ? group.Max(r => r.Transform.Position.Z) - c.maxZ : c.minZ - group.Min(r => r.Transform.Position.Z);
        Assert.True(reach > -1.5f, $"the group stopped {-reach} short of the edge");
    }

    [Fact]
    public void A_rejoin_that_lands_on_an_older_piece_is_undone_back_to_where_its_point_was_and_joined_there_again()
    {
        using var scene = new PlayScene();
        Rail a = scene.Lay(RailType.A, -10f, 0f);
        // This piece lies across the way beyond the free end of a, so b will run into it once
        // joined there.
        Rail older = scene.Lay(RailType.A, -4f, 2f, 90f);
        Rail b = scene.Lay(RailType.A, 6f, 8f, 30f);
        Rail c = scene.Chain(b.connectionPoints[1], RailType.EL);
        Vector3 bAt = b.Transform.Position;
        Quaternion bTurn = b.Transform.Rotation;
        scene.Step();
        scene.Click(b);
        scene.Press(scene.ConnectButton);
        // Both clicks fall about one and a half units beside their points, so picking a point must
        // not need an exact hit.
        scene.Click(b.connectionPoints[0].point + new Vector3(-1f, 0f, -1f));
        scene.Click(a.connectionPoints[1].point + new Vector3(-0.5f, 0f, -1.5f));
        // Confirms that the re-join was taken up; otherwise the checks below would also pass for a
        // piece that had never moved.
        Assert.Same(b, scene.Rails.GetLastEditedRail());

        // The collision is found and undone in these steps, not at the click itself.
        scene.Step(3);

        Assert.True(Near(bAt, b.Transform.Position));
        Assert.True(Rotations.Angle(bTurn, b.Transform.Rotation) < 0.05f);
        // The attempted join must be gone from both ends, while the older join between b and c
        // must stand again from both ends.
        Assert.Null(b.connectionPoints[0].connectedPoint);
        Assert.Null(a.connectionPoints[1].connectedPoint);
        Assert.Same(c.connectionPoints[0], b.connectionPoints[1].connectedPoint);
        Assert.Same(b.connectionPoints[1], c.connectionPoints[0].connectedPoint);
        Assert.True(Objects.Exists(older) && Objects.Exists(b));
        Assert.Same(b, scene.Chooser.choosenObject);
        // Despite its name, lastEditedRail holds a connection point, here the one that was to be
        // joined.
        Assert.Same(b.connectionPoints[0], scene.Rails.lastEditedRail);
    }

    /// <summary>
    /// -1 stands for no choice. The neighbour at the first point goes before the one at the second:
    /// from 1 the choice passes to 0, which has lost its only neighbour, so it ends there although
    /// 2 and 3 remain. Starting at 0, the first point is free and the choice moves up through the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, -1 })]
    [InlineData(1, new[] { 0, -1 })]
    [InlineData(3, new[] { 2, 1, 0, -1 })]
    public void Deleting_piece_after_piece_passes_the_choice_along_the_track_until_nothing_is_left_joined(int first, int[] chosenAfter)
    {
        using var scene = new PlayScene();
        List<Rail> run = scene.Run(new Vector3(-8f, 0f, 0f), 0f, RailType.A, RailType.A, RailType.A, RailType.A);
        scene.Step();
        scene.Click(run[first]);

        foreach (int next in chosenAfter)
        {
            // Taken from the chooser and not from the run, so each round deletes the piece that
            // the round before handed on.
            Rail deleted = (Rail)scene.Chooser.choosenObject;
            scene.Press(scene.DeleteButton);
            Assert.False(Objects.Exists(deleted));
            Assert.DoesNotContain(deleted, scene.Rails.rails);
            Rail expected = next < 0 ? null : run[next];
            Assert.Same(expected, scene.Chooser.choosenObject);
            // The UI has to follow the chooser, down to null, when the delete button disappears as
            // well.
            Assert.Same(expected, scene.UI.interactible);
            Assert.Equal(expected != null, scene.DeleteButton.GameObject.ActiveSelf);
            if (expected != null)
            {
                Assert.Contains("choosen Rail: " + expected.Name, scene.Log.Messages(LogLevel.Info));
                Assert.True(scene.Glows(expected));
            }
        }
    }
}
