using System.Numerics;

namespace CarpetRails.Engine;

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform => Collider?.Transform;
    public Rigidbody Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>A volume that takes part in ray casts and contacts. Its layer is its object's layer.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            NoteShapeChanged();
        }
    }

    /// <summary>The nearest rigid body on this object or above it; contacts also reach that body's object.</summary>
    public Rigidbody AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    internal int PhysicsIndex = -1;
    internal int IndexSlot = -1;             // place in the spatial index, -1 when not filed
    internal bool MovedQueued;               // waiting in the list of colliders that moved since the last contact pass
    internal bool ChangeQueued;              // waiting in the list of colliders switched, resized or relayered
    internal List<Collider> Contacts;        // the colliders it touches, as of the last contact pass
    // The contact pass during or after which this collider last went off; its older pairs no longer count.
    internal int ContactsDroppedAt = -1;

    private WorldShape _shape;
    private Matrix4x4 _shapeFor;
    private bool _shapeValid;

    /// <summary>Size, centre or flag changed: the index and the contacts need a fresh look.</summary>
    protected void NoteShapeChanged()
    {
        _shapeValid = false;
        GameObject?.World.Physics.NoteColliderChanged(this);
    }

    /// <summary>
    /// The volume in world space. Kept until the placement or the size changes, since most colliders stand
    /// still while the index is rebuilt around the few that move.
    /// </summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            if (!_shapeValid || m != _shapeFor)
            {
                ComputeShape(m, out _shape);
                _shapeFor = m;
                _shapeValid = true;
            }
            return ref _shape;
        }
    }

    private protected abstract void ComputeShape(in Matrix4x4 localToWorld, out WorldShape shape);

    /// <summary>World-space box around the volume.</summary>
    public Bounds WorldBounds => Shape.Bounds;

    /// <summary>Nearest entry of the ray into the volume within maxDistance.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    public bool IsLive => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    protected override void OnEnable() => GameObject.World.Physics.NoteColliderChanged(this);
    protected override void OnDisable() => GameObject.World.Physics.DropContacts(this);
}

/// <summary>A collider's volume in world space: a ball, or a box by its centre and three half-axes.</summary>
internal struct WorldShape
{
    public bool IsBall;
    public Vector3 Center;
    public Vector3 HalfX, HalfY, HalfZ;
    public float Radius;
    public Bounds Bounds;
}

/// <summary>A box, turned, scaled and mirrored with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;
    private Matrix4x4 _invFor, _inv;
    private bool _invValid, _invOk;

    public Vector3 Center { get => _center; set { _center = value; NoteShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; NoteShapeChanged(); } }

    private protected override void ComputeShape(in Matrix4x4 m, out WorldShape shape)
    {
        Vector3 c = Vector3.Transform(_center, m);
        Vector3 hx = Vector3.TransformNormal(new Vector3(_size.X * 0.5f, 0, 0), m);
        Vector3 hy = Vector3.TransformNormal(new Vector3(0, _size.Y * 0.5f, 0), m);
        Vector3 hz = Vector3.TransformNormal(new Vector3(0, 0, _size.Z * 0.5f), m);
        Vector3 e = Vector3.Abs(hx) + Vector3.Abs(hy) + Vector3.Abs(hz);
        shape = new WorldShape { Center = c, HalfX = hx, HalfY = hy, HalfZ = hz, Bounds = Bounds.FromMinMax(c - e, c + e) };
    }

    /// <summary>World centre and the three half-axes (each scaled to half the box's extent along it).</summary>
    public void GetBox(out Vector3 center, out Vector3 halfX, out Vector3 halfY, out Vector3 halfZ)
    {
        ref readonly WorldShape s = ref Shape;
        center = s.Center;
        halfX = s.HalfX;
        halfY = s.HalfY;
        halfZ = s.HalfZ;
    }

    // Ray casts come many to a step while boxes mostly stand still, so the inverse is kept until the box moves.
    private bool WorldToBox(out Matrix4x4 inv)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        if (!_invValid || m != _invFor)
        {
            _invOk = Matrix4x4.Invert(m, out _inv);
            _invFor = m;
            _invValid = true;
        }
        inv = _inv;
        return _invOk;
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!WorldToBox(out Matrix4x4 inv)) return false;
        // In the box's own space the box is axis-aligned; the ray parameter stays a world distance.
        Vector3 o = Vector3.Transform(ray.Origin, inv);
        Vector3 d = Vector3.TransformNormal(ray.Direction, inv);
        Vector3 min = Center - Vector3.Abs(Size) * 0.5f, max = Center + Vector3.Abs(Size) * 0.5f;
        float tmin = 0f, tmax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            float inv1 = 1f / d[i];
            float t1 = (min[i] - o[i]) * inv1, t2 = (max[i] - o[i]) * inv1;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        Vector3 localNormal = Vector3.Zero;
        if (axis >= 0) localNormal[axis] = sign;
        // Normals go through the inverse transpose so mirrored and stretched boxes still face outward.
        Vector3 n = axis >= 0 ? Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)).Normalized() : -ray.Direction;
        hit = new RaycastHit { Distance = tmin, Point = ray.GetPoint(tmin), Normal = n, Collider = this };
        return true;
    }
}

