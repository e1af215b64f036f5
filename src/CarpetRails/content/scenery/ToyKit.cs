using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Engine;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// Flat-shaded, vertex-coloured solids for the toy scenery, in an object's own space (x along its heading,
/// y up, origin on the carpet at the middle of its footprint): turned wood, painted blocks, cut stones.
/// </summary>
internal sealed class ToyKit
{
    private readonly MeshBuilder _mb = new();

    /// <summary>An upright box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Color32 color)
    {
        Vector3 h = (max - min) / 2f;
        _mb.Box((min + max) / 2f, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), color);
    }

    /// <summary>An upright round solid standing on <paramref name="bottom"/>, its radius going from r0 to r1.</summary>
    public void Frustum(Vector3 bottom, float height, float r0, float r1, int sides, Color32 color, float turn = 0f, Color32? stripe = null)
    {
        Vector3 top = bottom + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            Vector3 d0 = Around(i, sides, turn), d1 = Around(i + 1, sides, turn);
            Vector3 b0 = bottom + d0 * r0, b1 = bottom + d1 * r0, t0 = top + d0 * r1, t1 = top + d1 * r1;
            // The side leans in as it narrows; its normal leans up with it.
            Vector3 outward = Vector3.Normalize(d0 + d1) * height + new Vector3(0f, (r0 - r1) * 2f, 0f);
            // Every other side painted in the stripe colour, like a carousel's canopy.
            Color32 side = stripe is { } s && i % 2 == 1 ? s : color;
            if (r1 > 1e-4f) _mb.Quad(b0, b1, t1, t0, outward, side);
            else _mb.Triangle(b0, b1, top, outward, side);
            if (r1 > 1e-4f) _mb.Triangle(top, t0, t1, Vector3.UnitY, color);
            _mb.Triangle(bottom, b0, b1, -Vector3.UnitY, color);
        }
    }

    public void Cylinder(Vector3 bottom, float height, float radius, int sides, Color32 color) =>
        Frustum(bottom, height, radius, radius, sides, color);

    public void Cone(Vector3 bottom, float height, float radius, int sides, Color32 color, float turn = 0f, Color32? stripe = null) =>
        Frustum(bottom, height, radius, 0f, sides, color, turn, stripe);

    /// <summary>
    /// A rounded solid: an ellipsoid of <paramref name="radii"/> cut into facets. <paramref name="jitter"/>
    /// pushes each corner in or out a little (the same corner for every facet that shares it), which turns a
    /// ball into a lumpy crown or a stone.
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, int rings, int sides, Color32 color, float jitter = 0f, int seed = 0, float shade = 0f)
    {
        var rng = new System.Random(seed);
        var grid = new Vector3[rings + 1, sides];
        for (int r = 0; r <= rings; r++)
        {
            float p = MathF.PI * r / rings - MathF.PI / 2f;
            for (int s = 0; s < sides; s++)
            {
                // Poles are one corner each, so they take one push.
                float push = r == 0 || r == rings ? 1f : 1f + jitter * (float)(rng.NextDouble() * 2 - 1);
                float a = MathF.Tau * s / sides + (r % 2) * MathF.PI / sides;
                var unit = new Vector3(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(a));
                grid[r, s] = center + unit * radii * push;
            }
            if (r == 0 || r == rings)
                for (int s = 1; s < sides; s++) grid[r, s] = grid[r, 0];
        }
        var faceRng = new System.Random(seed + 7919);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                Vector3 a = grid[r, s], b = grid[r, (s + 1) % sides], c = grid[r + 1, (s + 1) % sides], d = grid[r + 1, s];
                Color32 face = shade > 0f ? Shade(color, 1f + shade * (float)(faceRng.NextDouble() * 2 - 1)) : color;
                if (r > 0) Facet(center, a, b, c, face);
                if (r < rings - 1) Facet(center, a, c, d, face);
            }
    }

    /// <summary>A cut stone: a twenty-sided ball split once more, pushed in and out and a little sunk into the carpet.</summary>
    public void Stone(Vector3 center, Vector3 radii, Color32 color, int seed, float jitter = 0.18f)
    {
        (List<Vector3> corners, List<(int, int, int)> faces) = Icosphere();
        var rng = new System.Random(seed);
        var placed = corners.Select(c => center + c * radii * (1f + jitter * (float)(rng.NextDouble() * 2 - 1))).ToArray();
        foreach (var (i, j, k) in faces)
        {
            Vector3 a = placed[i], b = placed[j], c = placed[k];
            // Sunlit tops a touch lighter, and each cut face its own shade, as if chipped by hand.
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(n, (a + b + c) / 3f - center) < 0f) n = -n;
            float f = 0.92f + 0.1f * n.Y + 0.08f * (float)(rng.NextDouble() * 2 - 1);
            Facet(center, a, b, c, Shade(color, f));
        }
    }

    /// <summary>A ridge roof along x: two slopes from the eaves up to the ridge, with closed gable ends.</summary>
    public void Gable(Vector3 min, Vector3 max, float ridge, Color32 slope, Color32 gable)
    {
        float zMid = (min.Z + max.Z) / 2f, eaves = min.Y;
        Vector3 l0 = new(min.X, eaves, min.Z), l1 = new(max.X, eaves, min.Z);
        Vector3 r0 = new(min.X, eaves, max.Z), r1 = new(max.X, eaves, max.Z);
        Vector3 t0 = new(min.X, ridge, zMid), t1 = new(max.X, ridge, zMid);
        float rise = MathF.Max(ridge - eaves, 0.01f), half = (max.Z - min.Z) / 2f;
        _mb.Quad(l0, l1, t1, t0, new Vector3(0, half / rise, -1), slope);
        _mb.Quad(r0, r1, t1, t0, new Vector3(0, half / rise, 1), slope);
        _mb.Triangle(l0, r0, t0, -Vector3.UnitX, gable);
        _mb.Triangle(l1, r1, t1, Vector3.UnitX, gable);
        _mb.Quad(l0, l1, r1, r0, -Vector3.UnitY, gable);
    }

    /// <summary>A flat panel facing <paramref name="outward"/>, a hair in front of the face it is painted on.</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        Vector3 lift = Vector3.Normalize(outward) * 0.012f;
        _mb.Quad(a + lift, b + lift, c + lift, d + lift, outward, color);
    }

    /// <summary>A flat disc facing up, a hair above the face below it.</summary>
    public void Disc(Vector3 center, float radius, int sides, Color32 color)
    {
        Vector3 c = center + new Vector3(0f, 0.01f, 0f);
        for (int i = 0; i < sides; i++)
            _mb.Triangle(c, c + Around(i, sides, 0f) * radius, c + Around(i + 1, sides, 0f) * radius, Vector3.UnitY, color);
    }

    public Mesh Build(string name) => _mb.Build(name);

    private void Facet(Vector3 center, Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - center) < 0f) n = -n;
        _mb.Triangle(a, b, c, n, color);
    }

    private static Vector3 Around(int i, int sides, float turn)
    {
        float a = MathF.Tau * i / sides + turn;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static (List<Vector3>, List<(int, int, int)>) Icosphere()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < corners.Count; i++) corners[i] = Vector3.Normalize(corners[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var middle = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!middle.TryGetValue(key, out int m))
            {
                corners.Add(Vector3.Normalize(corners[a] + corners[b]));
                middle[key] = m = corners.Count - 1;
            }
            return m;
        }
        var split = new List<(int, int, int)>();
        foreach (var (a, b, c) in faces)
        {
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            split.AddRange(new[] { (a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca) });
        }
        return (corners, split);
    }

    public static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b);

    public static Color32 Hex(string hex) => Color.Hex(hex);

    /// <summary>The colour a little lighter or darker, by a factor.</summary>
    public static Color32 Shade(Color32 c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255));
}
