/*
 * Decides whether two collider shapes overlap, first by their world bounds and then exactly. The
 * exact test picks its method by which shapes are balls: ball to ball, ball to box, or box to box.
 * A box is a centre plus three half-edge vectors in world space, so no rotation has to be undone
 * here. Shapes that only touch count as overlapping.
 */
using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>Exact overlap tests between turned, scaled and mirrored boxes and balls.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b) => a.WorldBounds.Intersects(b.WorldBounds) && Exact(a, b);

    /// <summary>The exact test alone, for pairs whose boxes are already known to meet.</summary>
    public static bool Exact(Collider a, Collider b) => Exact(in a.Shape, in b.Shape);

    public static bool Exact(in WorldShape a, in WorldShape b)
    {
        if (a.IsBall && b.IsBall) return Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius);
        if (a.IsBall) return SphereBox(a.Center, a.Radius, b);
        if (b.IsBall) return SphereBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    public static bool SphereVsCollider(Vector3 center, float radius, Collider c)
    {
        ref readonly WorldShape s = ref c.Shape;
        return s.IsBall ? Vector3.DistanceSquared(center, s.Center) <= Sq(radius + s.Radius) : SphereBox(center, radius, s);
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Finds the box point nearest the ball's centre by adding one clamped step per box axis, which
    /// holds only while the half-edges are perpendicular. A centre 3 out along a half-edge of
    /// length 2 gives a point 2 out, so a radius of 1 just touches.
    /// </summary>
    private static bool SphereBox(Vector3 center, float radius, in WorldShape box)
    {
        Vector3 d = center - box.Center;
        Vector3 closest = box.Center;
        Clamp(box.HalfX, d, ref closest);
        Clamp(box.HalfY, d, ref closest);
        Clamp(box.HalfZ, d, ref closest);
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    private static void Clamp(Vector3 half, Vector3 d, ref Vector3 closest)
    {
        float len = half.Length();
        // A side without thickness adds no step, and dividing by a zero length would give NaN.
        if (len < 1e-9f) return;
        Vector3 axis = half / len;
        closest += axis * Math.Clamp(Vector3.Dot(d, axis), -len, len);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Vector3 d = b.Center - a.Center;
        Vector3 a0 = a.HalfX, a1 = a.HalfY, a2 = a.HalfZ, b0 = b.HalfX, b1 = b.HalfY, b2 = b.HalfZ;
        // The boxes' own axes first: they part most boxes that do not meet.
        if (Apart(a0, d, a0, a1, a2, b0, b1, b2) || Apart(a1, d, a0, a1, a2, b0, b1, b2) || Apart(a2, d, a0, a1, a2, b0, b1, b2) ||
            Apart(b0, d, a0, a1, a2, b0, b1, b2) || Apart(b1, d, a0, a1, a2, b0, b1, b2) || Apart(b2, d, a0, a1, a2, b0, b1, b2))
            return false;
        Span<Vector3> ha = stackalloc[] { a0, a1, a2 };
        Span<Vector3> hb = stackalloc[] { b0, b1, b2 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Apart(Vector3.Cross(ha[i], hb[j]), d, a0, a1, a2, b0, b1, b2)) return false;
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, since the distance and both reaches scale with it alike.
    /// </summary>
    private static bool Apart(Vector3 axis, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        // Parallel edges give a cross product near zero, which can separate nothing.
        if (axis.LengthSquared() < 1e-10f) return false;
        float ra = MathF.Abs(Vector3.Dot(a0, axis)) + MathF.Abs(Vector3.Dot(a1, axis)) + MathF.Abs(Vector3.Dot(a2, axis));
        float rb = MathF.Abs(Vector3.Dot(b0, axis)) + MathF.Abs(Vector3.Dot(b1, axis)) + MathF.Abs(Vector3.Dot(b2, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
