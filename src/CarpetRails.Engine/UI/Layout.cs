using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>Inner margins of a container, in canvas units.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
    public static RectOffset All(int n) => new(n, n, n, n);
}

/// <summary>What an element asks of the layout group it sits in; -1 leaves a value to the element's content.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content: the preferred size of its layout group or its graphic.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;
}

/// <summary>Places the children of its rectangle; the layout system runs it before every paint and hit test.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The children it places: active ones that do not ask to be left out.</summary>
    protected internal List<RectTransform> LayoutChildren() => LayoutChildren(null);

    /// <summary>The same, in a list the pass lends and takes back when it ends, so a layout every frame makes no garbage.</summary>
    protected internal List<RectTransform> LayoutChildren(LayoutPass pass)
    {
        List<RectTransform> list = pass?.RentChildren() ?? new List<RectTransform>();
        for (int it = 0; it < Transform.Children.Count; it++)
        {
            Transform t = Transform.Children[it];
            GameObject go = t.GameObject;
            if (!UiTree.IsLive(go)) continue;
            if (go.GetComponent<RectTransform>() is not { } rt) continue;
            if (go.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>The size this group needs for its children, on one axis.</summary>
    protected internal abstract float Preferred(int axis, LayoutPass pass);
    protected internal virtual float Min(int axis, LayoutPass pass) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Sets the rectangles of the children inside this one's current size.</summary>
    protected internal abstract void Arrange(LayoutPass pass);

    /// <summary>Places a child by its inset from the parent's left and top edges.</summary>
    protected static void Place(RectTransform child, float left, float top, Vector2 size)
    {
        child.IgnoreTransformWrite();
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner) child.AnchorMin = corner;
        if (child.AnchorMax != corner) child.AnchorMax = corner;
        Vector2 pivot = child.Pivot;
        var pos = new Vector2(left + size.X * pivot.X, -(top + size.Y * (1f - pivot.Y)));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
        if (child.SizeDelta != size) child.SizeDelta = size;
    }

    /// <summary>Where a block of a size starts inside the space left by the padding, by the alignment.</summary>
    protected float AlignedStart(int axis, float blockSize, float available)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float k = axis == 0 ? col * 0.5f : row * 0.5f;
        float start = axis == 0 ? Padding.Left : Padding.Top;
        return start + (available - blockSize) * k;
    }
}

