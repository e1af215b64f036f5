/*
 * Assembles ready-made controls (panels, buttons, sliders, scroll views and the like) from plain
 * objects, images and labels, with colours and sizes read from a UiStyle. The control builders
 * start from Element, which makes a rectangle under the given parent, then add backgrounds and
 * child parts, and hand those parts to the control component. A null style falls back to the
 * shared UiStyle.Default. Starting values go in after the parts are assigned, because setting them
 * may need to update those parts. The container helpers at the end empty and refill a parent at
 * run time.
 */
using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>The colours and sizes the ready-made controls are built with.</summary>
public sealed class UiStyle
{
    public Color Panel { get; set; } = Color.Hex("#FFF4E0");
    public Color PanelOutline { get; set; } = Color.Hex("#C98B5A80");
    /// <summary>
    /// Also colours the slider's handle and the dropdown's arrow, so a change here reaches beyond
    /// buttons.
    /// </summary>
    public Color Button { get; set; } = Color.Hex("#F2994A");
    public Color ButtonText { get; set; } = Color.Hex("#FFFFFF");
    public Color Text { get; set; } = Color.Hex("#5B3A29");
    public Color Accent { get; set; } = Color.Hex("#6FCF97");
    public Color Track { get; set; } = Color.Hex("#E8D2B8");
    public Color Field { get; set; } = Color.Hex("#FFFFFF");
    /// <summary>
    /// Repeats the digits of Text with 80 added, but the two are separate values: changing Text
    /// does not change this one.
    /// </summary>
    public Color Placeholder { get; set; } = Color.Hex("#5B3A2980");
    public float FontSize { get; set; } = 30f;
    public float CornerRadius { get; set; } = 16f;
    public float Outline { get; set; } = 3f;

    /// <summary>
    /// One shared instance with settable properties. The builders read a style only while building,
    /// so a change here affects controls built later without a style of their own, not those
    /// already on screen.
    /// </summary>
    public static UiStyle Default { get; } = new();

    /// <summary>Button tints that read well on a warm, saturated button.</summary>
    public ColorBlock ButtonColors
    {
        get
        {
            // Only the three states set below differ from ColorBlock.Default; the rest of the
            // block keeps its values.
            ColorBlock c = ColorBlock.Default;
            c.Highlighted = new Color(1.08f, 1.06f, 1.02f);
            c.Pressed = new Color(0.82f, 0.78f, 0.74f);
            c.Disabled = new Color(0.72f, 0.7f, 0.68f, 0.6f);
            return c;
        }
    }
}

