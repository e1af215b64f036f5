using System.Numerics;

namespace CarpetRails.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: its content rectangle moves inside a viewport (which masks it) by dragging and by the
/// mouse wheel, vertically, horizontally or both. Clamped content never leaves the viewport's edges; elastic
/// content may be pulled past them while dragged and springs back; after a drag the content glides on and
/// slows down when inertia is on.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform _content;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    /// <summary>How far pulled-past content feels it (elastic), in seconds to come back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The part of its speed gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform Content
    {
        get => _content;
        set
        {
            _content = value;
            _velocity = Vector2.Zero;
            _dragging = false;
            _hasPrev = false;
        }
    }

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>();

    private bool Usable => _content != null && !_content.IsDestroyed && UiTree.IsLive(_content.GameObject) && IsActiveAndEnabled;

    // ---------------------------------------------------------------- geometry in the viewport's units

    private (Rect view, Rect content) Bounds()
    {
        RectTransform view = ViewRect;
        Rect v = view.LocalRect;
        Rect c = _content.ScreenRect;
        Vector2 a = view.ScreenToLocal(c.Min), b = view.ScreenToLocal(c.Max);
        return (v, Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>How far the content must move (viewport units) to sit inside the viewport's limits.</summary>
    private Vector2 OverScroll(Vector2 extraMove)
    {
        (Rect v, Rect c) = Bounds();
        c = new Rect(c.X + extraMove.X, c.Y + extraMove.Y, c.Width, c.Height);
        return new Vector2(Horizontal ? AxisOffset(v.X, v.Width, c.X, c.Width, _content.Pivot.X) : 0f,
            Vertical ? AxisOffset(v.Y, v.Height, c.Y, c.Height, _content.Pivot.Y) : 0f);
    }

    private static float AxisOffset(float vMin, float vSize, float cMin, float cSize, float pivot)
    {
        if (cSize < vSize) return vMin + (vSize - cSize) * pivot - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMin + cSize < vMin + vSize) return vMin + vSize - (cMin + cSize);
        return 0f;
    }

    /// <summary>Moves the content by a distance in viewport units.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero) return;
        Vector2 screen = viewDelta * ViewRect.ScreenScale;
        Vector2 parentScale = _content.Parent?.ScreenScale ?? Vector2.One;
        _content.AnchoredPosition += new Vector2(parentScale.X != 0 ? screen.X / parentScale.X : 0f, parentScale.Y != 0 ? screen.Y / parentScale.Y : 0f);
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    // ---------------------------------------------------------------- position as fractions

    /// <summary>(0,0) shows the bottom-left of the content, (1,1) its top-right; an axis that fits shows 0.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Usable) return Vector2.Zero;
            (Rect v, Rect c) = Bounds();
            float nx = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0f;
            float ny = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 0f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (!Usable) return;
            LayoutSystem.ForceRebuild(_content);
            (Rect v, Rect c) = Bounds();
            var move = Vector2.Zero;
            if (c.Width > v.Width) move.X = v.X - value.X * (c.Width - v.Width) - c.X;
            if (c.Height > v.Height) move.Y = v.Y - value.Y * (c.Height - v.Height) - c.Y;
            MoveContent(move);
            _velocity = Vector2.Zero;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------------------------------------------------------- pointer

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        _dragging = true;
        // From where the finger went down, so the content stays under it once the drag threshold is passed.
        _pointerStart = ViewRect.ScreenToLocal(e.PressPosition);
        _contentStart = ContentOrigin();
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !Usable) return;
        Vector2 pointer = ViewRect.ScreenToLocal(e.Position);
        Vector2 target = _contentStart + Mask(pointer - _pointerStart);
        Vector2 move = target - ContentOrigin();
        if (MovementType == ScrollMovement.Clamped) move += OverScroll(move);
        else if (MovementType == ScrollMovement.Elastic)
        {
            // Pulled past an edge, the content follows less and less.
            Vector2 over = OverScroll(move);
            Vector2 size = ViewRect.LocalRect.Size;
            move += over + new Vector2(Rubber(-over.X, size.X), Rubber(-over.Y, size.Y));
        }
        MoveContent(move);
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Usable) return;
        Vector2 d = e.ScrollDelta;
        // One wheel serves whichever way the view scrolls; a wheel turned up shows what lies above or before.
        if (Vertical && !Horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0f; }
        if (Horizontal && !Vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y; d.Y = 0f; }
        Vector2 move = Mask(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
        if (MovementType != ScrollMovement.Unrestricted) move += OverScroll(move);
        _velocity = Vector2.Zero;
        MoveContent(move);
    }

    /// <summary>The content's minimum corner in viewport units.</summary>
    private Vector2 ContentOrigin() => Bounds().content.Min;

    // ---------------------------------------------------------------- per frame

    protected override void LateUpdate()
    {
        if (!Usable) return;
        LayoutSystem.ForceRebuild(_content);
        float dt = GameObject.World.Time.UnscaledDeltaTime;
        Vector2 origin = ContentOrigin();
        if (_dragging)
        {
            if (_hasPrev && dt > 0f) _velocity = Vector2.Lerp(_velocity, (origin - _prevPosition) / dt, MathF.Min(1f, dt * 10f));
        }
        else
        {
            Vector2 over = OverScroll(Vector2.Zero);
            if (MovementType == ScrollMovement.Elastic && over != Vector2.Zero)
            {
                float k = Elasticity <= 0f ? 1f : MathF.Min(1f, dt / Elasticity);
                MoveContent(over * k);
                _velocity = Vector2.Zero;
            }
            else if (Inertia && _velocity.LengthSquared() > 1f && dt > 0f)
            {
                _velocity *= MathF.Pow(DecelerationRate, dt);
                Vector2 move = Mask(_velocity * dt);
                if (MovementType != ScrollMovement.Unrestricted)
                {
                    Vector2 fix = OverScroll(move);
                    if (fix.X != 0f) _velocity.X = 0f;
                    if (fix.Y != 0f) _velocity.Y = 0f;
                    move += fix;
                }
                MoveContent(move);
            }
            else
            {
                _velocity = Vector2.Zero;
                if (MovementType == ScrollMovement.Clamped) MoveContent(over);
            }
        }
        _prevPosition = ContentOrigin();
        _hasPrev = true;
        Vector2 n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }
}
