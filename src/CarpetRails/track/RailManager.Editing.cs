using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Track;

// Changing placed pieces: flipping, turning loose pieces, the network of a piece for a group move,
// passing the choice on when a piece goes, and the undo of the last re-join.
public partial class RailManager
{
    public const string ChosenRailMessage = "choosen Rail: ";
    public const string PointsConnectingMessage = "points connecting";

    /// <summary>Passes the choice to the first joined neighbour of a piece that is going away, or clears it.</summary>
    public void SelectConnectedRail(Rail r)
    {
        foreach (RailConnectionPoint p in r.GetConnectionPoints())
        {
            if (!p.hasConnectedRail) continue;
            Rail partner = p.connectedPoint?.rail;
            if (partner == null) continue;
            Log.Info(ChosenRailMessage + partner.Name);
            objectChooser?.Choose(partner.GameObject);
            return;
        }
        uIManager?.SetInteractible(null);
        objectChooser?.Unchoose();
    }

    public Rail GetLastEditedRail() => lastEditedRail?.rail;

    /// <summary>Undoes the last re-join: the piece goes back to where its moved point was, and re-joins there by distance.</summary>
    public void GetRailBackToOldPosition()
    {
        if (lastEditedRail == null) return;
        MoveRailToPosition(lastEditedRailPos, lastEditedRailAngle, lastEditedRail);
        ConnectCollidingRailPoints(lastEditedRail.rail);
        objectChooser?.Choose(lastEditedRail.rail.GameObject);
    }

    private void MoveRailToPosition(Vector3 pos, Vector3 rotation, RailConnectionPoint rcp)
    {
        rcp.rail.CleanConnections();
        RailHierarchy.HangPieceFrom(rcp, out int order);
        rcp.point = pos;
        rcp.Transform.Rotation = Rotations.Euler(rotation);
        RailHierarchy.Restore(rcp, order);
    }

    /// <summary>Mirrors a piece across its own heading, so that a left curve becomes a right one, and re-joins it.</summary>
    public void FlipRail(Rail r)
    {
        Vector3 s = r.Transform.LocalScale;
        r.Transform.LocalScale = new Vector3(s.X, s.Y, -s.Z);
        RailConnectionPoint pivot = null;
        foreach (RailConnectionPoint p in r.GetConnectionPoints())
        {
            if (pivot == null && p.hasConnectedRail) pivot = p;
            p.extraAngle = -p.extraAngle;
        }
        RailConnectionPoint anchor = pivot?.connectedPoint;
        r.CleanConnections();
        if (anchor != null)
        {
            Log.Info(PointsConnectingMessage);
            ConnectTwoPoints(anchor, pivot);
        }
        ConnectCollidingRailPoints(r);
    }

    /// <summary>Turns a loose piece a quarter (<see cref="rotateAngle"/>) clockwise seen from above; static or joined pieces stay.</summary>
    public void RotateRail(Rail r)
    {
        if (r.isStatic) return;
        if (r.GetFreeConnectionPoints().Length != r.GetConnectionPoints().Length) return;
        r.Transform.Rotate(Vector3.UnitY, rotateAngle, Space.Self);
    }

    /// <summary>
    /// Every piece reachable from <paramref name="rail"/> through joins, depth first in point order, each listed
    /// once before the pieces reached through it. The visit mark is <c>isSelected</c>, so a chosen start piece
    /// is not listed; the marks stay on the listed pieces until the chooser lets the group go.
    /// </summary>
    public List<InteractibleBase> GetConnectedRails(Rail rail)
    {
        var list = new List<InteractibleBase>();
        foreach (RailConnectionPoint p in rail.GetConnectionPoints())
        {
            Rail next = p.connectedPoint?.rail;
            if (next == null || next.isSelected) continue;
            next.isSelected = true;
            list.Add(next);
            list.AddRange(GetConnectedRails(next));
        }
        return list;
    }
}
