/*
 * Holds an object's components and keeps its effective active state in step with its parents.
 * Construction registers the object with the current world and attaches a Transform; later
 * components go through the same attach step, which links them to the object and registers them
 * with the world. Lookups scan the component list in attach order and pass over destroyed entries,
 * with variants that walk down or up the Transform tree. SetActive and parent changes both lead to
 * RefreshActive, which updates the cached flag, notifies components and then goes down to the
 * children.
 */
namespace CarpetRails.Engine;

/// <summary>
/// A thing in a scene: a name, a layer, an active flag and components, placed by its <see cref="Transform"/>.
/// Creating one adds it to the running world's active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch, which can be on while an inactive parent keeps the object off.
    /// </summary>
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>
    /// Fixed at construction, so the object keeps reporting to this world even if another becomes
    /// current.
    /// </summary>
    internal readonly World World;
    internal Scene SceneRef;
    internal long CreationOrder;
    internal bool DestroyPending;
    internal int ColliderCount; // registered colliders on this object, kept by physics

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Cached result of the object's own switch and its parent's state; only RefreshActive changes
    /// it.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;
    public Scene Scene => SceneRef;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            // Setting the same layer again stops here, so physics is not told of a change that did
            // not happen.
            if (_layer == value) return;
            _layer = value;
            // Contacts and ray masks read the layer; physics must look again.
            World?.Physics.NoteLayerChanged(this);
        }
    }

    public GameObject(string name = "GameObject")
    {
        Name = name;
        World = World.Current;
        // At this point Transform is still null and the component list empty, so registration must
        // not rely on either.
        World.RegisterObject(this);
        Transform = new Transform();
        AttachComponent(Transform);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (Type t in components) AddComponent(t);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A Transform is refused because the constructor has already attached the object's one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        // Needs a public parameterless constructor; for a type without one, or an abstract type,
        // this throws before anything is attached.
        var c = (Component)Activator.CreateInstance(type);
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        // Linked and listed before registration, so the world receives a component that already
        // knows its object and can be found on it.
        c.Attach(this);
        _components.Add(c);
        World.RegisterComponent(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be an interface as well as a component class. With several matches the one attached
    /// first wins, and the Transform precedes all others.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first, children in order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, even children whose own switch is on.
        if (!includeInactive && !ActiveInHierarchy) return null;
        T own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (Transform child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores active state, so components on inactive ancestors
    /// are found too.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (Transform t = Transform; t != null; t = t.Parent)
        {
            T found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // Under an inactive parent this changes nothing yet: the switch is stored, but the
        // computed state stays false and no component is told until the parent comes on.
        RefreshActive();
    }

    /// <summary>
    /// Expects the hierarchy state from before the move and compares it with the state under the
    /// new parent, so a move between two active parents notifies nobody.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive();
    }

    /// <summary>
    /// Reads the parent's cached flag rather than climbing to the root, so a parent must be
    /// refreshed before its children.
    /// </summary>
    private bool ComputeActive() => _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>Brings the cached hierarchy flag up to date and tells the components of every object whose flag flipped.</summary>
    private void RefreshActive()
    {
        bool now = ComputeActive();
        // An unchanged flag ends the walk here. When a parent comes on, a child switched off
        // itself stays false, and nothing below it is visited.
        if (now == ActiveInHierarchy) return;
        // Set before the notifications, so code they run sees the new state, and before the
        // recursion, whose children read this flag.
        ActiveInHierarchy = now;
        if (now)
        {
            // Loops over a copy, so components added or removed during a notification do not break
            // the enumeration.
            foreach (Component c in _components.ToArray()) World.OnComponentActivated(c);
        }
        else
        {
            foreach (Component c in _components.ToArray()) World.OnComponentDeactivated(c);
        }
        // Children follow after this object's own components, again from a copy in case the child
        // list changes meanwhile.
        foreach (Transform child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>Finds the first active object with this name among all loaded scenes.</summary>
    public static GameObject Find(string name) => World.Current.FindObjectByName(name);
}
