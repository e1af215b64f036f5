using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>Exact overlap tests between turned, scaled and mirrored boxes and balls.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b) => a.WorldBounds.Intersects(b.WorldBounds) && Exact(a, b);

    /// <summary>The exact test alone, for pairs whose boxes are already known to meet.</summary>
    public static bool Exact(Collider a, Collider b)
    {
        return (a, b) switch
        {
            (BoxCollider x, BoxCollider y) => BoxBox(x, y),
            (SphereCollider x, SphereCollider y) => Vector3.DistanceSquared(x.WorldCenter, y.WorldCenter) <= Sq(x.WorldRadius + y.WorldRadius),
            (SphereCollider s, BoxCollider x) => SphereBox(s.WorldCenter, s.WorldRadius, x),
            (BoxCollider x, SphereCollider s) => SphereBox(s.WorldCenter, s.WorldRadius, x),
            _ => true,
        };
    }

    public static bool SphereVsCollider(Vector3 center, float radius, Collider c) => c switch
    {
        BoxCollider box => SphereBox(center, radius, box),
        SphereCollider s => Vector3.DistanceSquared(center, s.WorldCenter) <= Sq(radius + s.WorldRadius),
        _ => false,
    };

    private static float Sq(float v) => v * v;

    private static bool SphereBox(Vector3 center, float radius, BoxCollider box)
    {
        box.GetBox(out Vector3 c, out Vector3 hx, out Vector3 hy, out Vector3 hz);
        Vector3 d = center - c;
        Vector3 closest = c;
        foreach (Vector3 h in stackalloc[] { hx, hy, hz })
        {
            float len = h.Length();
            if (len < 1e-9f) continue;
            Vector3 axis = h / len;
            float t = Math.Clamp(Vector3.Dot(d, axis), -len, len);
            closest += axis * t;
        }
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        a.GetBox(out Vector3 ca, out Vector3 ax, out Vector3 ay, out Vector3 az);
        b.GetBox(out Vector3 cb, out Vector3 bx, out Vector3 by, out Vector3 bz);
        Span<Vector3> ha = stackalloc[] { ax, ay, az };
        Span<Vector3> hb = stackalloc[] { bx, by, bz };
        Vector3 d = cb - ca;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = ha[i];
        for (int i = 0; i < 3; i++) axes[n++] = hb[i];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                axes[n++] = Vector3.Cross(ha[i], hb[j]);
        for (int k = 0; k < n; k++)
        {
            Vector3 axis = axes[k];
            float lenSq = axis.LengthSquared();
            if (lenSq < 1e-10f) continue;
            float ra = MathF.Abs(Vector3.Dot(ha[0], axis)) + MathF.Abs(Vector3.Dot(ha[1], axis)) + MathF.Abs(Vector3.Dot(ha[2], axis));
            float rb = MathF.Abs(Vector3.Dot(hb[0], axis)) + MathF.Abs(Vector3.Dot(hb[1], axis)) + MathF.Abs(Vector3.Dot(hb[2], axis));
            if (MathF.Abs(Vector3.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}
