namespace CarpetRails.Engine.UI;

/// <summary>
/// Walks the world's canvases in paint order and fills the frame's draw list. Root canvases and canvases that
/// override sorting are layers, painted in increasing sorting order (ties keep creation order); inside a
/// layer an element paints before its children and children paint in sibling order.
/// </summary>
public static class UiRenderer
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, UiDrawList> Lists = new();
    [ThreadStatic] private static List<UiLayer> _layers;

    /// <summary>Brings layouts up to date and returns this frame's draw list (reused from frame to frame).</summary>
    public static UiDrawList BuildDrawList(World world)
    {
        UiDrawList list = Lists.GetValue(world, _ => new UiDrawList());
        list.Clear();
        LayoutSystem.UpdateAll(world);
        List<UiLayer> layers = _layers ??= new List<UiLayer>();
        UiTree.Layers(world, layers);
        foreach (UiLayer layer in layers)
            PaintSubtree(list, layer.Root, layer.Root.GetFrame(), layer.Alpha, isLayerRoot: true);
        layers.Clear();
        return list;
    }

    private static void PaintSubtree(UiDrawList list, RectTransform rt, in RectTransform.Frame frame, float alpha, bool isLayerRoot)
    {
        GameObject go = rt.GameObject;
        if (!UiTree.IsLive(go)) return;
        // A nested canvas of its own sorting is a layer of its own; a switched-off one hides what it holds.
        if (!isLayerRoot && go.GetComponent<Canvas>() is { } nested && (nested.OverrideSorting || !nested.Enabled)) return;
        alpha = UiTree.GroupAlpha(go, alpha);
        if (alpha <= 0f) return;

        Rect screen = frame.ScreenRect;
        var ctx = new UiPaintContext(screen, frame.Scale, alpha);
        for (int ic = 0; ic < go.Components.Count; ic++)
        {
            Component c = go.Components[ic];
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) g.Paint(list, ctx);
        }

        bool masks = go.GetComponent<RectMask2D>() is { Enabled: true };
        if (masks)
        {
            list.PushScissor(screen);
            // Nothing inside an empty clip can show.
            if (list.CurrentClip is { } clip && (clip.Width <= 0f || clip.Height <= 0f)) { list.PopScissor(); return; }
        }
        for (int ichild = 0; ichild < go.Transform.Children.Count; ichild++)
        {
            Transform child = go.Transform.Children[ichild];
            if (child.GameObject.GetComponent<RectTransform>() is { } crt) PaintSubtree(list, crt, crt.FrameIn(frame), alpha, false);
        }
        if (masks) list.PopScissor();
    }
}
