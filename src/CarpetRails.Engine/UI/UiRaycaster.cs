using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>
/// Finds the UI elements under a screen point: every enabled raycast-target graphic whose rectangle holds
/// the point, inside every mask above it and under no group that lets the pointer through. The result is
/// top-most first: higher canvas layers first, and inside a layer what paints later first.
/// </summary>
public static class UiRaycaster
{
    public static List<RaycastResult> RaycastAll(World world, Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(world, screenPoint, results);
        return results;
    }

    [ThreadStatic] private static List<UiLayer> _layers;
    [ThreadStatic] private static List<RaycastResult> _scratch;

    public static void RaycastAll(World world, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        int depth = 0;
        // Asked every frame (is the pointer over the UI?), so the layer list is kept rather than made anew.
        List<UiLayer> layers = _layers is { Count: 0 } kept ? kept : new List<UiLayer>();
        _layers = null;
        UiTree.Layers(world, layers);
        foreach (UiLayer layer in layers)
        {
            if (!UiTree.BlocksRaycastsFromAbove(layer.Root.GameObject)) continue;
            Visit(layer.Root, layer.Root.GetFrame(), screenPoint, results, ref depth, true);
        }
        layers.Clear();
        _layers = layers;
        results.Reverse();
    }

    /// <summary>The top-most element under the point, or an invalid result.</summary>
    public static RaycastResult RaycastTop(World world, Vector2 screenPoint)
    {
        List<RaycastResult> all = Scratch();
        RaycastAll(world, screenPoint, all);
        RaycastResult top = all.Count > 0 ? all[0] : default;
        Return(all);
        return top;
    }

    /// <summary>Whether anything of the UI takes the pointer at the point.</summary>
    public static bool Hits(World world, Vector2 screenPoint)
    {
        List<RaycastResult> all = Scratch();
        RaycastAll(world, screenPoint, all);
        bool hit = all.Count > 0;
        Return(all);
        return hit;
    }

    // A list lent for one query; a query made from inside another (a handler asking again) gets a new one.
    private static List<RaycastResult> Scratch()
    {
        List<RaycastResult> list = _scratch ?? new List<RaycastResult>();
        _scratch = null;
        return list;
    }

    private static void Return(List<RaycastResult> list)
    {
        list.Clear();
        _scratch = list;
    }

    private static void Visit(RectTransform rt, in RectTransform.Frame frame, Vector2 p, List<RaycastResult> results, ref int depth, bool isLayerRoot)
    {
        GameObject go = rt.GameObject;
        if (!UiTree.IsLive(go)) return;
        // A nested canvas of its own sorting is a layer of its own; a switched-off one hides what it holds.
        if (!isLayerRoot && go.GetComponent<Canvas>() is { } nested && (nested.OverrideSorting || !nested.Enabled)) return;
        for (int ic = 0; ic < go.Components.Count; ic++)
        {
            Component c = go.Components[ic];
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return;
        }

        Rect rect = frame.ScreenRect;
        bool inside = rect.Contains(p);
        for (int ic = 0; ic < go.Components.Count; ic++)
        {
            Component c = go.Components[ic];
            if (c is Graphic { RaycastTarget: true, Enabled: true } g && !g.IsDestroyed && inside && g.IsRaycastLocationValid(p))
                results.Add(new RaycastResult(go, g, p, depth++));
        }
        // A mask lets nothing of its subtree be hit outside it.
        if (!inside && go.GetComponent<RectMask2D>() is { Enabled: true }) return;
        for (int ichild = 0; ichild < go.Transform.Children.Count; ichild++)
        {
            Transform child = go.Transform.Children[ichild];
            if (child.GameObject.GetComponent<RectTransform>() is { } crt) Visit(crt, crt.FrameIn(frame), p, results, ref depth, false);
        }
    }
}
