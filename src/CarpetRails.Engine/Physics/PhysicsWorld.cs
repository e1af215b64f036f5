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
    private readonly BroadPhase _broad = new();
    private readonly List<(int, int)> _pairs = new();
    private readonly List<(Collider a, Collider b)> _enters = new();
    private readonly List<Collider> _query = new();
    private readonly List<Transform> _movedTransforms = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly List<Collider> _changedColliders = new();
    private readonly List<Collider> _goneColliders = new();
    private bool _contactsNeedFullPass = true;
    private readonly HashSet<long> _oldMovedPairs = new();
    private HashSet<long> _touching = new(), _nextTouching = new();

    // Colliders added, removed, switched, resized or moved update only themselves in the index and the contacts;
    // a change of the layer matrix makes the next contact pass look at every pair.
    private long _rulesVersion;
    private long _contactRulesVersion = -1;
    private bool _indexBuilt, _indexHasGrid;
    private int _contactPass;
    private int _solveStamp;

    /// <summary>Whether ray casts hit trigger volumes when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Answers every query with the plain all-pairs search instead of the grid. The results are the same; it is
    /// there to check the grid against and to measure what the grid saves.
    /// </summary>
    internal bool UseAllPairs { get; set; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The spatial index, for checks and measurements.</summary>
    internal BroadPhase Index => _broad;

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
        if (GetIgnoreLayerCollision(a, b) == ignore && GetIgnoreLayerCollision(b, a) == ignore) return;
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
        NoteChanged();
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
        c.GameObject.ColliderCount++;
        c.PhysicsIndex = _colliders.Count;
        _colliders.Add(c);
        NoteColliderChanged(c);
    }

    internal void Unregister(Collider c)
    {
        DropContacts(c);
        int i = c.PhysicsIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) return;
        c.GameObject.ColliderCount--;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].PhysicsIndex = i;
        _colliders.RemoveAt(last);
        c.PhysicsIndex = -1;
    }

    internal void AddJoint(HingeJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(HingeJoint j) => _joints.Remove(j);

    /// <summary>Something every pair depends on changed (the layer matrix): the next contact pass looks at all of them.</summary>
    internal void NoteChanged() => _rulesVersion++;

    /// <summary>A collider came on or went off, or its size, trigger flag or layer changed.</summary>
    internal void NoteColliderChanged(Collider c)
    {
        if (c.ChangeQueued) return;
        c.ChangeQueued = true;
        _changedColliders.Add(c);
    }

    /// <summary>The object's layer changed: each of its colliders is looked at again.</summary>
    internal void NoteLayerChanged(GameObject go)
    {
        foreach (Component comp in go.Components)
            if (comp is Collider c) NoteColliderChanged(c);
    }

    /// <summary>
    /// Forgets every contact of a collider that went off, so that it enters afresh when it comes back on,
    /// even within the same frame. Pairs it was in count as new at the next contact pass.
    /// </summary>
    internal void DropContacts(Collider c)
    {
        c.ContactsDroppedAt = _contactPass;
        NoteColliderChanged(c);
    }

    /// <summary>A transform that carries colliders moved (or one above it did).</summary>
    internal void NoteMoved(Transform t)
    {
        t.QueuedForPhysics = true;
        _movedTransforms.Add(t);
    }

    // ----- the index

    /// <summary>
    /// Brings the index up to the current colliders and placements: only the colliders that changed or moved
    /// since the last look are filed again. Built whole the first time (and when the grid is asked for again).
    /// </summary>
    private void EnsureIndex(bool grid)
    {
        if (!_indexBuilt || (grid && !_indexHasGrid))
        {
            _broad.Build(_colliders, grid);
            _indexBuilt = true;
            _indexHasGrid = grid;
            foreach (Collider c in _changedColliders) c.ChangeQueued = false;
            _changedColliders.Clear();
            TakeMovedTransforms(refresh: false);
            // Which colliders came and went is lost with the old index, so the next contact pass looks at every pair.
            _contactsNeedFullPass = true;
            return;
        }
        if (_changedColliders.Count > 0)
        {
            foreach (Collider c in _changedColliders)
            {
                c.ChangeQueued = false;
                bool filed = _broad.Holds(c), live = c.PhysicsIndex >= 0 && c.IsLive;
                if (filed && !live)
                {
                    _broad.Remove(c);
                    _goneColliders.Add(c);
                    continue;
                }
                if (!live) continue;
                if (filed) _broad.Refresh(c.IndexSlot);
                else _broad.Add(c);
                QueueMoved(c);
            }
            _changedColliders.Clear();
        }
        if (_movedTransforms.Count > 0) TakeMovedTransforms(refresh: true);
        _broad.FinishRefresh();
    }

    private void QueueMoved(Collider c)
    {
        if (c.MovedQueued) return;
        c.MovedQueued = true;
        _movedColliders.Add(c);
    }

    private void TakeMovedTransforms(bool refresh)
    {
        foreach (Transform t in _movedTransforms)
        {
            t.QueuedForPhysics = false;
            GameObject go = t.GameObject;
            if (go.IsDestroyed) continue;
            IReadOnlyList<Component> components = go.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider c || !_broad.Holds(c)) continue;
                if (refresh) _broad.Refresh(c.IndexSlot);
                QueueMoved(c);
            }
        }
        _movedTransforms.Clear();
    }

    // ----- stepping

    /// <summary>One physics step: joints hold their bodies, then new trigger contacts are reported.</summary>
    internal void Step()
    {
        SolveJoints();
        DetectContacts();
    }

    private void SolveJoints()
    {
        if (_joints.Count == 0) return;
        _solveStamp++;
        foreach (HingeJoint j in _joints.ToArray()) SolveJoint(j, 0);
    }

    // A joint hangs on a body that may itself hang on a joint: that one goes first, so a chain of wagons
    // follows its locomotive within one step whatever order the joints were added in.
    private void SolveJoint(HingeJoint j, int depth)
    {
        if (j.SolvedStamp == _solveStamp || depth > 64) return;
        j.SolvedStamp = _solveStamp;
        Rigidbody connected = j.ConnectedBody;
        if (connected != null && !connected.IsDestroyed)
        {
            foreach (HingeJoint before in connected.GameObject.GetComponents<HingeJoint>())
                if (before.IsHolding) SolveJoint(before, depth + 1);
        }
        j.Solve();
    }

    private static long PairKey(Collider a, Collider b)
    {
        long x = a.CreationOrder, y = b.CreationOrder;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    internal bool CanTouch(Collider a, Collider b) =>
        CanTouch(a.IsTrigger, a.GameObject.Layer, a.Transform.Root, b.IsTrigger, b.GameObject.Layer, b.Transform.Root);

    /// <summary>The contact rules: a trigger takes part, the layer matrix lets the layers meet, and the two are not one object.</summary>
    private bool CanTouch(bool triggerA, int layerA, Transform rootA, bool triggerB, int layerB, Transform rootB) =>
        (triggerA || triggerB) && !GetIgnoreLayerCollision(layerA, layerB) && rootA != rootB;

    // The same rules on what the index holds for two filed colliders.
    private bool CanTouchFiled(int i, int j) =>
        CanTouch(_broad.Triggers[i], _broad.Layers[i], _broad.Roots[i], _broad.Triggers[j], _broad.Layers[j], _broad.Roots[j]);

    private bool MeetFiled(int i, int j) => CanTouchFiled(i, j) && Overlap.Exact(in _broad.Shapes[i], in _broad.Shapes[j]);

    private void DetectContacts()
    {
        // Nothing moved and nothing was switched, added or removed: the pairs are the ones already known.
        if (_contactRulesVersion == _rulesVersion && _movedTransforms.Count == 0 && _movedColliders.Count == 0
            && _changedColliders.Count == 0 && _goneColliders.Count == 0) return;
        bool grid = !UseAllPairs;
        EnsureIndex(grid);
        int pass = ++_contactPass;
        _enters.Clear();
        // A few changed colliders are looked at on their own; after a change of the rules, or when much changed, every pair.
        bool full = !grid || _contactsNeedFullPass || _contactRulesVersion != _rulesVersion
            || (_movedColliders.Count + _goneColliders.Count > 16 && (_movedColliders.Count + _goneColliders.Count) * 4 > _broad.Count);
        if (full) FullContactPass(grid, pass);
        else MovedContactPass(pass);
        foreach (Collider c in _movedColliders) c.MovedQueued = false;
        _movedColliders.Clear();
        _goneColliders.Clear();
        _contactsNeedFullPass = false;
        _contactRulesVersion = _rulesVersion;
        if (_enters.Count > 0) DeliverEnters(pass);
    }

    private void FullContactPass(bool grid, int pass)
    {
        _pairs.Clear();
        if (grid) _broad.CollectPairs(_pairs);
        else _broad.CollectAllPairs(_pairs);

        Collider[] items = _broad.Items;
        for (int i = 0; i < _broad.Count; i++) items[i].Contacts?.Clear();
        _nextTouching.Clear();
        foreach (var (i, j) in _pairs)
        {
            if (!MeetFiled(i, j)) continue;
            Collider a = items[i], b = items[j];
            long key = PairKey(a, b);
            _nextTouching.Add(key);
            (a.Contacts ??= new()).Add(b);
            (b.Contacts ??= new()).Add(a);
            // A pair known from the last pass is new again if either side went off since then.
            bool known = _touching.Contains(key) && a.ContactsDroppedAt < pass - 1 && b.ContactsDroppedAt < pass - 1;
            if (!known) _enters.Add(a.CreationOrder < b.CreationOrder ? (a, b) : (b, a));
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
    }

    /// <summary>
    /// Only pairs with a moved collider can have changed since the last pass (anything else that counts is a
    /// structure change, which takes the full pass): forget the moved colliders' pairs, then look them up anew.
    /// </summary>
    private void MovedContactPass(int pass)
    {
        _oldMovedPairs.Clear();
        ForgetPairs(_goneColliders);
        ForgetPairs(_movedColliders);
        foreach (Collider m in _movedColliders)
        {
            // Moved, then switched off before this pass: its pairs are gone and stay gone.
            if (!_broad.Holds(m)) continue;
            _query.Clear();
            _broad.Query(_broad.Boxes[m.IndexSlot], _query);
            foreach (Collider p in _query)
            {
                // Two moved colliders meet once, from the one filed first.
                if (p == m || (p.MovedQueued && p.IndexSlot < m.IndexSlot)) continue;
                if (!MeetFiled(m.IndexSlot, p.IndexSlot)) continue;
                long key = PairKey(m, p);
                if (!_touching.Add(key)) continue;
                (m.Contacts ??= new()).Add(p);
                (p.Contacts ??= new()).Add(m);
                bool known = _oldMovedPairs.Contains(key) && m.ContactsDroppedAt < pass - 1 && p.ContactsDroppedAt < pass - 1;
                if (!known) _enters.Add(m.CreationOrder < p.CreationOrder ? (m, p) : (p, m));
            }
        }
    }

    private void ForgetPairs(List<Collider> colliders)
    {
        foreach (Collider m in colliders)
        {
            if (m.Contacts == null) continue;
            foreach (Collider p in m.Contacts)
            {
                long key = PairKey(m, p);
                if (!_touching.Remove(key)) continue;
                _oldMovedPairs.Add(key);
                p.Contacts?.Remove(m);
            }
            m.Contacts.Clear();
        }
    }

    private void DeliverEnters(int pass)
    {
        // Creation order, so the game sees the same sequence whichever search found the pairs.
        _enters.Sort(static (x, y) => x.a.CreationOrder != y.a.CreationOrder
            ? x.a.CreationOrder.CompareTo(y.a.CreationOrder)
            : x.b.CreationOrder.CompareTo(y.b.CreationOrder));
        var enters = _enters.ToArray();
        foreach (var (a, b) in enters)
        {
            // A handler may have switched either side off (perhaps on again) or destroyed it in the meantime;
            // a side that came back on enters afresh at the next pass.
            if (!StillEntering(a, b, pass)) continue;
            Deliver(a, b);
            if (StillEntering(a, b, pass)) Deliver(b, a);
        }
    }

    private static bool StillEntering(Collider a, Collider b, int pass) =>
        a.IsLive && b.IsLive && a.ContactsDroppedAt < pass && b.ContactsDroppedAt < pass;

    private void Deliver(Collider self, Collider other)
    {
        GameObject own = self.GameObject;
        SendTrigger(own, other);
        Rigidbody body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own) SendTrigger(body.GameObject, other);
    }

    private void SendTrigger(GameObject go, Collider other)
    {
        if (go.IsDestroyed) return;
        foreach (Component c in go.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled || c is Collider) continue;
            try { c.CallOnTriggerEnter(other); }
            catch (Exception e) { _world.ReportException(c, "OnTriggerEnter", e); }
        }
    }

    // ----- queries

    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        c.IsLive && (layerMask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    /// <summary>Keeps the nearest hit; equally near hits go to the older collider, so every search agrees.</summary>
    private struct NearestHit : IRayVisitor
    {
        public Ray Ray;
        public float Length;
        public int Mask;
        public bool Triggers;
        public bool Found;
        public RaycastHit Hit;

        public readonly float Best => Found ? Hit.Distance : Length;

        public void Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers) || !c.Raycast(Ray, Best, out RaycastHit h)) return;
            if (Found && (h.Distance > Hit.Distance || (h.Distance == Hit.Distance && c.CreationOrder > Hit.Collider.CreationOrder))) return;
            Hit = h;
            Found = true;
        }
    }

    private struct AllHits : IRayVisitor
    {
        public Ray Ray;
        public float Length;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        public readonly float Best => Length;

        public void Visit(Collider c)
        {
            if (Accepts(c, Mask, Triggers) && c.Raycast(Ray, Length, out RaycastHit h)) Hits.Add(h);
        }
    }

    private void CastRay<T>(Ray ray, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (UseAllPairs)
        {
            for (int i = 0; i < _colliders.Count; i++) visitor.Visit(_colliders[i]);
            return;
        }
        EnsureIndex(true);
        _broad.Raycast(ray, maxDistance, ref visitor);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var v = new NearestHit { Ray = ray, Length = maxDistance, Mask = layerMask, Triggers = HitsTriggers(triggers) };
        if (maxDistance >= 0f) CastRay(ray, maxDistance, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var v = new AllHits { Ray = ray, Length = maxDistance, Mask = layerMask, Triggers = HitsTriggers(triggers), Hits = new List<RaycastHit>() };
        if (maxDistance >= 0f) CastRay(ray, maxDistance, ref v);
        v.Hits.Sort(static (x, y) => x.Distance != y.Distance
            ? x.Distance.CompareTo(y.Distance)
            : x.Collider.CreationOrder.CompareTo(y.Collider.CreationOrder));
        return v.Hits.ToArray();
    }

    /// <summary>The live colliders whose boxes meet a box: the grid's cells under it, or all of them.</summary>
    private List<Collider> Near(in Bounds box)
    {
        _query.Clear();
        if (UseAllPairs)
        {
            foreach (Collider c in _colliders)
                if (c.IsLive && c.WorldBounds.Intersects(box)) _query.Add(c);
        }
        else
        {
            EnsureIndex(true);
            _broad.Query(box, _query);
        }
        // Older colliders first, as the game would list them, whatever the search.
        _query.Sort(static (x, y) => x.CreationOrder.CompareTo(y.CreationOrder));
        return _query;
    }

    /// <summary>Colliders whose volume overlaps a ball.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        bool hitTriggers = HitsTriggers(triggers);
        var result = new List<Collider>();
        if (!(radius >= 0f)) return result.ToArray();
        foreach (Collider c in Near(new Bounds(center, new Vector3(2 * radius))))
            if (Accepts(c, layerMask, hitTriggers) && Overlap.SphereVsCollider(center, radius, c)) result.Add(c);
        return result.ToArray();
    }

    /// <summary>The other live colliders that a collider overlaps now, by the contact rules (layers, same object).</summary>
    public List<Collider> Touching(Collider self)
    {
        var result = new List<Collider>();
        if (!self.IsLive) return result;
        foreach (Collider c in Near(self.WorldBounds))
            if (c != self && c.IsLive && CanTouch(self, c) && Overlap.Exact(self, c)) result.Add(c);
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

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        P.RaycastAll(ray, maxDistance, layerMask, triggers);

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
