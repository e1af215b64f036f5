using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Content.Rails;

/// <summary>
/// The picture of each kind of piece on item buttons: the piece seen from above, heading right, drawn
/// from the same routes as its template (bed, sleepers, two rails; a buffer block, pillars, a ramp's climb).
/// </summary>
public static class RailIcons
{
    public const int Size = 128;
    private const int Margin = 10;
    private static readonly Dictionary<RailType, Texture2D> Cache = new();
    private static readonly object Gate = new();

    public static Texture2D For(RailType type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out Texture2D t)) Cache[type] = t = Draw(RailShapes.For(type));
            return t;
        }
    }

    private static Texture2D Draw(RailShape shape)
    {
        List<Vector3>[] routes = shape.Routes.Select(r => Sample(r.Nodes)).ToArray();
        float half = RailUnits.BedWidth / 2;
        float minX = routes.SelectMany(r => r).Min(p => p.X) - half, maxX = routes.SelectMany(r => r).Max(p => p.X) + half;
        float minZ = routes.SelectMany(r => r).Min(p => p.Z) - half, maxZ = routes.SelectMany(r => r).Max(p => p.Z) + half;
        float scale = (Size - 2 * Margin) / MathF.Max(maxX - minX, maxZ - minZ);
        var offset = new Vector2(Size / 2f - (minX + maxX) / 2 * scale, Size / 2f - (minZ + maxZ) / 2 * scale);
        Vector2 Map(Vector3 p) => new(offset.X + p.X * scale, offset.Y + p.Z * scale);

        var tex = new Texture2D(Size, Size, "Rail_" + shape.Label);
        float rise = MathF.Max(1e-3f, MathF.Abs(shape.FloorAdder) * RailUnits.FloorHeight);
        foreach (List<Vector3> route in routes)
            for (int i = 0; i < route.Count; i++)
            {
                // A ramp's bed lightens as it climbs.
                float height = shape.FloorAdder == 0 ? 0f : MathF.Abs(route[i].Y) / rise;
                Stamp(tex, Map(route[i]), half * scale, Lerp(TrackModel.Bed, new Color32(205, 196, 186), height));
            }
        foreach (List<Vector3> route in routes)
        {
            float along = 0f;
            for (int i = 1; i < route.Count; i++)
            {
                along += Vector3.Distance(route[i - 1], route[i]);
                if (along < RailUnits.SleeperSpacing) continue;
                along = 0f;
                Vector3 side = Left(route[i] - route[i - 1]) * (RailUnits.SleeperLength / 2);
                Line(tex, Map(route[i] - side), Map(route[i] + side), RailUnits.SleeperWidth / 2 * scale, TrackModel.Sleeper);
            }
        }
        foreach (List<Vector3> route in routes)
            for (int i = 1; i < route.Count; i++)
                foreach (float g in new[] { -RailUnits.Gauge / 2, RailUnits.Gauge / 2 })
                {
                    Vector3 side = Left(route[i] - route[i - 1]) * g;
                    Stamp(tex, Map(route[i] + side), MathF.Max(1.2f, RailUnits.RailWidth * scale), TrackModel.RailSteel);
                }
        if (shape.BufferStop)
            Line(tex, Map(new Vector3(RailUnits.BufferStopLength - 0.22f, 0f, -0.6f)), Map(new Vector3(RailUnits.BufferStopLength - 0.22f, 0f, 0.6f)), 0.25f * scale, TrackModel.BufferRed);
        foreach (float f in shape.Pillars)
        {
            List<Vector3> r0 = routes[0];
            Stamp(tex, Map(r0[(int)(f * (r0.Count - 1))]) + new Vector2(0f, half * scale * 0.6f), 0.2f * scale, TrackModel.PillarRed);
        }
        tex.Apply();
        return tex;
    }

    private static List<Vector3> Sample(PathNode[] nodes)
    {
        var points = new List<Vector3>();
        for (int i = 0; i + 1 < nodes.Length; i++)
        {
            float h = BezierPathBuilder.HandleLength(nodes[i], nodes[i + 1]);
            Vector3 p0 = nodes[i].Position, p3 = nodes[i + 1].Position;
            Vector3 p1 = p0 + Vector3.Normalize(nodes[i].Direction) * h, p2 = p3 - Vector3.Normalize(nodes[i + 1].Direction) * h;
            for (int k = i == 0 ? 0 : 1; k <= 60; k++)
            {
                float t = k / 60f, u = 1 - t;
                points.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
            }
        }
        return points;
    }

    private static Vector3 Left(Vector3 along) => RoutePath.LeftOf(Vector3.Normalize(along with { Y = 0f }));

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    private static void Line(Texture2D tex, Vector2 a, Vector2 b, float radius, Color32 color)
    {
        int steps = Math.Max(1, (int)(Vector2.Distance(a, b) * 2));
        for (int i = 0; i <= steps; i++) Stamp(tex, Vector2.Lerp(a, b, i / (float)steps), radius, color);
    }

    /// <summary>A filled disc with a soft edge.</summary>
    private static void Stamp(Texture2D tex, Vector2 c, float radius, Color32 color)
    {
        int x0 = (int)MathF.Floor(c.X - radius - 1), x1 = (int)MathF.Ceiling(c.X + radius + 1);
        int y0 = (int)MathF.Floor(c.Y - radius - 1), y1 = (int)MathF.Ceiling(c.Y + radius + 1);
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                float cover = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Color32 under = tex.GetPixel(x, y);
                float a = cover, keep = under.A / 255f * (1 - a);
                float outA = a + keep;
                byte Mix(byte top, byte bottom) => (byte)((top * a + bottom * keep) / outA);
                tex.SetPixel(x, y, new Color32(Mix(color.R, under.R), Mix(color.G, under.G), Mix(color.B, under.B), (byte)(outA * 255)));
            }
    }
}
