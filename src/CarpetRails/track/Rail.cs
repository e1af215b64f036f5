using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;

namespace CarpetRails.Track;

/// <summary>
/// One piece of track on the carpet: its connection points, the path trains follow over it, the floor it
/// stands on, and the contact rule that removes a newer piece laid onto an older one.
/// </summary>
public class Rail : InteractibleBase
{
    /// <summary>The material property that lights the glow of a chosen piece.</summary>
    public const string GlowProperty = "Vector1_114B864B";
    public const string CollisionState = "InteractibleCollision";
    /// <summary>A contact with the same object again within this many seconds is the same contact.</summary>
    public const float RepeatContactSeconds = 0.9f;

    public SplineManager splineManager;
    public RailManager railManager;
    public RailMover railMover;
    public LevelUI levelUI;
    public RailConnectionPoint currentOutputPoint;
    /// <summary>Floors climbed from the input end to the output end: 0 flat, positive rising, negative falling.</summary>
    public int floorAdder;
    public int currentFloor;
    public uint index;
    public RailType railType;
    public RailConnectionPoint[] connectionPoints = System.Array.Empty<RailConnectionPoint>();
    public Animator animator;
    public bool isStart;
    public bool isEnd;

    private bool _destroyed;

    protected override void Start()
    {
        railManager = Objects.FindObjectOfType<RailManager>();
        railMover = Objects.FindObjectOfType<RailMover>();
        levelUI = Objects.FindObjectOfType<LevelUI>();
        currentOutputPoint = FirstOutput();
        if (levelUI != null && isEnd && levelUI.finishLine != null)
        {
            GameObject marker = Objects.Instantiate(levelUI.finishLine, Transform);
            // On a flipped piece the marker would read backwards; undo the mirror for it alone.
            if (Transform.LocalScale.Z == -1f) marker.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            marker.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        }
        if (isStatic) ManualFloorControl();
    }

    private RailConnectionPoint FirstOutput()
    {
        foreach (RailConnectionPoint p in connectionPoints)
            if (!p.isInput) return p;
        return null;
    }

    // ----- connection point queries

    public RailConnectionPoint[] GetConnectionPoints() => connectionPoints;

    public RailConnectionPoint[] GetFreeConnectionPoints() => Where(p => p.connectedPoint == null);

    public RailConnectionPoint[] GetFreeOutputConnectionPoints() => Where(p => p.connectedPoint == null && !p.isInput);

    public RailConnectionPoint[] GetFreeInputConnectionPoints() => Where(p => p.connectedPoint == null && p.isInput);

    public RailConnectionPoint[] GetOutputConnectionPoints() => Where(p => !p.isInput);

    public RailConnectionPoint[] GetInputConnectionPoints() => Where(p => p.isInput);

    private RailConnectionPoint[] Where(System.Func<RailConnectionPoint, bool> keep)
    {
        var list = new List<RailConnectionPoint>(connectionPoints.Length);
        foreach (RailConnectionPoint p in connectionPoints)
            if (keep(p)) list.Add(p);
        return list.ToArray();
    }

    // ----- highlighting

    public int HighlightConnectionPoints()
    {
        int count = 0;
        foreach (RailConnectionPoint p in connectionPoints)
        {
            if (p.connectedPoint != null) continue;
            p.Highlight();
            count++;
        }
        return count;
    }

    public int HighlightConnectionPoints(RailConnectionPoint[] rs)
    {
        foreach (RailConnectionPoint p in rs) p.Highlight();
        return rs.Length;
    }

    public void DownlightConnectionPoints()
    {
        foreach (RailConnectionPoint p in connectionPoints)
            if (p.isHighlighted) p.Downlight();
    }

    // ----- the way a train takes

    public void SetCurrentOutputPoint(RailConnectionPoint point) => currentOutputPoint = point;

    public RailConnectionPoint GetCurrentConnectionPoint() => currentOutputPoint;

    public bool HasNextRail() => currentOutputPoint != null && currentOutputPoint.hasConnectedRail;

    public Rail GetNextRail() => currentOutputPoint?.connectedPoint?.rail;