/// <summary>A ball; non-uniform scale uses the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; NoteShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; NoteShapeChanged(); } }

    public Vector3 WorldCenter => Shape.Center;
    public float WorldRadius => Shape.Radius;

    private protected override void ComputeShape(in Matrix4x4 m, out WorldShape shape)
    {
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Vector3 c = Vector3.Transform(_center, m);
        shape = new WorldShape { IsBall = true, Center = c, Radius = r, Bounds = new Bounds(c, new Vector3(2 * r)) };
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        Vector3 oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0f) t = cc <= 0f ? 0f : -b + sq;
        if (t < 0f || t > maxDistance) return false;
        Vector3 p = ray.GetPoint(t);
        hit = new RaycastHit { Distance = t, Point = p, Normal = (p - c).Normalized(), Collider = this };
        return true;
    }
}

/// <summary>Marks an object as a physical body; contacts of colliders below it also reach it.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public bool UseGravity { get; set; }
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public void MovePosition(Vector3 p) => Transform.Position = p;
    public void MoveRotation(Quaternion q) => Transform.Rotation = q;
}

/// <summary>
/// Holds this body to a connected body: the anchor point keeps its place relative to the connected body,
/// while the body may swing about <see cref="Axis"/>. Set up when added (or when the connection changes).
/// </summary>
public sealed class HingeJoint : Component
{
    private Rigidbody _connected;
    private Vector3 _anchorInConnected;
    private Vector3 _localAnchor;
    internal int SolvedStamp;

    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>The hinge point, in this body's local space.</summary>
    public Vector3 Anchor
    {
        get => _localAnchor;
        set { _localAnchor = value; Capture(); }
    }

    public Rigidbody ConnectedBody
    {
        get => _connected;
        set { _connected = value; Capture(); }
    }

    public bool IsHolding => _connected != null && !_connected.IsDestroyed && IsActiveAndEnabled;

    private void Capture()
    {
        if (_connected == null || GameObject == null) return;
        _anchorInConnected = _connected.Transform.InverseTransformPoint(Transform.TransformPoint(_localAnchor));
    }

    protected override void OnEnable()
    {
        Capture();
        GameObject.World.Physics.AddJoint(this);
    }

    protected override void OnDisable() => GameObject.World.Physics.RemoveJoint(this);

    /// <summary>Moves this body so the anchor sits where the connected body carries it.</summary>
    internal void Solve()
    {
        if (!IsHolding) return;
        Vector3 target = _connected.Transform.TransformPoint(_anchorInConnected);
        Vector3 current = Transform.TransformPoint(_localAnchor);
        Vector3 offset = target - current;
        if (offset.LengthSquared() > 1e-12f) Transform.Position += offset;
    }
}
