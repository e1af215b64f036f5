using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>
/// One control point of a spline: the point itself is its object's world position, and two handles, kept
/// in the point's own local space, shape the segments arriving at it and leaving it. World positions are
/// cached and recomputed only after the point (or a parent, such as its rail) has moved, turned or scaled.
/// </summary>
public class BezierPoint : Component
{
    private Vector3 m_position;
    private Vector3 m_precedingControlPointLocalPosition = new(-1f, 0f, 0f);
    private Vector3 m_precedingControlPointPosition;
    private Vector3 m_followingControlPointLocalPosition = new(1f, 0f, 0f);
    private Vector3 m_followingControlPointPosition;
    private HandleMode m_handleMode = HandleMode.Mirrored;
    public ExtraData extraData;

    /// <summary>Goes up each time the cached world values are recomputed; lets a spline tell that its shape moved.</summary>
    internal int revision;

    public Vector3 position
    {
        get { Revalidate(); return m_position; }
    }

    public Vector3 precedingControlPointPosition
    {
        get { Revalidate(); return m_precedingControlPointPosition; }
    }

    public Vector3 followingControlPointPosition
    {
        get { Revalidate(); return m_followingControlPointPosition; }
    }

    /// <summary>The handle of the arriving segment, in the point's own local space.</summary>
    public Vector3 precedingControlPointLocalPosition
    {
        get => m_precedingControlPointLocalPosition;
        set { m_precedingControlPointLocalPosition = value; Transform.HasChanged = true; }
    }

    /// <summary>The handle of the leaving segment, in the point's own local space.</summary>
    public Vector3 followingControlPointLocalPosition
    {
        get => m_followingControlPointLocalPosition;
        set { m_followingControlPointLocalPosition = value; Transform.HasChanged = true; }
    }

    public HandleMode handleMode
    {
        get => m_handleMode;
        set => m_handleMode = value;
    }

    private void Revalidate()
    {
        Transform t = Transform;
        if (!t.HasChanged) return;
        Matrix4x4 toWorld = t.LocalToWorldMatrix;
        m_position = toWorld.Translation;
        m_precedingControlPointPosition = Vector3.Transform(m_precedingControlPointLocalPosition, toWorld);
        m_followingControlPointPosition = Vector3.Transform(m_followingControlPointLocalPosition, toWorld);
        t.HasChanged = false;
        revision++;
    }
}
