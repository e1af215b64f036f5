using System.Numerics;
using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Content.Levels;

/// <summary>
/// The pictures of level play, drawn in white once per run so that an image's colour tints them: the marks as
/// rows of three stars (earned stars full, the others as outlines), a single star, a coin and a lock.
/// </summary>
public static class LevelPictures
{
    private static readonly Lazy<Sprite[]> Marks = new(() => new[] { Mark(1), Mark(2), Mark(3) });
    private static readonly Lazy<Sprite> FullStar = new(() => Picture(new IconPainter().Add(StarShape(0.5f, 0.5f, 0.46f)), "Star"));
    private static readonly Lazy<Sprite> EmptyStar = new(() => Picture(new IconPainter().Add(StarShape(0.5f, 0.5f, 0.46f)).Cut(StarShape(0.5f, 0.5f, 0.3f)), "Star outline"));
    private static readonly Lazy<Sprite> CoinPicture = new(() =>
        Picture(new IconPainter().Add(IconPainter.Disc(0.5f, 0.5f, 0.44f)).Cut(IconPainter.Ring(0.5f, 0.5f, 0.33f, 0.05f)).Cut(StarShape(0.5f, 0.5f, 0.2f)), "Coin"));
    private static readonly Lazy<Sprite> LockPicture = new(() =>
        Picture(new IconPainter().Add(IconPainter.Box(0.5f, 0.36f, 0.3f, 0.24f, 0.06f)).Add(IconPainter.Arc(0.5f, 0.6f, 0.18f, 0.09f, 0f, 180f))
            .Cut(IconPainter.Disc(0.5f, 0.4f, 0.06f)).Cut(IconPainter.Box(0.5f, 0.3f, 0.025f, 0.07f)), "Lock"));

    /// <summary>Mark pictures by mark: entry m − 1 shows m stars.</summary>
    public static Sprite[] ByMark => Marks.Value;

    /// <summary>The same pictures in the result screen's order, where mark m is entry length − m.</summary>
    public static Sprite[] ResultOrder => new[] { Marks.Value[2], Marks.Value[1], Marks.Value[0] };

    public static Sprite Star => FullStar.Value;

    public static Sprite StarOutline => EmptyStar.Value;

    public static Sprite Coin => CoinPicture.Value;

    public static Sprite Lock => LockPicture.Value;

    /// <summary>A five-pointed star about (cx, cy), its points <paramref name="r"/> from the centre, one pointing up.</summary>
    public static IconPainter.Field StarShape(float cx, float cy, float r)
    {
        float inner = r * 0.45f;
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float d = i % 2 == 0 ? r : inner;
            corners[i] = new Vector2(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a));
        }
        return p => Polygon(corners, p);
    }

    /// <summary>Signed distance to a closed polygon: negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2[] v, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            Vector2 a = v[j], b = v[i], ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Three stars in a gentle arc, the middle one larger; the first <paramref name="earned"/> are full.</summary>
    private static Sprite Mark(int earned)
    {
        const int w = 384, h = 128;
        var tex = new Texture2D(w, h, "Mark" + earned);
        var centres = new[] { (x: 64f, y: 56f, r: 52f), (x: 192f, y: 68f, r: 60f), (x: 320f, y: 56f, r: 52f) };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float cover = 0f;
            var p = new Vector2(x + 0.5f, y + 0.5f);
            for (int i = 0; i < 3; i++)
            {
                var (cx, cy, r) = centres[i];
                float outer = StarShape(cx, cy, r)(p);
                float c = Math.Clamp(0.5f - outer, 0f, 1f);
                if (i >= earned) c = MathF.Min(c, 1f - Math.Clamp(0.5f - StarShape(cx, cy, r * 0.62f)(p), 0f, 1f));
                cover = MathF.Max(cover, c);
            }
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
        }
        tex.Apply();
        return new Sprite(tex, name: earned + " stars");
    }

    private static Sprite Picture(IconPainter painter, string name) => new(painter.ToTexture(name), name: name);
}
