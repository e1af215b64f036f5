using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Trains;
using static CarpetRails.Content.Rails.PlanGeometry;

namespace CarpetRails.Content.Rails;

/// <summary>
/// The shape of every kind of piece. Inputs run along the piece's heading; an output's extra angle is its
/// heading relative to the piece, so a left turn has a negative angle. Points are listed inputs first,
/// then outputs, the straight-on output before a branch: the first output is where a train goes by default.
/// </summary>
internal static class RailShapes
{
    private const float Turn = 45f;

    public static RailShape For(RailType type) => type switch
    {
        RailType.A => Straight(type, "A", RailUnits.Straight),
        RailType.A1 => Straight(type, "A1", RailUnits.ShortStraight),
        RailType.A2 => Straight(type, "A2", RailUnits.LongStraight),
        RailType.A3 => Straight(type, "A3", RailUnits.ExtraLongStraight),
        RailType.EL => Curve(type, "EL", -Turn, RailUnits.CurveRadius),
        RailType.ER => Curve(type, "ER", Turn, RailUnits.CurveRadius),
        RailType.EEL => Curve(type, "EEL", -Turn, RailUnits.WideCurveRadius),
        RailType.EER => Curve(type, "EER", Turn, RailUnits.WideCurveRadius),
        RailType.F1 => Diverging(type, "F1", -Turn),
        RailType.F2 => Diverging(type, "F2", Turn),
        RailType.G1 => Merging(type, "G1", 1f),
        RailType.G2 => Merging(type, "G2", -1f),
        RailType.H => Wye(),
        RailType.T => ThreeWay(),
        RailType.L => BufferStop(),
        RailType.P => Raised(),
        RailType.NUp => Ramp(type, "NUp", 1),
        RailType.NDown => Ramp(type, "NDown", -1),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No shape for this kind of rail."),
    };