    /// <summary>A train entering at <paramref name="inputPoint"/> runs from there to the current output.</summary>
    public void SetRailWayOptionAuto(RailConnectionPoint inputPoint) => splineManager.SetSpline(inputPoint, currentOutputPoint);

    public void CleanConnections()
    {
        foreach (RailConnectionPoint p in connectionPoints)
        {
            RailConnectionPoint partner = p.connectedPoint;
            if (partner == null) continue;
            partner.connectedPoint = null;
            partner.hasConnectedRail = false;
            p.connectedPoint = null;
            p.hasConnectedRail = false;
        }
    }

    // ----- removal

    /// <summary>The piece has been removed in this step and goes at the end of the frame.</summary>
    public bool IsBeingRemoved => _destroyed;

    public override void Destroy()
    {
        if (isStatic) return;
        // Several checks may remove a piece within one step; the refund and the clean-up happen once.
        if (_destroyed) return;
        _destroyed = true;
        // A piece removed before its first step has not looked the level screen up yet.
        levelUI ??= Objects.FindObjectOfType<LevelUI>();
        levelUI?.SetBudget(cost);
        railManager ??= Objects.FindObjectOfType<RailManager>();
        railManager?.RemoveRail(this);
        CleanConnections();
        Objects.Destroy(GameObject);
    }

    public override void Glow(bool b)
    {
        if (mesh == null) return;
        Material[] materials = mesh.Materials;
        int value = b ? 3 : 0;
        if (materials.Length > 0) materials[0]?.SetInt(GlowProperty, value);
        if (materials.Length > 1) materials[1]?.SetInt(GlowProperty, value);
    }

    // ----- floors

    /// <summary>The floor by chaining from the first joined neighbour; a piece off the allowed floors removes itself.</summary>
    public bool FloorControl()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        RailConnectionPoint joined = null;
        foreach (RailConnectionPoint p in connectionPoints)
            if (p.connectedPoint != null) { joined = p; break; }
        if (joined == null) return true;
        int neighbourFloor = joined.connectedPoint.rail.currentFloor;
        currentFloor = joined.isInput ? neighbourFloor + floorAdder : neighbourFloor - floorAdder;
        if (currentFloor >= 0 && currentFloor <= railManager.floorLimit) return true;
        Destroy();
        return false;
    }

    /// <summary>The floor by the height of the piece's origin; a piece above the height limit removes itself.</summary>
    public void ManualFloorControl()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        RailManager m = railManager;
        float y = Transform.Position.Y;
        // The tests run in this order, so that a height exactly on a boundary belongs to the lower floor.
        if (y <= m.firstFloorY) currentFloor = 0;
        else if (m.firstFloorY <= y && y <= m.secondFloorY) currentFloor = 1;
        else if (m.secondFloorY <= y && y <= m.thirdFloorY) currentFloor = 2;
        else if (m.thirdFloorY <= y && y <= m.heightLimit) currentFloor = 3;
        else if (y >= m.heightLimit || y < 0f) Destroy();
    }

    // ----- contacts

    internal void PlayCollisionAnimation() => animator?.Play(CollisionState);

    /// <summary>The contact rule: of two colliding objects the one created later gives way.</summary>
    public void OnCollisionCallBack(CollidableBase collidedObject)
    {
        float now = Time.time;
        if (isMoving)
        {
            PlayCollisionAnimation();
            railMover?.ChildCollidedCallBack();
            return;
        }
        if (lastCollided != null && lastCollided == collidedObject && now - lastCollisionTime <= RepeatContactSeconds) return;
        lastCollided = collidedObject;
        lastCollisionTime = now;
        PlayCollisionAnimation();
        if (isStatic) return;
        Rail lastEdited = railManager?.GetLastEditedRail();
        if (lastEdited != null && (lastEdited == this || now - collidedObject.lastEditTime <= RepeatContactSeconds))
        {
            if (lastEdited == this && lastEditTime > collidedObject.creationTime) railManager.GetRailBackToOldPosition();
            return;
        }
        if (creationTime > collidedObject.creationTime) Destroy();
    }
}