/// <summary>A row or a column of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>The group sets the children's widths (to their preferred width, and flexible ones share what is left).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>Every child takes a share of the space left over.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private int Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float ChildSize(RectTransform c, int axis, LayoutPass pass) =>
        Controls(axis) ? pass.Preferred(c, axis) : (axis == 0 ? c.Size.X : c.Size.Y);

    protected internal override float Preferred(int axis, LayoutPass pass)
    {
        List<RectTransform> kids = LayoutChildren(pass);
        float total = 0f;
        if (axis == MainAxis)
        {
            foreach (RectTransform c in kids) total += ChildSize(c, axis, pass);
            total += Spacing * Math.Max(0, kids.Count - 1);
        }
        else
        {
            foreach (RectTransform c in kids) total = MathF.Max(total, ChildSize(c, axis, pass));
        }
        return total + Pad(axis);
    }

    protected internal override void Arrange(LayoutPass pass)
    {
        List<RectTransform> kids = LayoutChildren(pass);
        if (kids.Count == 0) return;
        if (ReverseArrangement) kids.Reverse();
        Vector2 own = RectTransform.Size;
        int main = MainAxis, cross = 1 - main;
        float mainAvail = (main == 0 ? own.X : own.Y) - Pad(main);
        float crossAvail = (cross == 0 ? own.X : own.Y) - Pad(cross);

        float[] sizes = pass.RentFloats(kids.Count);
        float[] flex = pass.RentFloats(kids.Count);
        float used = Spacing * (kids.Count - 1), totalFlex = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = ChildSize(kids[i], main, pass);
            flex[i] = MathF.Max(pass.Flexible(kids[i], main), Expands(main) ? 1f : 0f);
            used += sizes[i];
            totalFlex += flex[i];
        }
        float surplus = mainAvail - used;
        float[] slots = pass.RentFloats(kids.Count);
        Array.Copy(sizes, slots, kids.Count);
        if (surplus > 0f && totalFlex > 0f)
        {
            for (int i = 0; i < kids.Count; i++) slots[i] += surplus * flex[i] / totalFlex;
            if (Controls(main)) Array.Copy(slots, sizes, kids.Count);
        }
        float slotsTotal = 0f;
        for (int i = 0; i < kids.Count; i++) slotsTotal += slots[i];
        float blockMain = Spacing * (kids.Count - 1) + slotsTotal;
        float pos = AlignedStart(main, blockMain, mainAvail);

        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform c = kids[i];
            float crossSize;
            if (Controls(cross))
            {
                bool grow = Expands(cross) || pass.Flexible(c, cross) > 0f;
                crossSize = grow ? crossAvail : MathF.Min(pass.Preferred(c, cross), MathF.Max(crossAvail, pass.Min(c, cross)));
            }
            else crossSize = cross == 0 ? c.Size.X : c.Size.Y;
            float crossPos = AlignedStart(cross, crossSize, crossAvail);
            // A child narrower than its slot sits in it by the alignment.
            float inSlot = (slots[i] - sizes[i]) * AlignmentFraction(main);
            float mainPos = pos + inSlot;
            if (main == 0) Place(c, mainPos, crossPos, new Vector2(sizes[i], crossSize));
            else Place(c, crossPos, mainPos, new Vector2(crossSize, sizes[i]));
            pos += slots[i] + Spacing;
        }
    }

    private float AlignmentFraction(int axis)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        return (axis == 0 ? col : row) * 0.5f;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private (int cols, int rows) Grid(int count, float width)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                int fixedRows = Math.Max(1, ConstraintCount);
                cols = (count + fixedRows - 1) / fixedRows;
                break;
            default:
                float inner = width - Padding.Horizontal + Spacing.X;
                cols = Math.Max(1, (int)MathF.Floor((inner + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
                break;
        }
        cols = Math.Min(cols, count);
        return (cols, (count + cols - 1) / cols);
    }

    protected internal override float Preferred(int axis, LayoutPass pass)
    {
        int n = LayoutChildren(pass).Count;
        (int cols, int rows) = axis == 0 && Constraint == GridConstraint.Flexible
            ? ((int)MathF.Ceiling(MathF.Sqrt(n)), 0)
            : Grid(n, RectTransform.Size.X);
        if (axis == 0) return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    protected internal override void Arrange(LayoutPass pass)
    {
        List<RectTransform> kids = LayoutChildren(pass);
        Vector2 own = RectTransform.Size;
        (int cols, int rows) = Grid(kids.Count, own.X);
        if (cols == 0) return;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = AlignedStart(0, blockW, own.X - Padding.Horizontal);
        float y0 = AlignedStart(1, blockH, own.Y - Padding.Vertical);
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>One run of the layout over a tree, remembering the sizes it has worked out.</summary>
public sealed class LayoutPass
{
    private readonly Dictionary<(RectTransform, int), float> _preferred = new();
    // Lists and arrays lent to the groups during one run; a pass that is run again lends the same ones.
    private readonly List<List<RectTransform>> _lists = new();
    private readonly List<float[]> _floats = new();
    private int _listsLent, _floatsLent;

    internal List<RectTransform> RentChildren()
    {
        if (_listsLent == _lists.Count) _lists.Add(new List<RectTransform>());
        List<RectTransform> list = _lists[_listsLent++];
        list.Clear();
        return list;
    }

    /// <summary>A zeroed array of at least <paramref name="count"/> floats, for this run only.</summary>
    internal float[] RentFloats(int count)
    {
        if (_floatsLent == _floats.Count) _floats.Add(Array.Empty<float>());
        float[] a = _floats[_floatsLent];
        if (a.Length < count) _floats[_floatsLent] = a = new float[Math.Max(count, a.Length * 2)];
        else Array.Clear(a);
        _floatsLent++;
        return a;
    }

    /// <summary>Forgets the sizes of the last run and takes back what it lent, so the pass can run again.</summary>
    internal LayoutPass Reset()
    {
        _preferred.Clear();
        _listsLent = _floatsLent = 0;
        return this;
    }

    public float Preferred(RectTransform rt, int axis)
    {
        if (_preferred.TryGetValue((rt, axis), out float v)) return v;
        v = ComputePreferred(rt, axis);
        _preferred[(rt, axis)] = v;
        return v;
    }

    private float ComputePreferred(RectTransform rt, int axis)
    {
        GameObject go = rt.GameObject;
        if (go.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0f) return MathF.Max(p, Min(rt, axis));
        }
        float content = -1f;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group) content = group.Preferred(axis, this);
        else
        {
            for (int ic = 0; ic < go.Components.Count; ic++)
            {
                Component c = go.Components[ic];
                if (c is Graphic { Enabled: true } g)
                {
                    Vector2 s = g.PreferredSize;
                    content = MathF.Max(content, axis == 0 ? s.X : s.Y);
                }
            }
        }
        if (content < 0f) content = axis == 0 ? rt.Size.X : rt.Size.Y;
        return MathF.Max(content, Min(rt, axis));
    }

    public float Min(RectTransform rt, int axis)
    {
        GameObject go = rt.GameObject;
        if (go.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            float m = axis == 0 ? le.MinWidth : le.MinHeight;
            if (m >= 0f) return m;
        }
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group) return group.Min(axis, this);
        return 0f;
    }

    public float Flexible(RectTransform rt, int axis)
    {
        if (rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true } le)
            return MathF.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
        return 0f;
    }

    /// <summary>Sizes and places a tree from the top: fitters set their own size, then groups place their children.</summary>
    internal void Run(RectTransform rt)
    {
        GameObject go = rt.GameObject;
        if (!UiTree.IsLive(go)) return;
        if (go.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter) ApplyFitter(rt, fitter);
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group) group.Arrange(this);
        for (int ichild = 0; ichild < go.Transform.Children.Count; ichild++)
        {
            Transform child = go.Transform.Children[ichild];
            if (child.GameObject.GetComponent<RectTransform>() is { } crt) Run(crt);
        }
    }

    private void ApplyFitter(RectTransform rt, ContentSizeFitter f)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            FitMode mode = axis == 0 ? f.HorizontalFit : f.VerticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float size = mode == FitMode.MinSize ? Min(rt, axis) : Preferred(rt, axis);
            float now = axis == 0 ? rt.Size.X : rt.Size.Y;
            if (MathF.Abs(size - now) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}

