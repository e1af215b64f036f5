using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// The physics of one world: colliders, layers with a collision matrix, ray casts, trigger-enter contacts
/// each fixed step, and hinge joints. Colliders under one top-level object never touch each other.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int IgnoreRaycastLayer = 2;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly string[] _layerNames = new string[32];
    private HashSet<long> _touching = new(), _nextTouching = new();

    /// <summary>Whether ray casts hit trigger volumes when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    // ----- layers

    public void SetLayerName(int layer, string name) => _layerNames[layer] = name;
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _layerNames[layer] ?? "" : "";
    public int NameToLayer(string name) => Array.IndexOf(_layerNames, name);

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignoreMatrix[a] & (1u << b)) != 0;

    /// <summary>Sets which layers a layer touches; every other pair with it is ignored.</summary>
    public void SetLayerTouches(int layer, int mask)
    {
        for (int other = 0; other < 32; other++) IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    // ----- registration

    internal void Register(Collider c)
    {
        c.PhysicsIndex = _colliders.Count;
        _colliders.Add(c);
        NoteChanged();
    }

    internal void Unregister(Collider c)
    {
        int i = c.PhysicsIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) return;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].PhysicsIndex = i;
        _colliders.RemoveAt(last);
        c.PhysicsIndex = -1;
        NoteChanged();
    }

    internal void AddJoint(HingeJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(HingeJoint j) => _joints.Remove(j);

    private long _structureVersion;
    internal void NoteChanged() => _structureVersion++;

    // ----- stepping

    /// <summary>One physics step: joints hold their bodies, then new trigger contacts are reported.</summary>
    internal void Step()
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].Solve();
        DetectContacts();
    }

    private static long PairKey(Collider a, Collider b)
    {
        long x = a.CreationOrder, y = b.CreationOrder;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    internal bool CanTouch(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) return false;
        return a.Transform.Root != b.Transform.Root;
    }

    private void DetectContacts()
    {
        _nextTouching.Clear();
        var enters = new List<(Collider, Collider)>();
        foreach (var (a, b) in CandidatePairs())
        {
            if (!CanTouch(a, b) || !Overlap.Test(a, b)) continue;
            long key = PairKey(a, b);
            _nextTouching.Add(key);
            if (!_touching.Contains(key)) enters.Add((a, b));
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
        foreach (var (a, b) in enters)
        {
            // A handler may have switched either side off or destroyed it in the meantime.
            if (!a.IsLive || !b.IsLive) continue;
            Deliver(a, b);
            if (a.IsLive && b.IsLive) Deliver(b, a);
        }
    }

    private void Deliver(Collider self, Collider other)
    {
        GameObject own = self.GameObject;
        SendTrigger(own, other);
        Rigidbody body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own) SendTrigger(body.GameObject, other);
    }

    private void SendTrigger(GameObject go, Collider other)
    {
        foreach (Component c in go.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled || c is Collider) continue;
            try { c.CallOnTriggerEnter(other); }
            catch (Exception e) { _world.ReportException(c, "OnTriggerEnter", e); }
        }
    }

    // ----- queries

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (Collider c in RayCandidates(ray, maxDistance))
        {
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if (c.Raycast(ray, best, out RaycastHit h) && (!found || h.Distance < best))
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var hits = new List<RaycastHit>();
        foreach (Collider c in RayCandidates(ray, maxDistance))
        {
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if (c.Raycast(ray, maxDistance, out RaycastHit h)) hits.Add(h);
        }
        hits.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        return hits.ToArray();
    }

    /// <summary>Colliders whose volume overlaps a ball.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var result = new List<Collider>();
        foreach (Collider c in _colliders)
        {
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            if (Overlap.SphereVsCollider(center, radius, c)) result.Add(c);
        }
        return result.ToArray();
    }

    /// <summary>The other live colliders that a collider overlaps now, by the contact rules (layers, same object).</summary>
    public List<Collider> Touching(Collider self)
    {
        var result = new List<Collider>();
        if (!self.IsLive) return result;
        foreach (Collider c in _colliders)
            if (c != self && c.IsLive && CanTouch(self, c) && Overlap.Test(self, c)) result.Add(c);
        return result;
    }
}

/// <summary>The static face of the running world's physics.</summary>
public static class Physics
{
    private static PhysicsWorld P => World.Current.Physics;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        P.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        P.Raycast(ray, out _, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        P.RaycastAll(ray, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => P.OverlapSphere(center, radius, layerMask);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => P.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => P.GetIgnoreLayerCollision(a, b);
}

/// <summary>Layer names and masks.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => World.Current.Physics.NameToLayer(name);
    public static string LayerToName(int layer) => World.Current.Physics.LayerToName(layer);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
