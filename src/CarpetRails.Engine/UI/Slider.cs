/*
 * Turns a press or drag on a track into a number within a range, and shows that number by moving
 * anchors. Pointer handlers pass a screen point to SetFromPointer, which makes it a fraction of
 * the track and writes NormalizedValue; that goes through Value to Set. Set limits and stores the
 * number, calls UpdateVisuals, then raises OnValueChanged. Code that sets the value directly joins
 * the same path at Value.
 */
using System.Numerics;

namespace CarpetRails.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in a range, set by pressing on the track or dragging the handle. The fill rectangle grows from
/// the start to the value, the handle sits at the value; both belong to the track (their parent).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    /// <summary>
    /// Pointer minus handle centre in screen pixels, renewed by each accepted press and subtracted
    /// while dragging: grabbed 6 pixels right of centre, a pointer at 256 aims the handle at 250.
    /// </summary>
    private Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>
    /// Assigning a rectangle or Direction redraws nothing by itself; the anchors follow on the next
    /// enable or write to the value or range.
    /// </summary>
    public RectTransform FillRect { get; set; }
    public RectTransform HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound re-clamps the value at once and may notify, so set the range before the
    /// value: 5 written while the range is 0 to 1 stays 1 after the maximum becomes 10.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so crossed bounds are sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need a redraw: 1 moves from the end to a quarter when the
        // range grows from 0–1 to 0–4.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>The rectangle the value runs along: the handle's or the fill's parent, or the slider itself.</summary>
    private RectTransform Track => HandleRect?.Parent ?? FillRect?.Parent ?? RectTransform;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At 0.25 a reversed fill spans 0.75 to 1, a normal one 0 to 0.25.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors along the axis leave the handle's length there to its own size delta.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Grabbing the handle keeps it under the finger where it was taken; pressing the track jumps there.
        _grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ScreenRect.Contains(e.Position))
            _grabOffset = e.Position - HandleRect.ScreenRect.Center;
        else
            SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        // Checked again because the control can be disabled mid-drag.
        if (!IsInteractable()) return;
        SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        RectTransform track = Track;
        if (track == null) return;
        Rect r = track.ScreenRect;
        Vector2 n = r.NormalizedOf(screen - _grabOffset);
        // Dragging past either end holds the value at that bound.
        float t = Mathf.Clamp01(Vertical ? n.Y : n.X);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
