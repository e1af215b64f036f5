using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.UI;

/// <summary>
/// Paints soft-edged white shapes into a square picture by their distance fields, so an icon stays smooth
/// at any button size and an image's colour tints it. Shapes are added or cut out in a unit square:
/// (0, 0) bottom-left, (1, 1) top-right.
/// </summary>
public sealed class IconPainter
{
    public const int Size = 128;
    private readonly float[] _cover = new float[Size * Size];

    /// <summary>A shape by its signed distance (negative inside), in unit-square coordinates.</summary>
    public delegate float Field(Vector2 p);

    public IconPainter Add(Field f) => Apply(f, cut: false);

    public IconPainter Cut(Field f) => Apply(f, cut: true);

    private IconPainter Apply(Field f, bool cut)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
            float c = Math.Clamp(0.5f - f(p) / pixel, 0f, 1f);
            int i = y * Size + x;
            _cover[i] = cut ? MathF.Min(_cover[i], 1f - c) : MathF.Max(_cover[i], c);
        }
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, _cover[y * Size + x]));
        tex.Apply();
        return tex;
    }

    // ----- shapes

    public static Field Disc(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Field Ring(float cx, float cy, float r, float width) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;

    /// <summary>A thick line with round ends.</summary>
    public static Field Line(float ax, float ay, float bx, float by, float width)
    {
        var a = new Vector2(ax, ay);
        Vector2 ab = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        return p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width / 2f;
        };
    }

    /// <summary>A rectangle with rounded corners around a centre, turned by an angle in degrees.</summary>
    public static Field Box(float cx, float cy, float halfW, float halfH, float radius = 0f, float degrees = 0f)
    {
        float s = MathF.Sin(-degrees * MathF.PI / 180f), c = MathF.Cos(-degrees * MathF.PI / 180f);
        return p =>
        {
            float dx = p.X - cx, dy = p.Y - cy;
            var q = new Vector2(MathF.Abs(dx * c - dy * s), MathF.Abs(dx * s + dy * c)) - new Vector2(halfW - radius, halfH - radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Field Triangle(float ax, float ay, float bx, float by, float cx, float cy)
    {
        Vector2[] v = { new(ax, ay), new(bx, by), new(cx, cy) };
        return p => Polygon(v, p);
    }

    /// <summary>An arc of a ring from one angle to another, counter-clockwise, degrees from +x.</summary>
    public static Field Arc(float cx, float cy, float r, float width, float fromDeg, float toDeg)
    {
        var centre = new Vector2(cx, cy);
        float from = fromDeg * MathF.PI / 180f, span = (toDeg - fromDeg) * MathF.PI / 180f;
        return p =>
        {
            Vector2 d = p - centre;
            float a = MathF.Atan2(d.Y, d.X) - from;
            a = ((a % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);
            if (a <= span) return MathF.Abs(d.Length() - r) - width / 2f;
            Vector2 e0 = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
            Vector2 e1 = centre + new Vector2(MathF.Cos(from + span), MathF.Sin(from + span)) * r;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2f;
        };
    }

    /// <summary>A filled arrow head whose tip is at (tx, ty), pointing along a heading in degrees.</summary>
    public static Field ArrowHead(float tx, float ty, float degrees, float length, float halfWidth)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(tx, ty);
        Vector2 back = tip - dir * length;
        Vector2 l = back + side * halfWidth, r = back - side * halfWidth;
        return Triangle(tip.X, tip.Y, l.X, l.Y, r.X, r.Y);
    }

    private static float Polygon(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
