using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>
/// Makes control points for rail templates from positions, handles and directions given in the local
/// space of the object they go under (a rail's spline object), so a piece's path is authored in the
/// piece's own coordinates and follows the piece wherever it is laid, turned or flipped.
/// </summary>
public static class BezierPathBuilder
{
    /// <summary>
    /// A control point under <paramref name="parent"/> at <paramref name="position"/>, with its two handles at the
    /// given places; all three are in the parent's local space.
    /// </summary>
    public static BezierPoint AddPoint(Transform parent, string name, Vector3 position, Vector3 precedingHandle, Vector3 followingHandle)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var point = go.AddComponent<BezierPoint>();
        point.precedingControlPointLocalPosition = precedingHandle - position;
        point.followingControlPointLocalPosition = followingHandle - position;
        return point;
    }

    /// <summary>
    /// Control points through the nodes, in order. The handles of each segment lie along the nodes'
    /// directions, as long as the handles of a circular arc between them, so a curve of up to a quarter turn
    /// authored from its two ends keeps to its circle within 0.03 % of the radius, and a straight piece has
    /// its handles at the thirds.
    /// </summary>
    public static BezierPoint[] AddSmoothPath(Transform parent, string name, IReadOnlyList<PathNode> nodes)
    {
        if (nodes == null || nodes.Count < 2) throw new ArgumentException("A path needs at least two nodes.", nameof(nodes));
        var points = new BezierPoint[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            PathNode node = nodes[i];
            Vector3 dir = node.Direction.Normalized();
            if (dir == Vector3.Zero) throw new ArgumentException($"Node {i} of path '{name}' has no direction.", nameof(nodes));
            float before = i > 0 ? HandleLength(nodes[i - 1], node) : HandleLength(node, nodes[i + 1]);
            float after = i < nodes.Count - 1 ? HandleLength(node, nodes[i + 1]) : before;
            points[i] = AddPoint(parent, $"{name}_{i}", node.Position, node.Position - dir * before, node.Position + dir * after);
        }
        return points;
    }

    public static BezierPoint[] AddSmoothPath(Transform parent, string name, params PathNode[] nodes) =>
        AddSmoothPath(parent, name, (IReadOnlyList<PathNode>)nodes);

    /// <summary>
    /// Handle length for the segment between two nodes: (2/3)·c·tan(θ/4)/sin(θ/2) for chord c and turn θ,
    /// the handle of a circular arc; it tends to c/3 for a straight segment.
    /// </summary>
    public static float HandleLength(PathNode from, PathNode to)
    {
        float chord = Vector3.Distance(from.Position, to.Position);
        float turn = VectorMath.Angle(from.Direction, to.Direction) * Mathf.Deg2Rad;
        if (turn < 1e-4f) return chord / 3f;
        return 2f / 3f * chord * MathF.Tan(turn / 4f) / MathF.Sin(turn / 2f);
    }
}
