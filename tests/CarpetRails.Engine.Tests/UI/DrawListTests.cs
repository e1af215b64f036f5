/*
 * Checks the list of draw commands that painting a UI tree produces, without drawing any pixels.
 * Each test builds widgets in a UiTestBed, calls Paint and inspects the kind, order, rectangle,
 * clip and colour of the commands. Rectangles are in screen pixels with y growing upward, so YMax
 * is a top edge. Paint is called again after each change, and the new list must reflect it.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Commands are matched to images by colour and returned in paint order. The colours must
    /// differ, or ToDictionary throws, and must reach the list unfaded, or the image is missed.
    /// </summary>
    private static List<string> PaintedNames(UiTestBed bed, params Image[] images)
    {
        var byColor = images.ToDictionary(i => i.Color, i => i.Name);
        return bed.Paint().Commands.Where(c => c.Kind == UiDrawKind.Rect && byColor.ContainsKey(c.Color)).Select(c => byColor[c.Color]).ToList();
    }

    [Fact]
    public void Parents_paint_before_children_siblings_in_order_and_canvases_by_sorting_order()
    {
        using var bed = new UiTestBed();
        Canvas front = UiFactory.Canvas("front", sortingOrder: 2);
        Image onFront = bed.Box("onFront", front.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Image panel = bed.Box("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        Image child = bed.Box("child", panel.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        Image sibling = bed.Box("sibling", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        Image[] all = { onFront, panel, child, sibling };
        // Gives each image its own red value: 0, 0.1, 0.2, 0.3.
        for (int i = 0; i < all.Length; i++) all[i].Color = new Color(i / 10f, 0.5f, 0.5f);

        // onFront was created first but paints last, since its canvas sorts above the bed's. The
        // child comes before the sibling because a subtree is finished before the next sibling
        // starts.
        Assert.Equal(new[] { "panel", "child", "sibling", "onFront" }, PaintedNames(bed, all));
        sibling.Transform.SetAsFirstSibling();
        front.SortingOrder = -1;
        Assert.Equal(new[] { "onFront", "sibling", "panel", "child" }, PaintedNames(bed, all));

        // A canvas switched off hides what it holds, nested or not.
        panel.GameObject.AddComponent<Canvas>().Enabled = false;
        front.Enabled = false;
        Assert.Equal(new[] { "sibling" }, PaintedNames(bed, all));
        // The point is 150 pixels from the centre on both axes: inside the 400-wide panel, outside
        // the 40-wide sibling. Only the hidden panel could catch it, so hidden graphics must not
        // take the pointer either.
        Assert.False(EventSystem.IsPointOverUI(bed.World, bed.CenterOf(panel) + new Vector2(150f, 150f)));
    }

    [Fact]
    public void Masks_nest_their_clips_and_drop_what_lies_wholly_outside()
    {
        using var bed = new UiTestBed();
        Image outer = bed.Box("outer", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<RectMask2D>();
        // Anchored to the middle of outer's right edge, x = 1160, so with a centred pivot it spans
        // 1060 to 1260.
        Image inner = bed.Box("inner", outer.Rect(), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        inner.Rect().Pivot = new Vector2(0.5f, 0.5f);   // half of it sticks out of the outer mask
        inner.GameObject.AddComponent<RectMask2D>();
        Image far = bed.Box("far", null, new Vector2(0.5f, 0.5f), new Vector2(600f, 0f), new Vector2(20f, 20f));
        // Passing false keeps the local offset, so far now sits 600 from outer's centre, well
        // beyond its half width of 200.
        far.Transform.SetParent(outer.Transform, false);
        Image inside = bed.Box("inside", inner.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 10f));

        List<UiDrawCommand> cmds = bed.Paint().Commands.ToList();
        UiDrawCommand[] pushes = cmds.Where(c => c.Kind == UiDrawKind.PushScissor).ToArray();
        UiDrawCommand[] pops = cmds.Where(c => c.Kind == UiDrawKind.PopScissor).ToArray();
        // The screen centre is (960, 540), and outer reaches 200 pixels each way.
        Assert.Equal(Rect.MinMax(760f, 340f, 1160f, 740f), pushes[0].Rect);
        Assert.Equal(Rect.MinMax(1060f, 490f, 1160f, 590f), pushes[1].Rect);     // inner cut to the outer clip
        // A pop carries the clip to go back to: the inner one restores outer's rectangle, the
        // outer one restores no clip.
        Assert.True(pops[0].HasClip);
        Assert.Equal(pushes[0].Rect, pops[0].Rect);
        Assert.False(pops[1].HasClip);
        Assert.DoesNotContain(cmds, c => c.Kind == UiDrawKind.Rect && c.Rect.Size == new Vector2(20f, 20f));
        // The command keeps its full width of 500, since cutting is left to the scissor; that
        // width identifies it here. It must lie between the inner push and pop to be cut.
        int insideAt = cmds.FindIndex(c => c.Kind == UiDrawKind.Rect && c.Rect.Width == 500f);
        Assert.True(insideAt > cmds.IndexOf(pushes[1]) && insideAt < cmds.IndexOf(pops[0]));
    }

    [Fact]
    public void Groups_fade_their_subtree_and_panels_paint_shadow_outline_and_fill()
    {
        using var bed = new UiTestBed();
        Image panel = UiFactory.Panel(bed.Root);
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        panel.Color = new Color(1f, 0.5f, 0.25f);
        // The group's alpha multiplies into the panel's own parts and its children alike: 1 * 0.5
        // = 0.5 for both fill and dot.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image dot = bed.Box("dot", panel.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));

        UiDrawCommand[] rects = bed.Paint().Commands.Where(c => c.Kind == UiDrawKind.Rect).ToArray();
        Assert.Equal(4, rects.Length);                                  // shadow, outline, fill, dot
        Assert.Equal(panel.Rect().ScreenRect.Y - 6f, rects[0].Rect.Y);  // the shadow hangs below
        Assert.Equal(panel.Rect().ScreenRect, rects[1].Rect);
        // The fill is inset by the outline's width on both sides, which leaves the outline
        // rectangle showing as a border.
        Assert.Equal(300f - 2 * panel.OutlineWidth, rects[2].Rect.Width);
        Assert.Equal(0.5f, rects[2].Color.A);
        Assert.Equal(0.5f, rects[3].Color.A);
        Assert.Equal(UiStyle.Default.CornerRadius, rects[1].CornerRadius);

        panel.GameObject.GetComponent<CanvasGroup>().Alpha = 0f;
        // At zero alpha the subtree adds no commands at all, not merely transparent ones.
        Assert.Empty(bed.Paint().Commands);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_sits_by_its_alignment_in_its_rectangle()
    {
        using var bed = new UiTestBed();
        Text t = UiFactory.Label(bed.Root, "one two three four", fontSize: 20f);
        t.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 200f));
        // No measurer is registered in this bed, so the expected line height comes from the
        // approximate one.
        ITextMeasurer m = ApproximateTextMeasurer.Instance;
        Rect box = t.Rect().ScreenRect;

        t.Alignment = TextAnchor.UpperLeft;
        UiDrawCommand[] lines = bed.Paint().Commands.Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.All(lines, l => Assert.True(l.Rect.Width <= 100f));
        // A wrap uses up the space it breaks at, so joining the lines with spaces must give the
        // whole text back.
        Assert.Equal("one two three four", string.Join(" ", lines.Select(l => l.Text)));
        Assert.True(lines.Length >= 2);
        Assert.Equal(box.YMax, lines[0].Rect.YMax);
        Assert.Equal(box.X, lines[0].Rect.X);
        // Tops of neighbouring lines lie one line height apart, the first being the higher.
        Assert.Equal(m.LineHeight(20f), lines[0].Rect.YMax - lines[1].Rect.YMax, 3);

        t.Alignment = TextAnchor.LowerRight;
        lines = bed.Paint().Commands.Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(box.Y, lines[^1].Rect.Y, 3);
        Assert.All(lines, l => Assert.Equal(box.XMax, l.Rect.XMax, 3));

        // Best fit picks the largest size at which one unbroken word fits the width.
        t.Content = "Locomotive";
        t.BestFit = true;
        t.MinSize = 8f;
        t.MaxSize = 60f;
        UiDrawCommand line = bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.True(line.Rect.Width <= 100f);
        // One size larger would already overflow, so the chosen size is limited by the width and
        // not by MaxSize.
        Assert.True(m.MeasureWidth("Locomotive", line.FontSize + 1f) > 100f);
    }

    [Fact]
    public void Text_follows_the_canvas_scale_and_a_registered_measurer()
    {
        using var bed = new UiTestBed(1280, 720);
        Text t = UiFactory.Label(bed.Root, "Hello", fontSize: 30f);
        t.Rect().SizeDelta = new Vector2(400f, 100f);
        UiDrawCommand line = bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Text);
        // The canvas is scaled by 1280 / 1920 = 2/3, so size 30 becomes 20.
        Assert.Equal(20f, line.FontSize, 3);

        // Registered after the first paint, so the measurer must be looked up anew when painting.
        TextMeasurement.Register(bed.World, new MonoMeasurer());
        t.Alignment = TextAnchor.MiddleCenter;
        line = bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Text);
        // Five letters at the scaled size of 20 give 100; the measurer is asked in screen pixels,
        // not canvas units.
        Assert.Equal(5 * 20f, line.Rect.Width, 3);
        Assert.Equal(t.Rect().ScreenRect.Center.X, line.Rect.Center.X, 3);
    }

    /// <summary>
    /// Makes each character as wide as the font size, so expected widths can be worked out exactly.
    /// </summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_its_middle()
    {
        using var bed = new UiTestBed();
        var tex = new Texture2D(30, 30);
        Image img = bed.Box("frame", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f));
        // Borders of 10 on a 30-pixel texture cut it into thirds, hence the 1/3 in the corner's
        // Uv.
        img.Sprite = new Sprite(tex, border: new Vector4(10f, 10f, 10f, 10f));
        img.Type = ImageType.Sliced;
        UiDrawCommand[] quads = bed.Paint().Commands.Where(c => c.Kind == UiDrawKind.Texture).ToArray();
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Vector2(10f, 10f), quads[0].Rect.Size);                 // bottom-left corner
        Assert.Equal(new Rect(0f, 0f, 1f / 3f, 1f / 3f), quads[0].Uv);
        // What the corners leave over: 300 - 20 by 90 - 20.
        Assert.Equal(new Vector2(280f, 70f), quads[4].Rect.Size);                // the middle
        // The first quad is the bottom-left corner and the last the top-right, so together they
        // must span the whole rectangle.
        Assert.Equal(img.Rect().ScreenRect, Rect.MinMax(quads[0].Rect.X, quads[0].Rect.Y, quads[8].Rect.XMax, quads[8].Rect.YMax));
    }
}
