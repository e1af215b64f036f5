namespace CarpetRails.Engine.UI;

/// <summary>
/// Walks the world's canvases in paint order and fills the frame's draw list. Root canvases and canvases that
/// override sorting are layers, painted in increasing sorting order (ties keep creation order); inside a
/// layer an element paints before its children and children paint in sibling order.
/// </summary>
public static class UiRenderer
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, UiDrawList> Lists = new();

    /// <summary>Brings layouts up to date and returns this frame's draw list (reused from frame to frame).</summary>
    public static UiDrawList BuildDrawList(World world)
    {
        UiDrawList list = Lists.GetValue(world, _ => new UiDrawList());
        list.Clear();
        LayoutSystem.UpdateAll(world);
        foreach (UiLayer layer in UiTree.Layers(world))
            PaintSubtree(list, layer.Root, layer.Alpha, isLayerRoot: true);
        return list;
    }

    private static void PaintSubtree(UiDrawList list, RectTransform rt, float alpha, bool isLayerRoot)
    {
        GameObject go = rt.GameObject;
        if (!UiTree.IsLive(go)) return;
        if (!isLayerRoot && go.GetComponent<Canvas>() is { OverrideSorting: true, Enabled: true }) return;
        alpha = UiTree.GroupAlpha(go, alpha);
        if (alpha <= 0f) return;

        RectTransform.Frame frame = rt.GetFrame();
        Rect screen = frame.ScreenRect;
        var ctx = new UiPaintContext(screen, frame.Scale, alpha);
        foreach (Component c in go.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) g.Paint(list, ctx);

        bool masks = go.GetComponent<RectMask2D>() is { Enabled: true };
        if (masks)
        {
            list.PushScissor(screen);
            // Nothing inside an empty clip can show.
            if (list.CurrentClip is { } clip && (clip.Width <= 0f || clip.Height <= 0f)) { list.PopScissor(); return; }
        }
        foreach (Transform child in go.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } crt) PaintSubtree(list, crt, alpha, false);
        if (masks) list.PopScissor();
    }
}
