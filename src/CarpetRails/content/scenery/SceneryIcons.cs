using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The picture of each kind of scenery on item buttons: its own model seen from the front and a little above,
/// lit from the upper left, on a soft shadow and inside a white sticker edge so that it reads on any button.
/// Drawn in software at twice the size and scaled down, so its edges are smooth.
/// </summary>
public static class SceneryIcons
{
    public const int Size = 128;
    private const int Scale = 2;
    private const int Big = Size * Scale;
    private const float Margin = 12f * Scale;
    private const int Edge = 3 * Scale;

    private static readonly Dictionary<EnvType, Texture2D> Cache = new();
    private static readonly object Gate = new();

    // The view: turned a little to show two sides, looking down at 28°.
    private static readonly Quaternion View = Rotations.Euler(28f, -30f, 0f);
    private static readonly Vector3 Right = Vector3.Transform(Vector3.UnitX, View);
    private static readonly Vector3 Up = Vector3.Transform(Vector3.UnitY, View);
    private static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, View);
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.55f));

    public static Texture2D For(EnvType type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out Texture2D t))
                Cache[type] = t = UI.LazyPictures.Square(Size, "Scenery_" + type, () => Draw(SceneryTemplates.Model(type), "Scenery_" + type));
            return t;
        }
    }

    private static Texture2D Draw(Mesh mesh, string name)
    {
        var color = new Vector4[Big * Big];
        var depth = new float[Big * Big];
        Array.Fill(depth, float.PositiveInfinity);

        // Fit the model, its shadow included, into the picture.
        Vector3[] v = mesh.Vertices;
        Bounds b = mesh.Bounds;
        var shadow = new[] { new Vector3(b.Min.X, 0f, b.Min.Z), new Vector3(b.Max.X, 0f, b.Min.Z), new Vector3(b.Min.X, 0f, b.Max.Z), new Vector3(b.Max.X, 0f, b.Max.Z) };
        IEnumerable<Vector2> outline = v.Select(Project).Concat(shadow.Select(Project));
        float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X), minY = outline.Min(p => p.Y), maxY = outline.Max(p => p.Y);
        float scale = (Big - 2 * Margin) / MathF.Max(maxX - minX, maxY - minY);
        var offset = new Vector2(Big / 2f - (minX + maxX) / 2f * scale, Big / 2f - (minY + maxY) / 2f * scale);
        Vector2 Screen(Vector3 p) => Project(p) * scale + offset;

        DrawShadow(color, Screen(new Vector3((b.Min.X + b.Max.X) / 2f, 0f, (b.Min.Z + b.Max.Z) / 2f)),
            (b.Max.X - b.Min.X) / 2f * scale * 1.02f, (b.Max.Z - b.Min.Z) / 2f * scale * 1.02f);
        var shadowOnly = (Vector4[])color.Clone();

        int[] tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], c1 = tri[i + 1], c2 = tri[i + 2];
            Vector3 n = mesh.Normals != null ? mesh.Normals[a] : Vector3.UnitY;
            float light = 0.58f + 0.5f * MathF.Max(0f, Vector3.Dot(n, ToLight)) + 0.06f * n.Y;
            Color32 vc = mesh.Colors != null ? mesh.Colors[a] : new Color32(200, 200, 200);
            var shade = new Vector4(MathF.Min(1f, vc.R / 255f * light), MathF.Min(1f, vc.G / 255f * light), MathF.Min(1f, vc.B / 255f * light), 1f);
            Fill(color, depth, v[a], v[c1], v[c2], Screen, shade);
        }

        StickerEdge(color, depth, shadowOnly);

        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Colours are kept premultiplied, so the average of a block is the smooth edge.
                Vector4 sum = Vector4.Zero;
                for (int dy = 0; dy < Scale; dy++)
                    for (int dx = 0; dx < Scale; dx++) sum += color[(y * Scale + dy) * Big + x * Scale + dx];
                sum /= Scale * Scale;
                float alpha = sum.W;
                Vector3 rgb = alpha > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / alpha : Vector3.Zero;
                tex.SetPixel(x, y, new Color32(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(alpha)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Picture x to the right and y up; depth grows away from the eye.</summary>
    private static Vector2 Project(Vector3 p) => new(Vector3.Dot(p, Right), Vector3.Dot(p, Up));

    private static float Depth(Vector3 p) => Vector3.Dot(p, Forward);

    private static void Fill(Vector4[] color, float[] depth, Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector2> screen, Vector4 shade)
    {
        Vector2 pa = screen(a), pb = screen(b), pc = screen(c);
        float area = Cross(pb - pa, pc - pa);
        if (MathF.Abs(area) < 1e-6f) return;
        float da = Depth(a), db = Depth(b), dc = Depth(c);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(Big - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(Big - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float wa = Cross(pb - p, pc - p) / area, wb = Cross(pc - p, pa - p) / area, wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                // What the carpet hides in the game stays hidden here.
                if (wa * a.Y + wb * b.Y + wc * c.Y < -0.001f) continue;
                float d = wa * da + wb * db + wc * dc;
                int i = y * Big + x;
                if (d >= depth[i]) continue;
                depth[i] = d;
                color[i] = new Vector4(shade.X, shade.Y, shade.Z, 1f);
            }
    }

    private static void DrawShadow(Vector4[] color, Vector2 center, float rx, float rz)
    {
        // The footprint seen from this height: wide and flat.
        Vector2 radii = new(MathF.Max(rx, rz) * 1.05f, MathF.Max(rx, rz) * 0.42f);
        for (int y = 0; y < Big; y++)
            for (int x = 0; x < Big; x++)
            {
                Vector2 q = (new Vector2(x + 0.5f, y + 0.5f) - center) / radii;
                float r = q.Length();
                if (r >= 1f) continue;
                float a = 0.28f * (1f - r * r);
                color[y * Big + x] = new Vector4(0.25f, 0.18f, 0.12f, 1f) * a;
            }
    }

    /// <summary>A white edge around the model's outline; the soft shadow shows through where there is no model.</summary>
    private static void StickerEdge(Vector4[] color, float[] depth, Vector4[] shadowOnly)
    {
        var covered = new bool[Big * Big];
        for (int i = 0; i < covered.Length; i++) covered[i] = !float.IsPositiveInfinity(depth[i]);
        var near = new float[Big * Big];
        Array.Fill(near, float.MaxValue);
        for (int y = 0; y < Big; y++)
            for (int x = 0; x < Big; x++)
            {
                // Only the outline spreads the edge; inside pixels are covered by it anyway.
                if (!covered[y * Big + x] || !OnOutline(covered, x, y)) continue;
                for (int dy = -Edge; dy <= Edge; dy++)
                    for (int dx = -Edge; dx <= Edge; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= Big || (uint)ny >= Big) continue;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        int j = ny * Big + nx;
                        if (d < near[j]) near[j] = d;
                    }
            }
        var white = new Vector4(1f, 0.99f, 0.96f, 1f);
        for (int i = 0; i < color.Length; i++)
        {
            if (covered[i] || near[i] > Edge + 0.5f) continue;
            float a = Math.Clamp(Edge + 0.5f - near[i], 0f, 1f);
            color[i] = white * a + shadowOnly[i] * (1f - a);
        }
    }

    private static bool OnOutline(bool[] covered, int x, int y) =>
        x == 0 || y == 0 || x == Big - 1 || y == Big - 1
        || !covered[y * Big + x - 1] || !covered[y * Big + x + 1] || !covered[(y - 1) * Big + x] || !covered[(y + 1) * Big + x];

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
