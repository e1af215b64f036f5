using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.Rails;

/// <summary>The look of the toy track: a gravel bed, wooden sleepers and two shiny rails along every route.</summary>
internal static class TrackModel
{
    public static readonly Color32 Bed = new(128, 118, 108);
    public static readonly Color32 Sleeper = new(150, 84, 40);
    public static readonly Color32 RailSteel = new(232, 234, 240);
    public static readonly Color32 PillarRed = new(214, 58, 52);
    public static readonly Color32 PillarCap = new(250, 200, 40);
    public static readonly Color32 BufferRed = new(220, 40, 40);
    public static readonly Color32 BufferYellow = new(255, 214, 0);
    public static readonly Color32 Highlight = new(255, 236, 60);
    public static readonly Color32 RouteMarker = new(60, 230, 120);

    private const float Step = 0.1f;
    /// <summary>The most a swept profile turns between two of its rings, in radians (4°).</summary>
    private const float MaxTurn = 4f * MathF.PI / 180f;

    public static void AddRoute(MeshBuilder mb, RoutePath path, List<Vector3> sleepersSoFar)
    {
        Extrude(mb, path, -RailUnits.BedWidth / 2, RailUnits.BedWidth / 2, 0f, RailUnits.BedHeight, Bed, bottom: false);
        float g = RailUnits.Gauge / 2, w = RailUnits.RailWidth / 2;
        Extrude(mb, path, g - w, g + w, RailUnits.SleeperTop, RailUnits.RailTop, RailSteel, bottom: false);
        Extrude(mb, path, -g - w, -g + w, RailUnits.SleeperTop, RailUnits.RailTop, RailSteel, bottom: false);

        for (float s = RailUnits.SleeperSpacing / 2; s < path.Length; s += RailUnits.SleeperSpacing)
        {
            Vector3 at = path.At(s);
            // Where routes of a switch share their first stretch, one set of sleepers is enough.
            if (sleepersSoFar.Any(p => Vector3.Distance(p, at) < RailUnits.SleeperSpacing * 0.7f)) continue;
            sleepersSoFar.Add(at);
            Vector3 t = path.TangentAt(s), l = RoutePath.LeftOf(t), u = RoutePath.UpOf(t);
            float h = (RailUnits.SleeperTop - RailUnits.BedHeight) / 2;
            mb.Box(at + u * (RailUnits.BedHeight + h), l * (RailUnits.SleeperLength / 2), u * h, t * (RailUnits.SleeperWidth / 2), Sleeper);
        }
    }

    /// <summary>A strip along the route between the rails that shows which way a switch is set.</summary>
    public static Mesh RouteMarkerMesh(RoutePath path, string name)
    {
        var mb = new MeshBuilder();
        Extrude(mb, path, -0.12f, 0.12f, RailUnits.RailTop - 0.06f, RailUnits.RailTop - 0.02f, RouteMarker, bottom: false);
        return mb.Build(name);
    }

    /// <summary>A rectangle profile (lateral a..b, height c..d) swept along the route.</summary>
    public static void Extrude(MeshBuilder mb, RoutePath path, float a, float b, float c, float d, Color32 color, bool bottom)
    {
        Vector3[] prev = null;
        Vector3 prevT = default;
        foreach (float s in Stations(path))
        {
            Vector3 p = path.At(s), t = path.TangentAt(s), l = RoutePath.LeftOf(t), u = RoutePath.UpOf(t);
            var ring = new[] { p + l * a + u * c, p + l * b + u * c, p + l * b + u * d, p + l * a + u * d };
            if (prev == null) Cap(mb, ring, -t, color);
            else
            {
                mb.Quad(prev[3], prev[2], ring[2], ring[3], u, color);
                mb.Quad(prev[1], prev[2], ring[2], ring[1], l, color);
                mb.Quad(prev[0], prev[3], ring[3], ring[0], -l, color);
                if (bottom) mb.Quad(prev[0], prev[1], ring[1], ring[0], -u, color);
            }
            prev = ring;
            prevT = t;
        }
        Cap(mb, prev, prevT, color);
    }

    /// <summary>
    /// Distances along the route where the swept profile gets a ring: both ends, and wherever the route has
    /// turned by <see cref="MaxTurn"/> since the last ring. A straight needs no ring in between; a curve gets
    /// one every few degrees, finer than the eye can tell from a true arc at the toy's size.
    /// </summary>
    private static List<float> Stations(RoutePath path)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(path.Length / Step));
        var stations = new List<float> { 0f };
        Vector3 last = path.TangentAt(0f);
        for (int k = 1; k < n; k++)
        {
            float s = path.Length * k / n, next = path.Length * (k + 1) / n;
            // Keep this fine station when going on to the next would turn too far from the last ring.
            if (Vector3.Dot(last, path.TangentAt(next)) >= MathF.Cos(MaxTurn)) continue;
            stations.Add(s);
            last = path.TangentAt(s);
        }
        stations.Add(path.Length);
        return stations;
    }

    private static void Cap(MeshBuilder mb, Vector3[] ring, Vector3 outward, Color32 color) =>
        mb.Quad(ring[0], ring[1], ring[2], ring[3], outward, color);

    public static void BufferBlock(MeshBuilder mb, Vector3 at)
    {
        var x = new Vector3(0.22f, 0f, 0f);
        var y = new Vector3(0f, 0.35f, 0f);
        var z = new Vector3(0f, 0f, 0.6f);
        mb.Box(at + y, x, y, z, BufferRed);
        mb.Box(at + new Vector3(-0.23f, 0.5f, 0f), new Vector3(0.02f, 0f, 0f), new Vector3(0f, 0.09f, 0f), new Vector3(0f, 0f, 0.62f), BufferYellow);
        foreach (float side in new[] { -0.3f, 0.3f })
            mb.Box(at + new Vector3(-0.32f, 0.38f, side), new Vector3(0.1f, 0f, 0f), new Vector3(0f, 0.08f, 0f), new Vector3(0f, 0f, 0.08f), BufferYellow);
    }

    /// <summary>A pillar one unit tall hanging below its object; its object scales it down to the carpet.</summary>
    public static Mesh PillarMesh()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0f, -1f, 0f), 0f, 0.16f, 10, PillarRed);
        return mb.Build("Pillar");
    }

    public static void PillarCapAt(MeshBuilder mb, Vector3 at, Vector3 tangent)
    {
        Vector3 l = RoutePath.LeftOf(tangent);
        Vector3 flat = Vector3.Normalize(new Vector3(tangent.X, 0f, tangent.Z));
        mb.Box(at + new Vector3(0f, -0.07f, 0f), l * 0.7f, new Vector3(0f, 0.07f, 0f), flat * 0.2f, PillarCap);
    }

    public static Mesh HighlightMesh()
    {
        var mb = new MeshBuilder();
        mb.Ring(new Vector3(0f, RailUnits.RailTop + 0.04f, 0f), 0.42f, 0.62f, 20, Highlight);
        mb.Ball(new Vector3(0f, 0.75f, 0f), 0.22f, Highlight);
        mb.Cylinder(new Vector3(0f, RailUnits.RailTop, 0f), 0.6f, 0.05f, 6, Highlight, caps: false);
        return mb.Build("PointHighlight");
    }
}
