using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>
/// Turns the pointer into UI events once a frame. On the desktop path the pointer is the mouse and its main
/// button; on the Android path it is the first touch. Each frame, in this order:
/// hover (enter and exit along the hierarchy), press (pointer down to the nearest handler up from the
/// top-most element; the selection follows the press), drag (begins once the pointer has moved <see cref="DragThreshold"/>
/// pixels from where it went down, then stays with the object that took it), release (pointer up, a click
/// when the release lands on the element that would have taken the click at the press and no drag began,
/// drop, end of drag), scroll, and finally the selected object's per-frame update (typing).
///
/// The event system does its work in Update; controls do their own per-frame work (colour fades, caret,
/// scroll inertia) in LateUpdate, so they always see this frame's events whatever the creation order.
/// Updates run in creation order: made first in a scene, it runs before every other component's Update.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<EventSystem>> Systems = new();

    private readonly PointerEventData _pointer;
    private readonly List<RaycastResult> _hits = new();
    private GameObject _selected;
    private bool _selecting;
    private bool _pointerPresent;
    private bool _isDown;
    private int _pressFinger;
    private Vector2 _lastPosition;

    public EventSystem() => _pointer = new PointerEventData(this);

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Two clicks on one element within this many seconds count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    public PointerEventData Pointer => _pointer;
    public GameObject CurrentSelectedGameObject => _selected != null && _selected.IsDestroyed ? null : _selected;
    public bool AlreadySelecting => _selecting;

    /// <summary>The event system of the running world (the first enabled one), or null.</summary>
    public static EventSystem Current => For(World.CurrentOrNull);

    public static EventSystem For(World world)
    {
        if (world == null || !Systems.TryGetValue(world, out List<EventSystem> list)) return null;
        foreach (EventSystem es in list)
            if (es.IsActiveAndEnabled) return es;
        return null;
    }

    protected override void OnEnable() => Systems.GetValue(GameObject.World, _ => new List<EventSystem>()).Add(this);

    protected override void OnDisable()
    {
        if (Systems.TryGetValue(GameObject.World, out List<EventSystem> list)) list.Remove(this);
        ReleasePointer(cancel: true);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Where the pointer is: the mouse, or on the Android path the first touch (the mouse when no finger is down).</summary>
    public static Vector2 PointerPosition(World world)
    {
        InputState input = world.Input;
        if (world.Platform == RuntimePlatform.Android && input.TouchCount > 0) return input.GetTouch(0).Position;
        return input.MousePosition;
    }

    /// <summary>True when at least one UI element lies under the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI(GameObject.World);

    /// <summary>True when at least one UI element of the running world lies under the pointer.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(World.Current);

    public static bool IsPointerOverUI(World world) => IsPointOverUI(world, PointerPosition(world));

    public static bool IsPointOverUI(World world, Vector2 screenPoint) => UiRaycaster.Hits(world, screenPoint);

    /// <summary>All UI elements under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UiRaycaster.RaycastAll(GameObject.World, screenPoint, results);

    // ---------------------------------------------------------------- selection

    public void SetSelectedGameObject(GameObject go)
    {
        if (_selecting) return;
        if (go == CurrentSelectedGameObject) return;
        _selecting = true;
        try
        {
            var data = new BaseEventData(this);
            GameObject old = CurrentSelectedGameObject;
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            _selected = go;
            ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
        }
        finally { _selecting = false; }
    }

    // ---------------------------------------------------------------- the frame

    protected override void Update()
    {
        if (For(GameObject.World) != this) return;
        Process();
    }

    /// <summary>Runs this frame's pointer events; the world calls it through Update.</summary>
    internal void Process()
    {
        World world = GameObject.World;
        InputState input = world.Input;
        bool present, pressed, released, lostFinger = false;
        Vector2 position;
        int pointerId = -1;

        if (world.Platform == RuntimePlatform.Android)
        {
            present = input.TouchCount > 0;
            Touch t = present ? input.GetTouch(0) : default;
            position = present ? t.Position : _lastPosition;
            pressed = present && (t.Phase == TouchPhase.Began || t.BeganThisFrame);
            released = present && t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointerId = present ? t.FingerId : 0;
            // The finger that pressed is gone without being seen to lift (or another took first place).
            lostFinger = _isDown && (!present || t.FingerId != _pressFinger);
            if (pressed) _pressFinger = t.FingerId;
        }
        else
        {
            present = true;
            position = input.MousePosition;
            pressed = input.GetMouseButtonDown(0);
            released = input.GetMouseButtonUp(0);
        }

        _pointer.Reset();
        _pointer.PointerId = pointerId;
        _pointer.Delta = _pointerPresent && present ? position - _lastPosition : Vector2.Zero;
        _pointer.Position = position;
        _pointer.ScrollDelta = world.Platform == RuntimePlatform.Android ? Vector2.Zero : input.ScrollDelta;
        _pointerPresent = present;
        _lastPosition = position;

        GameObject over = null;
        if (present)
        {
            LayoutSystem.UpdateAll(world);
            UiRaycaster.RaycastAll(world, position, _hits);
            _pointer.CurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
            over = _pointer.CurrentRaycast.GameObject;
        }
        else _pointer.CurrentRaycast = default;

        HandleEnterExit(present ? over : null);
        if (lostFinger) ProcessRelease(null);
        if (pressed) ProcessPress(over, world);
        if (!pressed || !released) ProcessDrag();
        if (released) ProcessRelease(over);
        if (world.Platform == RuntimePlatform.Android && released) HandleEnterExit(null);

        if (_pointer.ScrollDelta != Vector2.Zero && over != null)
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(_pointer));

        GameObject selected = CurrentSelectedGameObject;
        if (selected != null)
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(data));
        }
    }

    private void ProcessPress(GameObject over, World world)
    {
        PointerEventData p = _pointer;
        _isDown = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = p.Position;
        p.PressRaycast = p.CurrentRaycast;

        // The press moves the selection to what was pressed (or clears it), so a text field ends its edit.
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(over));

        GameObject clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        GameObject pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(_pointer)) ?? clickTarget;

        float now = world.Time.UnscaledTime;
        if (pressed != null && pressed == p.PointerPress && now - p.ClickTime < MultiClickTime) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;

        p.PointerPress = pressed;
        p.RawPointerPress = over;
        _pointerClick = clickTarget;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        p.UseDragThreshold = true;
        if (p.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(_pointer));
    }

    private GameObject _pointerClick;

    private void ProcessDrag()
    {
        PointerEventData p = _pointer;
        if (p.PointerDrag == null || !_pointerPresent) return;
        if (!p.Dragging)
        {
            float moved = Vector2.Distance(p.Position, p.PressPosition);
            if (p.UseDragThreshold ? moved < DragThreshold : moved <= 0f) return;
            p.Dragging = true;
            // A drag is never also a click, and whatever took the press lets go of it.
            p.EligibleForClick = false;
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(_pointer));
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(_pointer));
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
            ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(_pointer));
            return;
        }
        if (p.IsPointerMoving) ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(_pointer));
    }

    private void ProcessRelease(GameObject over)
    {
        PointerEventData p = _pointer;
        _isDown = false;
        ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(_pointer));
        GameObject clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.EligibleForClick && clickHere != null && clickHere == _pointerClick)
            ExecuteEvents.Execute<IPointerClickHandler>(clickHere, h => h.OnPointerClick(_pointer));
        if (p.Dragging)
        {
            if (over != null) ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(_pointer));
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(_pointer));
        }
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        _pointerClick = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    /// <summary>Lets go of a press without a click, ending any drag (the event system switched off).</summary>
    private void ReleasePointer(bool cancel)
    {
        PointerEventData p = _pointer;
        if (p.PointerPress != null) ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(_pointer));
        if (p.Dragging && p.PointerDrag != null) ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(_pointer));
        p.PointerPress = p.RawPointerPress = p.PointerDrag = null;
        _isDown = false;
        _pointerClick = null;
        p.Dragging = false;
        if (cancel) HandleEnterExit(null);
    }

    /// <summary>Exits the objects the pointer left and enters the ones it reached, up to their common ancestor.</summary>
    private void HandleEnterExit(GameObject newEnter)
    {
        PointerEventData p = _pointer;
        // Objects that went away since last frame are no longer hovered.
        p.Hovered.RemoveAll(g => g == null || g.IsDestroyed);
        if (p.PointerEnter != null && p.PointerEnter.IsDestroyed) p.PointerEnter = null;

        if (newEnter == null || p.PointerEnter == null)
        {
            foreach (GameObject g in p.Hovered.ToArray())
                ExecuteEvents.Execute<IPointerExitHandler>(g, h => h.OnPointerExit(_pointer));
            p.Hovered.Clear();
            if (newEnter == null) { p.PointerEnter = null; return; }
        }
        if (p.PointerEnter == newEnter) return;

        Transform common = null;
        for (Transform t = p.PointerEnter?.Transform; t != null; t = t.Parent)
            if (newEnter.Transform.IsChildOf(t)) { common = t; break; }

        for (Transform t = p.PointerEnter?.Transform; t != null && t != common; t = t.Parent)
        {
            GameObject g = t.GameObject;
            ExecuteEvents.Execute<IPointerExitHandler>(g, h => h.OnPointerExit(_pointer));
            p.Hovered.Remove(g);
        }
        p.PointerEnter = newEnter;
        var entering = new List<GameObject>();
        for (Transform t = newEnter.Transform; t != null && t != common; t = t.Parent) entering.Add(t.GameObject);
        foreach (GameObject g in entering)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(g, h => h.OnPointerEnter(_pointer));
            if (!p.Hovered.Contains(g)) p.Hovered.Add(g);
        }
    }
}
