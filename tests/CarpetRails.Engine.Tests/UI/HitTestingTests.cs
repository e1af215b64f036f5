/*
 * Checks where rectangles end up on screen and which element a point hits. Tests lay out elements
 * on a UiTestBed canvas at several screen sizes, compare ScreenRect with values worked out from
 * the canvas scale, then probe points through clicks, UiRaycaster or EventSystem.IsPointOverUI.
 * Sizes and offsets are given in canvas units, while ScreenRect and the probe points are in screen
 * pixels with y pointing up, so expected values carry the factor k.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

public class HitTestingTests
{
    // A 200 × 100 button hanging from the top-right corner, 40 units in from both edges, pivot at its own top-right.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void An_anchored_button_lands_where_the_canvas_scale_puts_it_and_only_there_takes_clicks(int w, int h, float k)
    {
        using var bed = new UiTestBed(w, h);
        Image img = bed.Box("corner", null, Vector2.One, new Vector2(-40f, -40f), new Vector2(200f, 100f));
        var clicks = img.GameObject.AddComponent<ClickCounter>();
        bed.Step();

        Assert.Equal(k, bed.Canvas.ScaleFactor, 4);
        Rect r = img.Rect().ScreenRect;
        // 240 is the 40 margin plus the 200 width, and 140 the 40 margin plus the 100 height. At
        // 1280 × 720 with k = 2/3 the left edge is 1280 - 160 = 1120 and the bottom edge about
        // 626.67.
        Assert.Equal(w - 240f * k, r.X, 2);
        Assert.Equal(h - 140f * k, r.Y, 2);
        Assert.Equal(200f * k, r.Width, 2);
        Assert.Equal(100f * k, r.Height, 2);

        // Two pixels inside the top-left corner, so an error in either the offset or the scaled
        // size would make this click miss.
        bed.Click(new Vector2(r.X + 2f, r.YMax - 2f));
        Assert.Equal(1, clicks.Clicks);
        bed.Click(new Vector2(r.X - 2f, r.Center.Y));     // just left of it
        bed.Click(new Vector2(r.Center.X, r.YMax + 2f));  // just above it
        Assert.Equal(1, clicks.Clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Stretched_panels_keep_their_margins_and_children_follow_pivot_and_scale(int w, int h)
    {
        using var bed = new UiTestBed(w, h);
        float k = bed.Canvas.ScaleFactor;
        RectTransform bar = UiFactory.Element("bar", bed.Root).Rect();
        // The anchors span the parent's full width, so the size's x of -100 means 100 units
        // narrower than the parent, split evenly by the centred pivot into 50 on both sides. Both
        // screen sizes give a 1920 unit wide canvas, hence a bar of 1820 units.
        bar.Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-100f, 150f));
        // A child at the bar's centre, pivot bottom-left, scaled up twice by its transform.
        Image child = bed.Box("child", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 30f));
        child.Rect().Pivot = Vector2.Zero;
        child.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        Rect b = bar.ScreenRect;
        Assert.Equal(50f * k, b.X, 2);
        Assert.Equal(w - 50f * k, b.XMax, 2);
        Assert.Equal(20f * k, b.Y, 2);
        Assert.Equal(150f * k, b.Height, 2);

        Rect c = child.Rect().ScreenRect;
        // Scaling grows the child about its pivot, so its bottom-left corner stays at the bar's
        // centre while 50 × 30 units become 100 × 60.
        Assert.Equal(b.Center.X, c.X, 2);
        Assert.Equal(b.Center.Y, c.Y, 2);
        Assert.Equal(100f * k, c.Width, 2);
        Assert.Equal(60f * k, c.Height, 2);
        // The probe is one pixel inside the far corner of the doubled rectangle, which an unscaled
        // hit area would not reach.
        Assert.Equal(child.GameObject, UiRaycaster.RaycastTop(bed.World, new Vector2(c.XMax - 1f, c.YMax - 1f)).GameObject);

        // Moved to its parent's origin, an element's pivot sits on the parent's pivot whatever its anchors.
        child.Rect().AnchorMin = child.Rect().AnchorMax = new Vector2(1f, 1f);
        child.Rect().LocalPosition = Vector2.Zero;
        Assert.Equal(0f, Vector2.Distance(bar.ScreenPosition, child.Rect().ScreenPosition), 2);
        // The child's pivot is its bottom-left corner and the bar's is its bottom middle, so the
        // child's minimum must land there.
        Assert.Equal(0f, Vector2.Distance(new Vector2(b.Center.X, b.Y), child.Rect().ScreenRect.Min), 2);

        // The transform's own local position says the same, and writing it moves the rectangle.
        child.Rect().AnchoredPosition = new Vector2(30f, 0f);
        bed.Step();
        // 30 right of the bar's top-right corner, measured from the bar's pivot at its bottom middle.
        Assert.Equal(new Vector3(bar.Size.X / 2f + 30f, 150f, 0f), child.Transform.LocalPosition);
        child.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(0f, Vector2.Distance(bar.ScreenPosition, child.Rect().ScreenPosition), 2);
        // Now the distance runs the other way, from the anchor at the bar's top-right corner back
        // to its pivot: (-910, -150) for the 1820 × 150 bar.
        Assert.Equal(new Vector2(-bar.Size.X / 2f, -150f), child.Rect().AnchoredPosition);
    }

    [Theory]
    [InlineData(1000, 1000, 0f, 1000f / 1920f)]
    [InlineData(1000, 1000, 1f, 1000f / 1080f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void The_canvas_scale_blends_width_and_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        using var bed = new UiTestBed(w, h);
        bed.Canvas.MatchWidthOrHeight = match;
        // For 3840 × 1080 at match 0.5, width is 2 times and height 1 times the reference. Their
        // base 2 logarithms, 1 and 0, average to 0.5, giving 2^0.5 = 1.4142. Match 0 uses the
        // width ratio alone, match 1 the height ratio alone.
        Assert.Equal(expected, bed.Canvas.ScaleFactor, 4);
        // The factor is compared to four decimals but this size exactly, so the expected value in
        // the test data has to be the precise float.
        Assert.Equal(new Vector2(w, h) / expected, bed.Root.Size);
    }

    [Fact]
    public void Later_siblings_and_higher_canvases_are_on_top_and_masks_clip_hits()
    {
        using var bed = new UiTestBed();
        Image under = bed.Box("under", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        Image over = bed.Box("over", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var center = new Vector2(960f, 540f);
        Assert.Equal(over.GameObject, UiRaycaster.RaycastTop(bed.World, center).GameObject);
        Assert.Equal(new[] { over.GameObject, under.GameObject, }, UiRaycaster.RaycastAll(bed.World, center).Select(r => r.GameObject).Take(2));

        over.Transform.SetAsFirstSibling();
        Assert.Equal(under.GameObject, UiRaycaster.RaycastTop(bed.World, center).GameObject);

        Canvas top = UiFactory.Canvas("top", sortingOrder: 5);
        // At 10 × 10 the popup covers the centre without reaching the mask probes further right.
        Image popup = bed.Box("popup", top.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Assert.Equal(popup.GameObject, UiRaycaster.RaycastTop(bed.World, center).GameObject);

        // A child sticking out of a masked parent is hit only inside the mask.
        under.GameObject.AddComponent<RectMask2D>();
        Image sticking = bed.Box("sticking", under.Rect(), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, 50f));
        // The mask's right edge is at 960 + 200 = 1160, so the probes at 1150 and 1170 fall on
        // either side of it.
        Assert.Equal(sticking.GameObject, UiRaycaster.RaycastTop(bed.World, new Vector2(960f + 190f, 540f)).GameObject);
        Assert.Empty(UiRaycaster.RaycastAll(bed.World, new Vector2(960f + 210f, 540f)));
    }

    [Fact]
    public void Hidden_faded_pass_through_and_non_target_elements_are_not_hit()
    {
        using var bed = new UiTestBed();
        Image a = bed.Box("a", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var p = new Vector2(960f, 540f);
        // This positive check comes first so that the later misses have a cause. Each switch is
        // turned back before the next is tried, so one reason at a time is tested.
        Assert.True(EventSystem.IsPointOverUI(bed.World, p));
        a.RaycastTarget = false;
        Assert.False(EventSystem.IsPointOverUI(bed.World, p));
        a.RaycastTarget = true;
        a.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.False(EventSystem.IsPointOverUI(bed.World, p));
        a.GameObject.GetComponent<CanvasGroup>().BlocksRaycasts = true;
        a.GameObject.SetActive(false);
        Assert.False(EventSystem.IsPointOverUI(bed.World, p));
        a.GameObject.SetActive(true);
        // No step follows the destroy, so the hit test itself must leave out an object that is
        // waiting to be removed.
        bed.World.Destroy(a.GameObject);
        Assert.False(EventSystem.IsPointOverUI(bed.World, p)); // already gone for the rest of its last frame
    }
}