/// <summary>Builds UI objects and the ready-made controls, the way a scene's authored UI is put together.</summary>
public static class UiFactory
{
    /// <summary>An empty element (a rectangle) under a parent.</summary>
    public static GameObject Element(string name, RectTransform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        // With a null parent the new object is simply left without one.
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The builders call this on objects that came from Element, which has already added the
    /// RectTransform.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>();
    public static RectTransform Rect(this Component c) => c.GameObject.GetComponent<RectTransform>();

    /// <summary>A screen canvas scaled from 1920 × 1080.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// Drawn on the first read of ArrowDown and then kept, so all dropdowns share one sprite and
    /// one texture; changing its pixels would change every arrow.
    /// </summary>
    private static readonly Lazy<Sprite> ArrowSprite = new(() => new Sprite(DrawArrow(), name: "Arrow Down"));

    /// <summary>A soft downward triangle, white so an image tints it.</summary>
    public static Sprite ArrowDown => ArrowSprite.Value;

    private static Texture2D DrawArrow()
    {
        const int w = 48, h = 32;
        var tex = new Texture2D(w, h, "Arrow Down");
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Inside when below both slanted edges from the top corners to the bottom middle (row 0 is the bottom).
            float px = x + 0.5f, py = y + 0.5f;
            // Half the triangle's width at this row: 0 at py = 2 and 22 at py = 30, which leaves a
            // 2-pixel margin on all sides. Row 16 has py = 16.5, giving 14.5 / 28 * 22, about
            // 11.39.
            float half = (py - 2f) / (h - 4f) * (w * 0.5f - 2f);
            // How far the pixel centre lies inside the nearest edge, negative when outside. The
            // slanted edges are measured along the row, not at right angles to the slope.
            float inside = MathF.Min(half - MathF.Abs(px - w * 0.5f), MathF.Min(py - 2f, h - 2f - py));
            // Adding 0.5 makes a one-pixel ramp centred on the edge, which smooths it. In row 16,
            // x = 24 is about 10.89 inside and gets alpha 1, x = 35 is about 0.11 outside and gets
            // roughly 0.39, and x = 36 gets 0.
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(inside + 0.5f, 0f, 1f)));
        }
        tex.Apply();
        return tex;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rounded, outlined panel with a soft shadow.</summary>
    public static Image Panel(RectTransform parent, UiStyle style = null, string name = "Panel")
    {
        style ??= UiStyle.Default;
        Image img = Element(name, parent).AddComponent<Image>();
        img.Color = style.Panel;
        img.CornerRadius = style.CornerRadius;
        img.OutlineWidth = style.Outline;
        img.OutlineColor = style.PanelOutline;
        // Y grows upwards, so a negative offset drops the shadow below the panel.
        img.ShadowOffset = new Vector2(0f, -6f);
        return img;
    }

    /// <summary>
    /// The Text constructor turns RaycastTarget off, so a label added to a control does not take
    /// the pointer from it. Wrapping stays on by default; callers that need a single line switch to
    /// Overflow themselves.
    /// </summary>
    public static Text Label(RectTransform parent, string text, UiStyle style = null, TextAnchor alignment = TextAnchor.MiddleLeft, float? fontSize = null, string name = "Label")
    {
        style ??= UiStyle.Default;
        Text t = Element(name, parent).AddComponent<Text>();
        t.Content = text;
        // Only null falls back to the style's size; an explicit 0 is kept.
        t.FontSize = fontSize ?? style.FontSize;
        t.Color = style.Text;
        t.Alignment = alignment;
        return t;
    }

    public static Button Button(RectTransform parent, string label, UiStyle style = null, string name = null)
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name ?? $"Button {label}", parent);
        go.Rect().SizeDelta = new Vector2(240f, 72f);
        Image bg = go.AddComponent<Image>();
        bg.Color = style.Button;
        bg.CornerRadius = style.CornerRadius;
        bg.ShadowOffset = new Vector2(0f, -5f);
        Button b = go.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = style.ButtonColors;
        Text t = Label(go.Rect(), label, style, TextAnchor.MiddleCenter, name: "Text");
        // Has to follow Label, which has just set the style's ordinary text colour.
        t.Color = style.ButtonText;
        t.Rect().Stretch(8f, 4f, 8f, 4f);
        t.ShadowOffset = new Vector2(0f, -2f);
        return b;
    }

    public static Toggle Toggle(RectTransform parent, string label, bool isOn, UiStyle style = null, string name = null)
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name ?? $"Toggle {label}", parent);
        go.Rect().SizeDelta = new Vector2(320f, 60f);
        // An invisible image over the whole 320 by 60 area, so that the pointer also catches on
        // the label and the gap, where nothing else is a raycast target. Its zero alpha means
        // UiDrawList would drop the fill.
        Image hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        Toggle toggle = go.AddComponent<Toggle>();

        Image box = FieldBackground(Element("Background", go.Rect()), style);
        box.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        Image check = Element("Checkmark", box.Rect()).AddComponent<Image>();
        // An inset of 10 on each side leaves a 32-unit mark in the 52-unit box.
        check.Rect().Stretch(10f, 10f, 10f, 10f);
        check.Color = style.Accent;
        check.CornerRadius = 7f;
        check.RaycastTarget = false;

        Text t = Label(go.Rect(), label, style, name: "Label");
        // The box takes the first 52 units, so starting at 68 leaves a gap of 16.
        t.Rect().Stretch(68f, 0f, 0f, 0f);
        toggle.TargetGraphic = box;
        // Assigning the graphic hides it, because the new toggle is still off. This matters when
        // isOn is false: the next call then finds no change and returns before touching the check
        // mark.
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider Slider(RectTransform parent, float min, float max, float value, UiStyle style = null, string name = "Slider")
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name, parent);
        go.Rect().SizeDelta = new Vector2(400f, 48f);
        // Transparent catcher for the pointer across the full slider; the track and fill below are
        // turned off as targets.
        Image hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        Image track = Element("Background", go.Rect()).AddComponent<Image>();
        // The anchors span the parent's width, so the 0 is extra width on top of that, while 16 is
        // the full height.
        track.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 16f));
        track.Color = style.Track;
        track.CornerRadius = 8f;
        track.RaycastTarget = false;

        // The fill runs along the same inset as the handle, so it ends under the handle's centre; it reaches
        // back to the track's start on its own.
        RectTransform fillArea = Element("Fill Area", go.Rect()).Rect().Stretch(20f, 16f, 20f, 16f);
        Image fill = Element("Fill", fillArea).AddComponent<Image>();
        // The -20 cancels the area's left inset. In a 400-wide slider the area runs from 20 to
        // 380, while the fill starts at 0.
        fill.Rect().Stretch(-20f, 0f, 0f, 0f);
        fill.Color = style.Accent;
        fill.CornerRadius = 8f;
        fill.RaycastTarget = false;

        // The inset of 20 is half the handle's width of 40, so with its centre at either end of
        // the area the handle still lies within the slider. Change the handle width, both areas'
        // insets and the fill's -20 together.
        RectTransform handleArea = Element("Handle Slide Area", go.Rect()).Rect().Stretch(20f, 0f, 20f, 0f);
        Image handle = Element("Handle", handleArea).AddComponent<Image>();
        handle.Rect().SizeDelta = new Vector2(40f, 0f);
        handle.Color = style.Button;
        handle.CornerRadius = 20f;
        handle.OutlineWidth = style.Outline;
        handle.OutlineColor = Color.White;

        Slider s = go.AddComponent<Slider>();
        s.FillRect = fill.Rect();
        s.HandleRect = handle.Rect();
        s.TargetGraphic = handle;
        s.MinValue = min;
        s.MaxValue = max;
        // Comes after the range and both rectangles, so the value is placed against this min and
        // max and not the slider's defaults.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>The white, outlined, rounded face of fields and boxes.</summary>
    private static Image FieldBackground(GameObject go, UiStyle style)
    {
        // The radius is fixed at 12 here and does not follow style.CornerRadius.
        Image bg = go.AddComponent<Image>();
        bg.Color = style.Field;
        bg.CornerRadius = 12f;
        bg.OutlineWidth = style.Outline;
        bg.OutlineColor = style.PanelOutline;
        return bg;
    }

    public static Dropdown Dropdown(RectTransform parent, IEnumerable<string> options, UiStyle style = null, string name = "Dropdown")
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name, parent);
        go.Rect().SizeDelta = new Vector2(360f, 64f);
        Image bg = FieldBackground(go, style);
        Dropdown d = go.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        Text caption = Label(go.Rect(), "", style, name: "Label");
        // The 64 kept free on the right holds the arrow, 30 wide and 18 from the edge, plus a gap
        // of 16.
        caption.Rect().Stretch(20f, 0f, 64f, 0f);
        // Keeps a long option on one line instead of wrapping it out of the 64-high box.
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Image arrow = Element("Arrow", go.Rect()).AddComponent<Image>();
        arrow.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(30f, 20f));
        arrow.Sprite = ArrowDown;
        arrow.Color = style.Button;
        arrow.RaycastTarget = false;
        d.CaptionText = caption;
        d.ItemFontSize = style.FontSize * 0.9f;
        d.ItemTextColor = style.Text;
        d.ListColor = style.Panel;
        d.ItemColor = style.Panel;
        d.AddOptions(options);
        return d;
    }

    public static InputField InputField(RectTransform parent, string placeholder, UiStyle style = null, string name = "InputField")
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name, parent);
        go.Rect().SizeDelta = new Vector2(360f, 64f);
        Image bg = FieldBackground(go, style);

        RectTransform area = Element("Text Area", go.Rect()).Rect().Stretch(18f, 6f, 18f, 6f);
        // The hint and the text do not wrap, so long content runs past the area; the mask cuts it
        // off at the area's edge.
        area.GameObject.AddComponent<RectMask2D>();
        Text hint = Label(area, placeholder, style, name: "Placeholder");
        hint.Rect().Stretch();
        // Replaces the text colour that Label has just set.
        hint.Color = style.Placeholder;
        hint.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Text text = Label(area, "", style, name: "Text");
        text.Rect().Stretch();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        InputField field = go.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = style.Text;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>A scroll view: a masked viewport filling it and a content rectangle anchored to the viewport's top-left.</summary>
    public static ScrollRect ScrollView(RectTransform parent, bool horizontal, bool vertical, UiStyle style = null, string name = "Scroll View")
    {
        style ??= UiStyle.Default;
        GameObject go = Element(name, parent);
        go.Rect().SizeDelta = new Vector2(400f, 300f);
        Image bg = go.AddComponent<Image>();
        bg.Color = style.Track;
        bg.CornerRadius = style.CornerRadius;
        RectTransform viewport = Element("Viewport", go.Rect()).Rect().Stretch(8f, 8f, 8f, 8f);
        viewport.GameObject.AddComponent<RectMask2D>();
        RectTransform content = Element("Content", viewport).Rect();
        // Stays in force only when both directions scroll: a fixed 400 by 300 that the caller can
        // resize.
        content.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 300f));
        // Without horizontal scrolling the content takes the viewport's width, and only its height
        // of 300 is its own.
        if (!horizontal) content.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 300f));
        // The same for height. It runs second, so with both directions off this call wins: full
        // viewport height and a fixed width of 400.
        if (!vertical) content.Anchor(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 0f));
        ScrollRect s = go.AddComponent<ScrollRect>();
        s.Viewport = viewport;
        s.Content = content;
        s.Horizontal = horizontal;
        s.Vertical = vertical;
        return s;
    }
}

/// <summary>Rebuilding the contents of a container, the way panels refill themselves each time they are shown.</summary>
public static class UiContainers
{
    /// <summary>
    /// Removes every child of a container. They are hidden at once and destroyed at the end of the frame, so
    /// contents built right afterwards are the only ones laid out, painted and hit this frame.
    /// </summary>
    public static void RemoveChildren(Transform container)
    {
        // Loops over a copy, so changes to the child list during the loop cannot disturb it.
        foreach (Transform child in container.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            child.GameObject.World.Destroy(child.GameObject);
        }
    }

    public static void RemoveChildren(RectTransform container) => RemoveChildren(container.Transform);

    /// <summary>A copy of a template as the last child of a container, keeping the template's own anchors and size.</summary>
    public static GameObject AddCopy(Template template, RectTransform container) => Objects.Instantiate(template, container.Transform);
}
