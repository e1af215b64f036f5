using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Trains;

namespace CarpetRails.Content.Rails;

/// <summary>A connection point of a shape: where it is on the piece, its kind and its heading relative to the piece.</summary>
internal readonly record struct RailPointLayout(Vector3 Position, bool IsInput, float ExtraAngle);

/// <summary>A route of a shape: from one point to another (or to a buffer), through its path nodes.</summary>
internal readonly record struct RailRouteLayout(int Start, int End, PathNode[] Nodes);

/// <summary>The geometry of one kind of piece, in the piece's own space (heading +x, left +z, origin at the first input).</summary>
internal sealed class RailShape
{
    public RailType Type { get; init; }
    public string Label { get; init; }
    public int FloorAdder { get; init; }
    public RailPointLayout[] Points { get; init; }
    public RailRouteLayout[] Routes { get; init; }
    /// <summary>Pillars from the track down to the carpet, at these positions along route 0 (fractions of its nodes' span).</summary>
    public float[] Pillars { get; init; } = Array.Empty<float>();
    /// <summary>The route ends at a buffer block instead of a connection point.</summary>
    public bool BufferStop { get; init; }
}

/// <summary>Headings and arcs in a piece's plane. Headings are degrees turned about y the engine's way: positive turns right.</summary>
internal static class PlanGeometry
{
    public static Vector3 Direction(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
    }

    private static Vector3 Left(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>Where a circular arc of <paramref name="radius"/> ends that starts at <paramref name="from"/> and turns by <paramref name="turn"/>.</summary>
    public static Vector3 ArcEnd(Vector3 from, float heading, float turn, float radius) =>
        from - MathF.Sign(turn) * radius * (Left(heading) - Left(heading + turn));

    public static PathNode Node(Vector3 position, float heading) => new(position, Direction(heading));
}