/// <summary>Brings the layouts of the world's canvases up to date; painting and the event system call it each frame.</summary>
public static class LayoutSystem
{
    [ThreadStatic] private static LayoutPass _pass;
    [ThreadStatic] private static List<Canvas> _canvases;

    public static void UpdateAll(World world)
    {
        // A copy: a layout may switch a canvas on or off.
        List<Canvas> canvases = _canvases ??= new List<Canvas>();
        canvases.Clear();
        IReadOnlyList<Canvas> live = Canvas.LiveCanvases(world);
        for (int i = 0; i < live.Count; i++) canvases.Add(live[i]);
        foreach (Canvas canvas in canvases)
        {
            if (!UiTree.IsLive(canvas.GameObject) || !canvas.IsRootCanvas || canvas.RectTransform == null) continue;
            (_pass ??= new LayoutPass()).Reset().Run(canvas.RectTransform);
        }
        canvases.Clear();
    }

    /// <summary>Lays out one subtree now, for code that reads sizes right after changing its content.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        // Scroll views ask for this every frame: the pass is kept, unless a rebuild asks for another inside it.
        LayoutPass pass = _rebuildPass ?? new LayoutPass();
        _rebuildPass = null;
        try { pass.Reset().Run(root); }
        finally { _rebuildPass = pass; }
    }

    [ThreadStatic] private static LayoutPass _rebuildPass;
}
