using System.Numerics;

namespace CarpetRails.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a user interface on the screen. It scales with the window from a reference resolution, so a
/// layout made for 1920 × 1080 looks the same at any size; the blend picks how much the width (0) or the
/// height (1) decides. Canvases draw in increasing sorting order; inside one, later siblings draw on top.
/// A canvas below another one that overrides sorting draws as its own layer (pop-ups over everything).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;
    public int SortingOrder { get; set; }
    /// <summary>For a canvas inside another: draw as a layer of its own at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>A canvas with no UI rectangle above it.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>The canvas that places this one on the screen.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
            InputState input = GameObject.World.Input;
            float w = MathF.Log2(input.ScreenWidth / MathF.Max(1f, ReferenceResolution.X));
            float h = MathF.Log2(input.ScreenHeight / MathF.Max(1f, ReferenceResolution.Y));
            return MathF.Pow(2f, w + (h - w) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<Canvas>> Live = new();

    /// <summary>The enabled canvases on active objects of a world, in creation order.</summary>
    internal static IReadOnlyList<Canvas> LiveCanvases(World world) =>
        Live.TryGetValue(world, out List<Canvas> list) ? list : Array.Empty<Canvas>();

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        List<Canvas> list = Live.GetValue(GameObject.World, _ => new List<Canvas>());
        int i = list.Count;
        while (i > 0 && list[i - 1].CreationOrder > CreationOrder) i--;
        list.Insert(i, this);
    }

    protected override void OnDisable()
    {
        if (Live.TryGetValue(GameObject.World, out List<Canvas> list)) list.Remove(this);
    }

    /// <summary>Makes sure the world has an event system, so a canvas built on its own still answers the pointer.</summary>
    protected override void Start()
    {
        if (IsRootCanvas && GameObject.World.FindObjectOfType<EventSystem>(includeInactive: true) == null)
            new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>Brings every layout of the world up to date now, for code that reads sizes right after building.</summary>
    public static void ForceUpdateCanvases() => LayoutSystem.UpdateAll(World.Current);
}

/// <summary>Fades a whole subtree and can make it ignore the pointer or stop reacting.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When set, groups further up no longer affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips its descendants to its own rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>();
}
