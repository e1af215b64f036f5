using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// Paints a rug picture from soft-edged shapes, in pixels with y up (row 0 is the near edge of the rug).
/// Every shape is a signed distance (negative inside), blended over what is already there with a
/// one-pixel anti-aliased rim, so the patterns stay crisp at any carpet size.
/// </summary>
internal sealed class RugPainter
{
    private readonly Vector3[] _rgb;

    public int Width { get; }
    public int Height { get; }

    public RugPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgb = new Vector3[width * height];
    }

    /// <summary>Sets every pixel from a function of its centre.</summary>
    public void Fill(Func<Vector2, Vector3> colour)
    {
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++) _rgb[y * Width + x] = colour(new Vector2(x + 0.5f, y + 0.5f));
        });
    }

    /// <summary>Blends a shape given by its distance function over the picture, within a box around it.</summary>
    public void Shape(Vector2 min, Vector2 max, Func<Vector2, float> distance, Vector3 colour, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 2), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 2), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) + 2);
        if (x0 > x1 || y0 > y1) return;
        Parallel.For(y0, y1 + 1, y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                float cover = Mathf.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f))) * opacity;
                if (cover <= 0f) continue;
                int i = y * Width + x;
                _rgb[i] = Vector3.Lerp(_rgb[i], colour, cover);
            }
        });
    }

    public void Circle(Vector2 c, float r, Vector3 colour, float opacity = 1f) =>
        Shape(c - new Vector2(r), c + new Vector2(r), p => Vector2.Distance(p, c) - r, colour, opacity);

    public void Ring(Vector2 c, float r, float width, Vector3 colour, float opacity = 1f) =>
        Shape(c - new Vector2(r + width), c + new Vector2(r + width), p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, colour, opacity);

    /// <summary>An ellipse with half-axes rx, ry, turned by the angle in degrees (counter-clockwise).</summary>
    public void Ellipse(Vector2 c, float rx, float ry, float degrees, Vector3 colour, float opacity = 1f)
    {
        float a = degrees * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float reach = MathF.Max(rx, ry);
        Shape(c - new Vector2(reach), c + new Vector2(reach), p =>
        {
            Vector2 d = p - c;
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            // Distance to an ellipse, scaled back to pixels: close enough for soft edges.
            float k = new Vector2(local.X / rx, local.Y / ry).Length();
            return (k - 1f) * MathF.Min(rx, ry);
        }, colour, opacity);
    }

    /// <summary>A stroke with round ends from a to b.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Vector3 colour, float opacity = 1f)
    {
        float r = width * 0.5f;
        Shape(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), p =>
        {
            Vector2 ab = b - a;
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
            return Vector2.Distance(p, a + ab * t) - r;
        }, colour, opacity);
    }

    /// <summary>A box with rounded corners, centre c and half-size h.</summary>
    public void RoundRect(Vector2 c, Vector2 h, float radius, Vector3 colour, float opacity = 1f) =>
        Shape(c - h, c + h, p => RoundRectDistance(p - c, h, radius), colour, opacity);

    /// <summary>A band of the given width along the inside of the rug's edge, its corners rounded.</summary>
    public void Border(float inset, float width, Vector3 colour, float opacity = 1f)
    {
        var c = new Vector2(Width, Height) * 0.5f;
        Vector2 outer = c - new Vector2(inset);
        Shape(Vector2.Zero, new Vector2(Width, Height), p =>
        {
            float d = RoundRectDistance(p - c, outer, width);
            return MathF.Max(d, -(d + width));
        }, colour, opacity);
    }

    /// <summary>A filled triangle with corners a, b, c in either order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector3 colour, float opacity = 1f)
    {
        if (Cross(b - a, c - a) < 0f) (b, c) = (c, b);
        Shape(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)),
            p => MathF.Max(MathF.Max(EdgeDistance(p, a, b), EdgeDistance(p, b, c)), EdgeDistance(p, c, a)), colour, opacity);
    }

    public static float RoundRectDistance(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Signed distance to the line through a and b: negative on its left, where a counter-clockwise triangle lies.
    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 e = b - a;
        return -Cross(e, p - a) / MathF.Max(1e-6f, e.Length());
    }

    /// <summary>
    /// Woven cloth: a soft thread pattern a few pixels across and a fine grain, which make flat colour read
    /// as fabric without shimmering when the rug is seen from far away.
    /// </summary>
    public void Weave(float strength, int seed)
    {
        const float period = 6f;
        Parallel.For(0, Height, y =>
        {
            float wy = MathF.Sin(y * MathF.Tau / period);
            for (int x = 0; x < Width; x++)
            {
                float thread = MathF.Sin(x * MathF.Tau / period) * wy;
                float grain = Hash(x, y, seed) * 2f - 1f;
                _rgb[y * Width + x] *= 1f + strength * (0.6f * thread + 0.4f * grain);
            }
        });
    }

    /// <summary>A curved stroke along part of a circle, angles in degrees counter-clockwise from +x.</summary>
    public void Arc(Vector2 c, float radius, float fromDegrees, float toDegrees, float width, Vector3 colour)
    {
        const int steps = 16;
        Vector2 At(int k)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * k / steps) * Mathf.Deg2Rad;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        for (int k = 0; k < steps; k++) Line(At(k), At(k + 1), width, colour);
    }

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public Vector3 this[int x, int y]
    {
        get => _rgb[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        set => _rgb[y * Width + x] = value;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Vector3 c = Vector3.Clamp(_rgb[y * Width + x], Vector3.Zero, Vector3.One);
                tex.SetPixel(x, y, new Color(c.X, c.Y, c.Z));
            }
        tex.Apply();
        return tex;
    }

    public static Vector3 Rgb(string hex)
    {
        Color c = Color.Hex(hex);
        return new Vector3(c.R, c.G, c.B);
    }
}
