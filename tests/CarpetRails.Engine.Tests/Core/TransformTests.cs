/*
 * Pins down the conventions of the transform maths: X is right, Y up and Z forward, angles are in
 * degrees, and a positive yaw takes forward toward right. Tests with game objects open a
 * HeadlessHost first and then compare world placement before and after a change of parent, scale
 * or position. The others call Rotations, VectorMath and Plane3 directly. Near does the vector
 * comparisons, with a wider tolerance where rounding builds up.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the distance between the two points, not the error of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 270)]
    [InlineData(80, 10, 300)]
    [InlineData(0, 0, 135)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // The upper bound shuts out 360 itself, so a full turn has to read as 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Compare as rotations: the same rotation may have another angle triple, but these are all in range.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.01f);
        // This stricter check works because the X angles lie within 90 degrees of level, 350
        // counting as -10. A case such as 100, 0, 0 is the same rotation as 80, 180, 180 and could
        // fail here though the rotation is right.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll first (z 90: right goes up), then yaw (y 90: forward goes right).
        Quaternion q = Rotations.Euler(0, 90, 90);
        // This probe tells the orders apart: with yaw first, right would go to -Z and the roll
        // about Z would leave it there, giving (0, 0, -1) instead.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void A_positive_turn_about_y_takes_forward_toward_right()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Rotate(Vector3.UnitY, 90f);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // The point starts to the right of the origin, and a positive quarter turn takes right to
        // backward, just as it did for t.Right above.
        Near(new Vector3(0, 0, -1), t.Position);

        // The target shares the height and Z of the position just reached, so the direction is (5,
        // 0, 0), plain +X.
        t.LookAt(new Vector3(5, 0, -1));
        Near(Vector3.UnitX, t.Forward);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(2f, -0.5f, 1.5f)]
    public void Reparenting_keeps_world_position_rotation_and_scale_also_with_negative_scale(float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.Rotation = Rotations.Euler(0, 30, 0);
        parent.LocalScale = new Vector3(sx, sy, sz);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = Rotations.Euler(10, 70, 0);
        child.LocalScale = new Vector3(1, 1, -1);
        // Taken while the child has no parent, so LossyScale is here its own scale of 1, 1, -1.
        Vector3 position = child.Position, scale = child.LossyScale;
        Quaternion rotation = child.Rotation;

        child.SetParent(parent, true);
        Assert.Same(parent, child.Parent);
        // Position, scale and rotation are checked one by one, not through transformed points:
        // under an uneven parent scale such as 2, -0.5, 1.5 a turned child can be skewed, which no
        // rotation and scale of its own can undo.
        Near(position, child.Position, 1e-3f);
        Near(scale, child.LossyScale, 1e-3f);
        // Compared by angle because a quaternion and its negative are the same rotation, so their
        // components may differ in sign.
        Assert.True(Rotations.Angle(rotation, child.Rotation) < 0.01f);

        child.SetParent(null, true);
        Near(position, child.Position, 1e-3f);
        Near(scale, child.LocalScale, 1e-3f);
        Assert.True(Rotations.Angle(rotation, child.Rotation) < 0.01f);
    }

    [Fact]
    public void A_mirrored_piece_hung_under_a_plain_parent_keeps_every_point_in_place()
    {
        using var host = new HeadlessHost();
        var handle = new GameObject("handle").Transform;
        handle.Position = new Vector3(-4, 0, 2);
        handle.Rotation = Rotations.Euler(0, 135, 0);
        var piece = new GameObject("piece").Transform;
        piece.Position = new Vector3(1, 0.5f, 3);
        piece.Rotation = Rotations.Euler(0, 40, 0);
        piece.LocalScale = new Vector3(1, 1, -1);
        Vector3[] probes = { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new(0.3f, -2, 5) };
        Vector3[] before = probes.Select(piece.TransformPoint).ToArray();
        piece.SetParent(handle, true);
        // A turn of zero degrees about its own position must leave the handle, and so the piece
        // under it, where it was.
        handle.RotateAround(handle.Position, Vector3.UnitY, 0f);
        for (int i = 0; i < probes.Length; i++) Near(before[i], piece.TransformPoint(probes[i]), 1e-3f);
    }

    [Fact]
    public void Reparenting_without_keeping_takes_the_local_placement_under_the_new_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // With false the local position is kept and read anew under the parent, so 10 + 1 gives
        // 11; with true the child would have stayed at 1.
        child.SetParent(parent, false);
        Near(new Vector3(11, 0, 0), child.Position);
    }

    [Fact]
    public void The_changed_flag_goes_up_on_descendants_and_children_keep_their_order()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject($"k{i}").Transform).ToArray();
        foreach (var k in kids) k.SetParent(root);
        var grandchild = new GameObject("g").Transform;
        grandchild.SetParent(kids[1]);
        // Building the tree can raise the flags as well, so they are lowered by hand; otherwise
        // the checks below would prove nothing about the move.
        foreach (var t in new[] { root, kids[0], kids[1], kids[2], grandchild }) t.HasChanged = false;

        // Only the root is written to, so the flag must travel down two levels to reach the
        // grandchild.
        root.Position += Vector3.UnitX;
        Assert.True(grandchild.HasChanged);
        Assert.True(kids[2].HasChanged);
        Near(Vector3.UnitX, grandchild.Position);

        Assert.Equal(new[] { "k0", "k1", "k2" }, root.Children.Select(c => c.Name));
        kids[2].SetSiblingIndex(0);
        Assert.Equal(new[] { "k2", "k0", "k1" }, root.Children.Select(c => c.Name));
        Assert.Same(grandchild, root.Find("k1/g"));
        // Hanging the root under its own grandchild would close a loop, so SetParent has to refuse
        // it.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(grandchild));
    }

    [Fact]
    public void Mirrored_parents_mirror_points_and_directions_the_same_way()
    {
        using var host = new HeadlessHost();
        var rail = new GameObject("rail").Transform;
        rail.LocalScale = new Vector3(1, 1, -1);
        var end = new GameObject("end").Transform;
        end.SetParent(rail, false);
        end.LocalPosition = new Vector3(2, 0, 1);
        // The parent's Z scale of -1 turns the local Z of 1 into -1 and leaves X at 2.
        Near(new Vector3(2, 0, -1), end.Position);
        Near(new Vector3(0, 0, -1), rail.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void Look_rotation_plane_and_helpers()
    {
        // The direction has length √2, so LookRotation must accept one that is not normalized.
        Quaternion q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(new Vector3(1, 0, 1).Normalized(), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45f, Rotations.ToEuler(q).Y, 3);

        var plane = new Plane3(Vector3.UnitY, new Vector3(0, 2, 0));
        Assert.True(plane.Raycast(new Ray(new Vector3(0, 10, 0), new Vector3(1, -1, 0)), out float enter));
        // The ray starts 8 above the plane and drops 1 for each 1 it moves sideways, so it lands
        // at X 8. Going through GetPoint keeps the check free of the unit enter is measured in.
        Near(new Vector3(8, 2, 0), new Ray(new Vector3(0, 10, 0), new Vector3(1, -1, 0)).GetPoint(enter));
        // The ray starts above the plane and points away from it, so there is no hit ahead.
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out _));

        Assert.Equal(-45f, VectorMath.SignedAngle(Vector3.UnitZ, new Vector3(-1, 0, 1), Vector3.UnitY), 3);
        Quaternion half = Rotations.Slerp(Quaternion.Identity, Rotations.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, Rotations.ToEuler(half).Y, 3);
        // A plain average of the two quaternions would have a length of about 0.92, so this also
        // shows that the blend stays on the unit sphere.
        Assert.Equal(1f, half.Length(), 5);
    }
}
