namespace CarpetRails.Engine.UI;

/// <summary>A canvas painted as one layer: its root rectangle and the fade of the groups above it.</summary>
public readonly record struct UiLayer(Canvas Canvas, RectTransform Root, float Alpha);

/// <summary>How the UI hierarchy is read for painting, hit testing and layout.</summary>
internal static class UiTree
{
    /// <summary>Active, and neither destroyed nor about to be at the end of this frame.</summary>
    public static bool IsLive(GameObject go) => go.ActiveInHierarchy && !go.IsDestroyed && !go.DestroyPending;

    public static float GroupAlpha(GameObject go, float alpha)
    {
        for (int ic = 0; ic < go.Components.Count; ic++)
        {
            Component c = go.Components[ic];
            if (c is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        return alpha;
    }

    /// <summary>The canvas layers of the world from the bottom one to the top one.</summary>
    public static List<UiLayer> Layers(World world)
    {
        var result = new List<UiLayer>();
        Layers(world, result);
        return result;
    }

    [ThreadStatic] private static List<(UiLayer layer, long order)> _layers;
    private static readonly Comparison<(UiLayer layer, long order)> PaintOrder = static (a, b) =>
    {
        int c = a.layer.Canvas.SortingOrder.CompareTo(b.layer.Canvas.SortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    /// <summary>The same into a list of the caller's (cleared first), for painting and hit tests every frame.</summary>
    public static void Layers(World world, List<UiLayer> result)
    {
        result.Clear();
        List<(UiLayer layer, long order)> layers = _layers ??= new List<(UiLayer layer, long order)>();
        layers.Clear();
        IReadOnlyList<Canvas> live = Canvas.LiveCanvases(world);
        for (int ic = 0; ic < live.Count; ic++)
        {
            Canvas canvas = live[ic];
            if (!canvas.Enabled || !IsLive(canvas.GameObject)) continue;
            RectTransform rt = canvas.RectTransform;
            if (rt == null) continue;
            if (canvas.IsRootCanvas) layers.Add((new UiLayer(canvas, rt, 1f), canvas.CreationOrder));
            else if (canvas.OverrideSorting && AncestorAlpha(canvas.GameObject) is var alpha && alpha > 0f && !UnderDisabledCanvas(canvas))
                layers.Add((new UiLayer(canvas, rt, alpha), canvas.CreationOrder));
        }
        layers.Sort(PaintOrder);
        foreach ((UiLayer layer, long _) in layers) result.Add(layer);
        layers.Clear();
    }

    /// <summary>Whether a nested canvas sits under a switched-off canvas, which hides all it holds.</summary>
    private static bool UnderDisabledCanvas(Canvas canvas)
    {
        for (Transform t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }

    /// <summary>False when a canvas group above the object lets the pointer through.</summary>
    public static bool BlocksRaycastsFromAbove(GameObject go)
    {
        for (Transform t = go.Transform.Parent; t != null; t = t.Parent)
        {
            for (int ic = 0; ic < t.GameObject.Components.Count; ic++)
            {
                Component c = t.GameObject.Components[ic];
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.BlocksRaycasts) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>False when a canvas group on the object or above it stops interaction.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (Transform t = go.Transform; t != null; t = t.Parent)
        {
            for (int ic = 0; ic < t.GameObject.Components.Count; ic++)
            {
                Component c = t.GameObject.Components[ic];
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>The fade of the canvas groups strictly above an object.</summary>
    public static float AncestorAlpha(GameObject go)
    {
        var chain = new List<GameObject>();
        for (Transform t = go.Transform.Parent; t != null; t = t.Parent) chain.Add(t.GameObject);
        float alpha = 1f;
        for (int i = chain.Count - 1; i >= 0; i--) alpha = GroupAlpha(chain[i], alpha);
        return alpha;
    }
}
