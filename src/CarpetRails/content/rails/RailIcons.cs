/*
 * Paints the square item picture for a rail type and keeps one texture per type. For looks the
 * type up under a lock and, on a miss, registers a drawing callback: Draw for a level piece,
 * DrawRamp for one that changes floor. Both turn the path nodes into points with Sample, map these
 * to pixels, and paint back to front with Stamp and Line, so the order of the passes decides what
 * stays visible.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Content.Rails;

/// <summary>
/// The picture of each kind of piece on item buttons: the piece seen from above, heading right, drawn
/// from the same routes as its template (bed, sleepers, two rails; a buffer block, pillars). A ramp is
/// drawn from the side instead, so its climb or fall reads at a glance.
/// </summary>
public static class RailIcons
{
    public const int Size = 128;
    private const int Margin = 10;
    private static readonly Dictionary<RailType, Texture2D> Cache = new();
    /// <summary>
    /// Guards Cache, since a Dictionary must not be read while another thread writes to it.
    /// </summary>
    private static readonly object Gate = new();

    public static Texture2D For(RailType type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out Texture2D t))
            {
                RailShape shape = RailShapes.For(type);
                // The drawing goes in as a callback, so LazyPictures decides when it runs. The
                // texture is cached at once, and later calls for this type share that same
                // instance.
                Cache[type] = t = UI.LazyPictures.Square(Size, "Rail_" + shape.Label, () => shape.FloorAdder == 0 ? Draw(shape) : DrawRamp(shape));
            }
            return t;
        }
    }

    private static Texture2D Draw(RailShape shape)
    {
        List<Vector3>[] routes = shape.Routes.Select(r => Sample(r.Nodes)).ToArray();
        float half = RailUnits.BedWidth / 2;
        // The points lie on the centre line, so the bounds grow by half a bed on each side;
        // otherwise the edges of the bed would run into the margin.
        float minX = routes.SelectMany(r => r).Min(p => p.X) - half, maxX = routes.SelectMany(r => r).Max(p => p.X) + half;
        float minZ = routes.SelectMany(r => r).Min(p => p.Z) - half, maxZ = routes.SelectMany(r => r).Max(p => p.Z) + half;
        // The longer side fills the 108 pixels between the margins, and one scale for both axes
        // keeps the proportions. A piece 8 units long gets 13.5 pixels per unit. The offset then
        // puts the middle of the bounds at pixel 64.
        float scale = (Size - 2 * Margin) / MathF.Max(maxX - minX, maxZ - minZ);
        var offset = new Vector2(Size / 2f - (minX + maxX) / 2 * scale, Size / 2f - (minZ + maxZ) / 2 * scale);
        Vector2 Map(Vector3 p) => new(offset.X + p.X * scale, offset.Y + p.Z * scale);

        var tex = new Texture2D(Size, Size, "Rail_" + shape.Label);
        // The beds of all routes come first, then all sleepers, then all rails. Finishing one
        // route at a time would let the bed of a switch's second way cover the rails of the first.
        foreach (List<Vector3> route in routes)
            foreach (Vector3 p in route)
                Stamp(tex, Map(p), half * scale, TrackModel.Bed);
        foreach (List<Vector3> route in routes)
        {
            float along = 0f;
            for (int i = 1; i < route.Count; i++)
            {
                along += Vector3.Distance(route[i - 1], route[i]);
                // A sleeper lands on the first sample at or past the spacing, and the count
                // restarts from there, so gaps can be up to one sample step longer than the
                // spacing.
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
                    // Rails are rows of dots, one per sample, so they look unbroken only while the
                    // samples lie close together. The minimum radius of 1.2 pixels keeps them
                    // visible on long pieces, where the scale is small.
                    Stamp(tex, Map(route[i] + side), MathF.Max(1.2f, RailUnits.RailWidth * scale), TrackModel.RailSteel);
                }
        if (shape.BufferStop)
            Line(tex, Map(new Vector3(RailUnits.BufferStopLength - 0.22f, 0f, -0.6f)), Map(new Vector3(RailUnits.BufferStopLength - 0.22f, 0f, 0.6f)), 0.25f * scale, TrackModel.BufferRed);
        foreach (float f in shape.Pillars)
        {
            List<Vector3> r0 = routes[0];
            // Each pillar value is a fraction from 0 to 1 of the first route's samples: 0.5 of 61
            // points picks index 30. A value above 1 could index past the end.
            Stamp(tex, Map(r0[(int)(f * (r0.Count - 1))]) + new Vector2(0f, half * scale * 0.6f), 0.2f * scale, TrackModel.PillarRed);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A ramp from the side, heading right: its real profile (level at both ends) with the height stretched so
    /// the slope shows, pillars down to the carpet, and an arrow along the slope saying up or down.
    /// </summary>
    private static Texture2D DrawRamp(RailShape shape)
    {
        const float left = Margin + 4, right = Size - Margin - 4, low = 30f, high = 92f, ground = 18f;
        List<Vector3> route = Sample(shape.Routes[0].Nodes);
        // The rise is negative for a ramp that goes down, and never zero as long as For sends only
        // pieces with a floor change here. Lift and Map divide by the rise and the run, so the
        // route must also advance along X.
        float rise = shape.FloorAdder * RailUnits.FloorHeight, run = route[^1].X - route[0].X;
        float startY = route[0].Y;
        // Profile height 0 is the low end, 1 the high end, whichever way the ramp runs.
        float Lift(Vector3 p) => shape.FloorAdder > 0 ? (p.Y - startY) / rise : 1f + (p.Y - startY) / -rise;
        // Width and height scale separately, which is what stretches the slope. A point halfway
        // along and halfway up lands at x 64, y 61.
        Vector2 Map(Vector3 p) => new(left + (p.X - route[0].X) / run * (right - left), low + Lift(p) * (high - low));

        var tex = new Texture2D(Size, Size, "Rail_" + shape.Label);
        Line(tex, new Vector2(Margin, ground), new Vector2(Size - Margin, ground), 1.5f, Ground);
        // Pillars go in before the bed, so that the bed covers their tops.
        foreach (float f in shape.Pillars)
        {
            Vector2 top = Map(route[(int)(f * (route.Count - 1))]);
            Line(tex, new Vector2(top.X, ground), top, 3f, TrackModel.PillarRed);
        }
        const float bed = 6f;
        foreach (Vector3 p in route)
            Stamp(tex, Map(p), bed, Lerp(TrackModel.Bed, new Color32(205, 196, 186), Lift(p)));
        float along = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            // Measured in pixels on the stretched picture, unlike in Draw, so the sleepers stay
            // evenly spaced to the eye on the slope as well.
            along += Vector2.Distance(Map(route[i - 1]), Map(route[i]));
            if (along < 9f) continue;
            along = 0f;
            Stamp(tex, Map(route[i]) + new Vector2(0f, bed * 0.55f), 2.6f, TrackModel.Sleeper);
        }
        foreach (Vector3 p in route) Stamp(tex, Map(p) + new Vector2(0f, bed + 0.5f), 1.6f, TrackModel.RailSteel);

        // The arrow rides above the middle of the slope, pointing the way the piece climbs or falls.
        Vector2 from = Map(route[(int)(0.3f * (route.Count - 1))]), to = Map(route[(int)(0.7f * (route.Count - 1))]);
        // Moves the arrow up and towards the low side, away from the slope: left for a climb,
        // right for a fall.
        var lift = new Vector2(shape.FloorAdder > 0 ? -12f : 12f, 22f);
        from += lift;
        to += lift;
        Vector2 way = Vector2.Normalize(to - from), side = new(-way.Y, way.X);
        Line(tex, from, to, 3.2f, Arrow);
        Line(tex, to, to - way * 15f + side * 10f, 3.2f, Arrow);
        Line(tex, to, to - way * 15f - side * 10f, 3.2f, Arrow);
        tex.Apply();
        return tex;
    }

    private static readonly Color32 Ground = new(150, 140, 128);
    private static readonly Color32 Arrow = new(242, 153, 74);

    /// <summary>
    /// Samples a cubic Bézier curve between each pair of neighbouring nodes, with the inner control
    /// points set one handle length along the node directions. Points are even in t, not in
    /// distance. Fewer than two nodes give an empty list, which the drawing methods can't use.
    /// </summary>
    private static List<Vector3> Sample(PathNode[] nodes)
    {
        var points = new List<Vector3>();
        for (int i = 0; i + 1 < nodes.Length; i++)
        {
            float h = BezierPathBuilder.HandleLength(nodes[i], nodes[i + 1]);
            Vector3 p0 = nodes[i].Position, p3 = nodes[i + 1].Position;
            Vector3 p1 = p0 + Vector3.Normalize(nodes[i].Direction) * h, p2 = p3 - Vector3.Normalize(nodes[i + 1].Direction) * h;
            // Later segments skip their first point, which is the last one of the segment before.
            // A repeated point would make a step of zero length, and Left can't normalise that.
            // Three nodes give 61 + 60 = 121 points.
            for (int k = i == 0 ? 0 : 1; k <= 60; k++)
            {
                float t = k / 60f, u = 1 - t;
                points.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
            }
        }
        return points;
    }

    private static Vector3 Left(Vector3 along) => RoutePath.LeftOf(Vector3.Normalize(along with { Y = 0f }));

    /// <summary>
    /// Expects t from 0 to 1 and does not clamp it; the result is opaque whatever the inputs'
    /// alpha.
    /// </summary>
    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    private static void Line(Texture2D tex, Vector2 a, Vector2 b, float radius, Color32 color)
    {
        // Two stamps per pixel of length leave no gaps. At least one step avoids dividing by zero
        // when both ends are the same.
        int steps = Math.Max(1, (int)(Vector2.Distance(a, b) * 2));
        for (int i = 0; i <= steps; i++) Stamp(tex, Vector2.Lerp(a, b, i / (float)steps), radius, color);
    }

    /// <summary>A filled disc with a soft edge.</summary>
    private static void Stamp(Texture2D tex, Vector2 c, float radius, Color32 color)
    {
        int x0 = (int)MathF.Floor(c.X - radius - 1), x1 = (int)MathF.Ceiling(c.X + radius + 1);
        int y0 = (int)MathF.Floor(c.Y - radius - 1), y1 = (int)MathF.Ceiling(c.Y + radius + 1);
        // Clipping to the picture lets a disc hang over the edge; the limits use Size, so the
        // texture must have that size.
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // Cover falls from 1 to 0 over one pixel around the rim, measured from the pixel's
                // centre: with radius 3, a distance of 3 gives 0.5.
                float cover = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Color32 under = tex.GetPixel(x, y);
                // Blends the disc over what is there, weighting the old colour by its own alpha.
                // Half cover on a transparent pixel keeps the disc's pure colour at alpha 127; on
                // an opaque one it mixes both equally. The skip above keeps outA over zero for the
                // division. The alpha of the given colour is not used.
                float a = cover, keep = under.A / 255f * (1 - a);
                float outA = a + keep;
                byte Mix(byte top, byte bottom) => (byte)((top * a + bottom * keep) / outA);
                tex.SetPixel(x, y, new Color32(Mix(color.R, under.R), Mix(color.G, under.G), Mix(color.B, under.B), (byte)(outA * 255)));
            }
    }
}
