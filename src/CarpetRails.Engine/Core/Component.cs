using System.Collections;

namespace CarpetRails.Engine;

/// <summary>
/// Something attached to a game object. Game code overrides the call-in moments it needs (the frame that
/// runs them is described on <see cref="World.Step"/>):
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component is added to an active object, or, inside a scene build
/// or a template copy, once the whole tree stands; a component on an inactive object wakes when the object
/// first becomes active.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and again each time the component or its
/// object comes back on; <see cref="OnDisable"/> each time it goes off, and before it is destroyed.</item>
/// <item><see cref="Start"/>: once, at the next start point of the frame (its beginning, each physics step,
/// before the updates, before the late updates) after the component first became active and enabled, so
/// always before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/>: every physics step (0.02 s of scaled time; none, one or several a frame);
/// <see cref="OnTriggerEnter"/> in the physics step, after every <see cref="FixedUpdate"/> of that step.</item>
/// <item><see cref="Update"/> every frame, <see cref="LateUpdate"/> every frame after every <see cref="Update"/>
/// and the coroutines that resume after them.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame it was destroyed in (after <see cref="OnDisable"/>),
/// only if it had woken.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Enabled_Notified; // OnEnable has been called and OnDisable not yet
    internal bool DestroyPending;
    internal long CreationOrder;
    internal ComponentKind Kind;

    public GameObject GameObject { get; private set; }
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject?.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject == null || IsDestroyed) return;
            if (value) GameObject.World.OnComponentActivated(this);
            else GameObject.World.OnComponentDeactivated(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => GameObject = go;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }

    // The world calls the moments through these, so subclasses anywhere override them as plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine, null);

    /// <summary>Starts a routine by the name of a method of this component that takes no arguments and returns IEnumerator.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"Coroutine '{methodName}' couldn't be started: {GetType().Name} has no such routine.");
            return null;
        }
        return GameObject.World.Coroutines.Start(this, (IEnumerator)method.Invoke(this, null), methodName);
    }

    public void StopCoroutine(Coroutine routine) => GameObject.World.Coroutines.Stop(this, routine);
    public void StopCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Stop(this, routine);
    public void StopCoroutine(string methodName) => GameObject.World.Coroutines.Stop(this, methodName);
    public void StopAllCoroutines() => GameObject.World.Coroutines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

[Flags]
internal enum ComponentKind
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
}