    private static RailShape Straight(RailType type, string label, float length)
    {
        var end = new Vector3(length, 0f, 0f);
        return new RailShape
        {
            Type = type,
            Label = label,
            Points = new[] { new RailPointLayout(Vector3.Zero, true, 0f), new RailPointLayout(end, false, 0f) },
            Routes = new[] { new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(end, 0f) }) },
        };
    }

    private static RailShape Curve(RailType type, string label, float turn, float radius)
    {
        Vector3 end = ArcEnd(Vector3.Zero, 0f, turn, radius);
        return new RailShape
        {
            Type = type,
            Label = label,
            Points = new[] { new RailPointLayout(Vector3.Zero, true, 0f), new RailPointLayout(end, false, turn) },
            Routes = new[] { new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(end, turn) }) },
        };
    }

    /// <summary>One input; a straight output and a 45° branch.</summary>
    private static RailShape Diverging(RailType type, string label, float turn)
    {
        var straight = new Vector3(RailUnits.Straight, 0f, 0f);
        Vector3 branch = ArcEnd(Vector3.Zero, 0f, turn, RailUnits.CurveRadius);
        return new RailShape
        {
            Type = type,
            Label = label,
            Points = new[]
            {
                new RailPointLayout(Vector3.Zero, true, 0f),
                new RailPointLayout(straight, false, 0f),
                new RailPointLayout(branch, false, turn),
            },
            Routes = new[]
            {
                new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(straight, 0f) }),
                new RailRouteLayout(0, 2, new[] { Node(Vector3.Zero, 0f), Node(branch, turn) }),
            },
        };
    }

    /// <summary>
    /// Two inputs side by side, both along the heading, and one output: the side track swings in with two
    /// opposite 45° arcs. <paramref name="side"/> is +1 for a side track on the left, -1 on the right.
    /// </summary>
    private static RailShape Merging(RailType type, string label, float side)
    {
        var main = Vector3.Zero;
        var sideInput = new Vector3(0f, 0f, side * RailUnits.TrackSpacing);
        var output = new Vector3(RailUnits.Straight, 0f, 0f);
        float firstTurn = side * Turn; // towards the main line
        Vector3 middle = ArcEnd(sideInput, 0f, firstTurn, RailUnits.CurveRadius);
        return new RailShape
        {
            Type = type,
            Label = label,
            Points = new[]
            {
                new RailPointLayout(main, true, 0f),
                new RailPointLayout(sideInput, true, 0f),
                new RailPointLayout(output, false, 0f),
            },
            Routes = new[]
            {
                new RailRouteLayout(0, 2, new[] { Node(main, 0f), Node(output, 0f) }),
                new RailRouteLayout(1, 2, new[] { Node(sideInput, 0f), Node(middle, firstTurn), Node(output, 0f) }),
            },
        };
    }

    /// <summary>A symmetric Y: one input, branches 45° to the left and to the right.</summary>
    private static RailShape Wye()
    {
        Vector3 left = ArcEnd(Vector3.Zero, 0f, -Turn, RailUnits.CurveRadius);
        Vector3 right = ArcEnd(Vector3.Zero, 0f, Turn, RailUnits.CurveRadius);
        return new RailShape
        {
            Type = RailType.H,
            Label = "H",
            Points = new[]
            {
                new RailPointLayout(Vector3.Zero, true, 0f),
                new RailPointLayout(left, false, -Turn),
                new RailPointLayout(right, false, Turn),
            },
            Routes = new[]
            {
                new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(left, -Turn) }),
                new RailRouteLayout(0, 2, new[] { Node(Vector3.Zero, 0f), Node(right, Turn) }),
            },
        };
    }

    /// <summary>One input; straight on, 45° left and 45° right.</summary>
    private static RailShape ThreeWay()
    {
        var straight = new Vector3(RailUnits.Straight, 0f, 0f);
        Vector3 left = ArcEnd(Vector3.Zero, 0f, -Turn, RailUnits.CurveRadius);
        Vector3 right = ArcEnd(Vector3.Zero, 0f, Turn, RailUnits.CurveRadius);
        return new RailShape
        {
            Type = RailType.T,
            Label = "T",
            Points = new[]
            {
                new RailPointLayout(Vector3.Zero, true, 0f),
                new RailPointLayout(straight, false, 0f),
                new RailPointLayout(left, false, -Turn),
                new RailPointLayout(right, false, Turn),
            },
            Routes = new[]
            {
                new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(straight, 0f) }),
                new RailRouteLayout(0, 2, new[] { Node(Vector3.Zero, 0f), Node(left, -Turn) }),
                new RailRouteLayout(0, 3, new[] { Node(Vector3.Zero, 0f), Node(right, Turn) }),
            },
        };
    }

    /// <summary>A short piece that ends in a buffer: trains enter it and stop before the block.</summary>
    private static RailShape BufferStop()
    {
        var stop = new Vector3(RailUnits.BufferStopLength * 0.75f, 0f, 0f);
        return new RailShape
        {
            Type = RailType.L,
            Label = "L",
            BufferStop = true,
            Points = new[] { new RailPointLayout(Vector3.Zero, true, 0f) },
            Routes = new[] { new RailRouteLayout(0, -1, new[] { Node(Vector3.Zero, 0f), Node(stop, 0f) }) },
        };
    }

    /// <summary>A straight carried on pillars that reach down to the carpet from whatever floor it is laid on.</summary>
    private static RailShape Raised()
    {
        var end = new Vector3(RailUnits.Straight, 0f, 0f);
        return new RailShape
        {
            Type = RailType.P,
            Label = "P",
            Points = new[] { new RailPointLayout(Vector3.Zero, true, 0f), new RailPointLayout(end, false, 0f) },
            Routes = new[] { new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(end, 0f) }) },
            Pillars = new[] { 0.25f, 0.75f },
        };
    }

    /// <summary>Climbs (or falls) exactly one floor over three straights, level at both ends.</summary>
    private static RailShape Ramp(RailType type, string label, int floors)
    {
        var end = new Vector3(RailUnits.RampRun, floors * RailUnits.FloorHeight, 0f);
        return new RailShape
        {
            Type = type,
            Label = label,
            FloorAdder = floors,
            Points = new[] { new RailPointLayout(Vector3.Zero, true, 0f), new RailPointLayout(end, false, 0f) },
            Routes = new[] { new RailRouteLayout(0, 1, new[] { Node(Vector3.Zero, 0f), Node(end, 0f) }) },
            Pillars = floors > 0 ? new[] { 0.5f, 0.75f, 0.97f } : new[] { 0.03f, 0.25f, 0.5f },
        };
    }
}
