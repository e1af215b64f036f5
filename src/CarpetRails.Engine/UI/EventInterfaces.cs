using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>What every UI event carries; a handler may mark it used.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public GameObject SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

/// <summary>The state of the pointer (mouse, or the first finger) as the event system tracks it.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>Screen position in pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>0 for the mouse's main button or for a finger.</summary>
    public int Button { get; internal set; }
    /// <summary>The finger on the touch path, -1 for the mouse.</summary>
    public int PointerId { get; internal set; } = -1;

    /// <summary>The top-most element under the pointer.</summary>
    public GameObject PointerEnter { get; internal set; }
    /// <summary>What the pointer went down on (the object that took the pointer-down, or the one that would take a click).</summary>
    public GameObject PointerPress { get; internal set; }
    /// <summary>The element actually hit when the pointer went down.</summary>
    public GameObject RawPointerPress { get; internal set; }
    public GameObject PointerDrag { get; internal set; }
    /// <summary>The objects the pointer is inside, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();
    public RaycastResult CurrentRaycast { get; internal set; }
    public RaycastResult PressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    /// <summary>Cleared by a control that wants its drag from the first movement (a slider's handle).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public override string ToString() =>
        $"Pointer {PointerId} at {Position} over {PointerEnter?.Name ?? "nothing"}, press {PointerPress?.Name}, drag {PointerDrag?.Name} {(Dragging ? "(dragging)" : "")}";
}

/// <summary>One UI element found under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject != null;
}

/// <summary>Marks the components that can take UI events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told when the pointer goes down over it that a drag may follow, before the threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
/// <summary>Called every frame on the selected object (text fields read typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }

/// <summary>Delivering events to the components of an object, or to the nearest object up the hierarchy that takes them.</summary>
public static class ExecuteEvents
{
    /// <summary>Whether an object has an enabled component that takes events of type T.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go == null || !UiTree.IsLive(go)) return false;
        for (int ic = 0; ic < go.Components.Count; ic++)
        {
            Component c = go.Components[ic];
            if (c is T && IsLiveHandler(c)) return true;
        }
        return false;
    }

    private static bool IsLiveHandler(Component c) => c.Enabled && !c.IsDestroyed;

    /// <summary>Calls every enabled T on the object; true when at least one took it.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go == null || !UiTree.IsLive(go)) return false;
        bool any = false;
        foreach (Component c in go.Components.ToArray())
        {
            if (c is not T handler || !IsLiveHandler(c)) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { go.World.ReportException(c, typeof(T).Name, e); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor that takes events of type T, or null.</summary>
    public static GameObject GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (Transform t = go?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Delivers to the nearest handler up the hierarchy; returns the object that took it, or null.</summary>
    public static GameObject ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        GameObject target = GetEventHandler<T>(go);
        if (target != null) Execute(target, call);
        return target;
    }
}
