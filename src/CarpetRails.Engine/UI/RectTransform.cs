using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle: the anchors pick a point or an area
/// of the parent (0,0 its bottom-left, 1,1 its top-right), the size delta adds to the anchored area, the
/// pivot is the point of this rectangle that sits at the anchored position. The transform's local scale
/// scales the rectangle about its pivot. The transform's local position follows the pivot's place in the
/// parent (<see cref="LocalPosition"/>), and a local position written to the transform moves the rectangle.
/// Hierarchy and draw order come from the transform's children.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    public RectTransform Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // ---------------------------------------------------------------- geometry

    /// <summary>Placement of a rectangle on the screen: its pivot's screen point, pixels per local unit and local size.</summary>
    internal readonly struct Frame(Vector2 origin, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        public readonly Vector2 Origin = origin, Scale = scale, Size = size, Pivot = pivot;

        public Rect ScreenRect
        {
            get
            {
                Vector2 a = Origin - Pivot * Size * Scale;
                Vector2 b = a + Size * Scale;
                return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            }
        }
    }

    internal Frame GetFrame()
    {
        RectTransform parent = Parent;
        return parent == null ? RootFrame() : FrameIn(parent.GetFrame());
    }

    private Frame RootFrame()
    {
        // A root canvas covers the screen in its scaled units; any other root sits on the screen unscaled.
        Canvas canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            var screen = new Vector2(GameObject.World.Input.ScreenWidth, GameObject.World.Input.ScreenHeight);
            float k = canvas.ScaleFactor;
            return new Frame(screen * _pivot, new Vector2(k, k), screen / k, _pivot);
        }
        Vector3 s3 = Transform.LocalScale;
        return new Frame(_anchoredPosition, new Vector2(s3.X, s3.Y), _sizeDelta, _pivot);
    }

    /// <summary>This rectangle's placement inside a parent placed at <paramref name="p"/>; walks that pass down the tree use it.</summary>
    internal Frame FrameIn(in Frame p)
    {
        Vector3 s3 = Transform.LocalScale;
        Vector2 parentMin = -p.Pivot * p.Size;
        Vector2 aMin = parentMin + _anchorMin * p.Size;
        Vector2 aMax = parentMin + _anchorMax * p.Size;
        Vector2 size = aMax - aMin + _sizeDelta;
        Vector2 reference = aMin + (aMax - aMin) * _pivot;
        SyncTransform(reference);
        Vector2 pivotLocal = reference + _anchoredPosition;
        return new Frame(p.Origin + pivotLocal * p.Scale, p.Scale * new Vector2(s3.X, s3.Y), size, _pivot);
    }

    /// <summary>
    /// Keeps the transform's local position at the pivot's place in the parent (its <see cref="LocalPosition"/>),
    /// and takes a position written to the transform by other code (an animation, "move it to its parent's
    /// origin") as a move of the rectangle.
    /// </summary>
    private void SyncTransform(Vector2 reference)
    {
        Vector3 lp = Transform.LocalPosition;
        if (lp != _syncedPosition) _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        Vector2 pivotLocal = reference + _anchoredPosition;
        var synced = new Vector3(pivotLocal.X, pivotLocal.Y, lp.Z);
        if (synced != lp) Transform.LocalPosition = synced;
        _syncedPosition = synced;
    }

    // What this rectangle last wrote into its transform's local position.
    private Vector3 _syncedPosition;

    /// <summary>A layout group places this rectangle: a position written to its transform meanwhile does not count.</summary>
    internal void IgnoreTransformWrite() => _syncedPosition = Transform.LocalPosition;

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 size = GetFrame().Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Width and height in its own units (before scaling by the canvas).</summary>
    public Vector2 Size => GetFrame().Size;

    /// <summary>The rectangle on the screen, in pixels from the bottom-left corner.</summary>
    public Rect ScreenRect => GetFrame().ScreenRect;

    /// <summary>Screen pixels per unit of this rectangle (the canvas scale times every scale on the way).</summary>
    public Vector2 ScreenScale => GetFrame().Scale;

    /// <summary>The pivot's point on the screen; setting it moves the rectangle there.</summary>
    public Vector2 ScreenPosition
    {
        get => GetFrame().Origin;
        set
        {
            Frame f = GetFrame();
            Vector2 parentScale = Parent?.ScreenScale ?? Vector2.One;
            AnchoredPosition += (value - f.Origin) / parentScale;
        }
    }

    /// <summary>
    /// The pivot's place in the parent's units, measured from the parent's pivot; (0, 0) puts the element at
    /// its parent's origin whatever its anchors.
    /// </summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>Where the anchored position is measured from, in the parent's units from its pivot.</summary>
    private Vector2 AnchorReference()
    {
        RectTransform parent = Parent;
        if (parent == null) return Vector2.Zero;
        Frame p = parent.GetFrame();
        Vector2 parentMin = -p.Pivot * p.Size;
        Vector2 aMin = parentMin + _anchorMin * p.Size, aMax = parentMin + _anchorMax * p.Size;
        return aMin + (aMax - aMin) * _pivot;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in this rectangle's units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Frame f = GetFrame();
        return new Vector2(f.Scale.X != 0 ? (screenPoint.X - f.Origin.X) / f.Scale.X : 0f,
            f.Scale.Y != 0 ? (screenPoint.Y - f.Origin.Y) / f.Scale.Y : 0f);
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        Frame f = GetFrame();
        return f.Origin + local * f.Scale;
    }

    // ---------------------------------------------------------------- setting up

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        RectTransform parent = Parent;
        float parentSize = parent == null ? 0f : (axis == 0 ? parent.Size.X : parent.Size.Y);
        Vector2 d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors to one point of the parent (and uses it as pivot), at an offset and with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>Anchors to an area of the parent, with margins in from its edges.</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        return this;
    }

    public override string ToString() => $"{Name} (RectTransform {ScreenRect})";
}
