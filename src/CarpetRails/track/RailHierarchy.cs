using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>
/// Moving a piece by one of its connection points: the piece is hung from the point, the point is moved or
/// turned, and the usual order (point under its piece) is restored. Re-parenting keeps the world position,
/// the world rotation and the mirror of a flipped piece as a scale, so that a flipped piece stays flipped
/// about its own z axis and its points keep their plain local rotation.
/// </summary>
internal static class RailHierarchy
{
    /// <summary>Detaches the point from its piece and hangs the piece under the point.</summary>
    public static void HangPieceFrom(RailConnectionPoint point, out int siblingIndex)
    {
        Transform piece = point.rail.Transform;
        Transform p = point.Transform;
        siblingIndex = p.GetSiblingIndex();
        Reparent(p, piece.Parent);
        Reparent(piece, p);
    }

    /// <summary>Makes the piece a top-level object again with the point back under it at its old place in the order.</summary>
    public static void Restore(RailConnectionPoint point, int siblingIndex)
    {
        Transform piece = point.rail.Transform;
        Transform p = point.Transform;
        Reparent(piece, null);
        Reparent(p, piece);
        p.SetSiblingIndex(siblingIndex);
    }

    /// <summary>Re-parents keeping world position, world rotation and the world scale along the object's own axes.</summary>
    public static void Reparent(Transform child, Transform parent) => child.SetParent(parent, true);
}
