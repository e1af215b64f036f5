/*
 * Checks layout groups, content fitting and scroll views by the rectangles, paint commands and
 * clicks they lead to. Tests fill containers with copies of one item template, let a step, a paint
 * or Canvas.ForceUpdateCanvases run the layout, and then read ScreenRect, since positions are
 * settled by that pass. TallList builds the vertical scroll view that the wheel, drag and item bar
 * tests share. At the bed's default size one canvas unit equals one pixel, so expected positions
 * are plain sums of sizes, padding and spacing.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

public class LayoutAndScrollTests
{
    /// <summary>A 100 × 60 item button with a label, the way panels build their rows from a template.</summary>
    private static readonly Template Item = new("item", () =>
    {
        GameObject go = UiFactory.Element("item", null);
        go.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f));
        go.AddComponent<Image>();
        // Besides counting clicks, this component marks the items: tests collect them with
        // GetComponentsInChildren<ClickCounter> and rely on the result being in child order.
        go.AddComponent<ClickCounter>();
        return go;
    });

    [Fact]
    public void A_vertical_group_stacks_children_inside_its_padding_with_spacing_and_a_fitter_wraps_them()
    {
        using var bed = new UiTestBed();
        RectTransform column = UiFactory.Element("column", bed.Root).Rect();
        // The height of 10 is a placeholder that the fitter overrides. With the anchor and pivot
        // at the top-left, the top edge stays at 1080 - 100 = 980 while the column grows downward.
        column.Place(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(300f, 10f));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the assertions below show: rows start 10 from
        // the left, lose 30 of width, and begin 30 below the top.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 8f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UiContainers.AddCopy(Item, column);
        bed.Step();
        bed.Paint();

        // 30 + 180 + 16 + 40 = 266: three rows have two gaps between them and none after the last.
        Assert.Equal(30f + 3 * 60f + 2 * 8f + 40f, column.Size.Y);

        Rect top = column.ScreenRect;
        RectTransform[] rows = column.GameObject.GetComponentsInChildren<ClickCounter>().Select(c => c.Rect()).ToArray();
        for (int i = 0; i < 3; i++)
        {
            Rect r = rows[i].ScreenRect;
            Assert.Equal(top.X + 10f, r.X, 3);
            Assert.Equal(300f - 30f, r.Width, 3);
            // The row pitch is 60 height plus 8 spacing, so the second row's top is 980 - 30 - 68
            // = 882.
            Assert.Equal(top.YMax - 30f - i * 68f, r.YMax, 3);
            Assert.Equal(60f, r.Height, 3);
        }
    }

    [Fact]
    public void Rows_and_grids_place_children_by_alignment_and_cell_size()
    {
        using var bed = new UiTestBed();
        RectTransform row = UiFactory.Element("row", bed.Root).Rect();
        row.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 100f));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10f;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        UiContainers.AddCopy(Item, row);
        UiContainers.AddCopy(Item, row);
        // Runs the layout at once, so the positions can be read without stepping a frame.
        Canvas.ForceUpdateCanvases();
        Rect[] r = row.GameObject.GetComponentsInChildren<ClickCounter>().Select(c => c.Rect().ScreenRect).ToArray();
        // Two 100 wide items and one gap of 10 make 210, so the block starts 105 left of centre,
        // at 855, and the second item at 855 + 110 = 965.
        Assert.Equal(960f - 105f, r[0].X, 3);      // 210 wide block centred on the row
        Assert.Equal(960f + 5f, r[1].X, 3);
        Assert.Equal(540f - 30f, r[0].Y, 3);

        RectTransform grid = UiFactory.Element("grid", bed.Root).Rect();
        // The added 10 in the column sum below stands for the gap that the last column does not
        // need. At 340 wide the division gives exactly 3, so a slightly narrower grid would drop
        // to two columns.
        grid.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 400f));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100f, 50f);
        g.Spacing = new Vector2(10f, 5f);
        g.Padding = RectOffset.All(10);
        for (int i = 0; i < 5; i++) UiContainers.AddCopy(Item, grid);
        Canvas.ForceUpdateCanvases();
        Rect[] cells = grid.GameObject.GetComponentsInChildren<ClickCounter>().Select(c => c.Rect().ScreenRect).ToArray();
        // (340 - 20 + 10) / 110 = 3 columns: the fourth cell starts the second row.
        Assert.Equal(10f + 2 * 110f, cells[2].X, 3);
        Assert.Equal(10f, cells[3].X, 3);
        // Counting down from the screen's top: padding 10, first row 50, gap 5, second row 50,
        // which puts the fourth cell's bottom edge at 965.
        Assert.Equal(1080f - 10f - 50f - 5f - 50f, cells[3].Y, 3);
        // The items come from a 100 × 60 template, so a height of 50 shows that the grid imposes
        // its cell size.
        Assert.All(cells, c => Assert.Equal(new Vector2(100f, 50f), c.Size));

        // A cell's transform moved by other code stays where the grid puts it, not even for a frame.
        Transform fourth = grid.Transform.GetChild(3);
        fourth.LocalPosition = Vector3.Zero;
        // No step or forced update stands between the move and the paint, so painting has to
        // settle the layout first.
        Assert.Contains(bed.Paint().Commands, c => c.Kind == UiDrawKind.Rect && c.Rect == cells[3]);
        Assert.Equal(cells[3], fourth.GameObject.GetComponent<RectTransform>().ScreenRect);
    }

    [Fact]
    public void Rebuilding_a_container_shows_only_the_new_copies_in_the_same_frame()
    {
        using var bed = new UiTestBed();
        RectTransform list = UiFactory.Element("list", bed.Root).Rect();
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 600f));
        list.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4f;
        for (int i = 0; i < 4; i++) UiContainers.AddCopy(Item, list);
        bed.Step();
        GameObject[] old = list.GameObject.GetComponentsInChildren<ClickCounter>().Select(c => c.GameObject).ToArray();

        // No step separates removal from refilling, so the old copies have to be left out of
        // layout, hits and painting straight away. If the four still took up room at a pitch of
        // 64, the new item would sit 256 too low.
        UiContainers.RemoveChildren(list);
        GameObject fresh = UiContainers.AddCopy(Item, list);
        Assert.Equal(new Vector2(100f, 60f), fresh.Rect().SizeDelta);   // the template's own size
        Rect freshRect = fresh.Rect().ScreenRect;
        Canvas.ForceUpdateCanvases();
        freshRect = fresh.Rect().ScreenRect;
        Assert.Equal(list.ScreenRect.YMax, freshRect.YMax, 3);          // first in the list, at the top
        Assert.Equal(fresh, UiRaycaster.RaycastTop(bed.World, freshRect.Center).GameObject);
        // The old second to fourth rows lay 64, 128 and 192 below the top one, so one that was
        // still painted would have a lower Y than the new item.
        Assert.DoesNotContain(bed.Paint().Commands, c => c.Kind == UiDrawKind.Rect && c.Rect.Y < freshRect.Y - 1f);
        bed.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        // After the step the old objects are gone from the hierarchy as well, leaving the new copy
        // as the single child.
        Assert.Single(list.Transform.Children);
    }

    /// <summary>
    /// Ten 60 high items make 600 of content behind a 300 high viewport, so the scroll range is
    /// 300. The bed is returned undisposed and the caller must dispose it.
    /// </summary>
    private static (UiTestBed bed, ScrollRect scroll, ClickCounter[] items) TallList()
    {
        var bed = new UiTestBed();
        ScrollRect scroll = UiFactory.ScrollView(bed.Root, horizontal: false, vertical: true);
        scroll.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(216f, 316f)); // a 200 × 300 viewport
        // Without inertia the content stops with the input, which lets tests expect exact offsets.
        scroll.Inertia = false;
        var column = scroll.Content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        scroll.Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 10; i++) UiContainers.AddCopy(Item, scroll.Content).Name = $"item {i}";
        bed.Step();
        return (bed, scroll, scroll.Content.GameObject.GetComponentsInChildren<ClickCounter>());
    }

    [Fact]
    public void The_wheel_moves_a_scroll_view_within_its_content_and_the_mask_hides_the_rest()
    {
        var (bed, scroll, items) = TallList();
        using (bed)
        {
            Rect view = scroll.Viewport.ScreenRect;
            Assert.Equal(600f, scroll.Content.Size.Y);
            Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

            // Item 6 lies below the viewport: neither painted nor hit where it would be.
            Vector2 below = new(view.Center.X, view.Y - 30f);
            // When no hit matches, FirstOrDefault gives a default result whose GameObject is null,
            // and that is what the assertion looks for.
            Assert.Null(UiRaycaster.RaycastAll(bed.World, below).FirstOrDefault(r => r.GameObject == items[5].GameObject).GameObject);
            UiDrawList list = bed.Paint();
            UiDrawCommand clip = list.Commands.First(c => c.Kind == UiDrawKind.PushScissor);
            Assert.Equal(view, clip.Rect);
            // Five rows of 60 fill the 300 high viewport, so the rows beyond it must not even be
            // issued as commands. The width of 200, stretched from the template's 100, singles out
            // the rows.
            Assert.Equal(5, list.Commands.Count(c => c.Kind == UiDrawKind.Rect && c.Rect.Width == 200f));

            bed.Input.MoveMouse(view.Center).Scroll(-2f);   // wheel toward the player: further down the list
            bed.Step();
            // Two notches move the content 80, so one notch is worth 40.
            Assert.Equal(80f, items[0].Rect().ScreenRect.YMax - view.YMax, 3);
            // Fifty notches ask for 2000 with 220 left to go, so the content must stop at its end,
            // where the normalized position is 0 and the last item rests on the viewport's bottom
            // edge.
            bed.Input.Scroll(-50f);
            bed.Step();
            Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
            Assert.Equal(view.Y, items[9].Rect().ScreenRect.Y, 3);
            // 30 above the bottom edge is the middle of the last item, which shows that clicks
            // follow the scrolled position.
            bed.Click(new Vector2(view.Center.X, view.Y + 30f));
            Assert.Equal(1, items[9].Clicks);
            bed.Input.Scroll(3f);
            bed.Step();
            // Three notches back up are 120, which pushes the last item that far below the
            // viewport's bottom edge.
            Assert.Equal(-120f, items[9].Rect().ScreenRect.Y - view.Y, 3);
        }
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_a_drag_on_an_item_is_not_its_click()
    {
        var (bed, scroll, items) = TallList();
        using (bed)
        {
            Rect view = scroll.Viewport.ScreenRect;
            Vector2 start = items[1].Rect().ScreenRect.Center;
            bed.Drag(start, start + new Vector2(0f, 150f), steps: 3);
            Assert.Equal(0, items[1].Clicks);
            // The content follows the full 150, so the distance spent on passing the drag
            // threshold is not lost.
            Assert.Equal(view.YMax + 150f, items[0].Rect().ScreenRect.YMax, 3);
            Assert.True(scroll.VerticalNormalizedPosition < 1f);

            // Pulling down past the top stops at the top.
            bed.Drag(view.Center, view.Center - new Vector2(0f, 400f), steps: 4);
            Assert.Equal(view.YMax, items[0].Rect().ScreenRect.YMax, 3);

            // Sideways does nothing to a vertical view.
            bed.Drag(view.Center, view.Center + new Vector2(80f, 0f), steps: 2);
            Assert.Equal(view.X, items[0].Rect().ScreenRect.X, 3);

            // A plain click must still work after several drags, so no drag state may linger and
            // swallow it.
            bed.Click(items[2]);
            Assert.Equal(1, items[2].Clicks);
        }
    }

    [Fact]
    public void A_horizontal_view_turns_the_wheel_into_sideways_scrolling_and_glides_after_a_flick()
    {
        using var bed = new UiTestBed();
        ScrollRect scroll = UiFactory.ScrollView(bed.Root, horizontal: true, vertical: false);
        // The viewport comes out 16 smaller than the view on both axes, so 300 wide, and the 800
        // of content leaves 500 to scroll.
        scroll.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(316f, 116f));
        var row = scroll.Content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 0f;
        scroll.Content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 8; i++) UiContainers.AddCopy(Item, scroll.Content);
        bed.Step();
        Rect view = scroll.Viewport.ScreenRect;
        Assert.Equal(800f, scroll.Content.Size.X);

        bed.Input.MoveMouse(view.Center).Scroll(-1f);
        bed.Step();
        Assert.Equal(view.X - 40f, scroll.Content.ScreenRect.X, 3);

        // Undoes the 40 from the wheel, so the flick starts from the left end with the whole range
        // ahead of it.
        scroll.HorizontalNormalizedPosition = 0f;
        bed.Press(view.Center);
        // Steady moves of 30 to the left give the content a speed to carry on with after release.
        // Inertia is left at its default here, unlike in TallList.
        for (int i = 1; i <= 3; i++) bed.MoveTo(view.Center - new Vector2(30f * i, 0f));
        bed.Release(view.Center - new Vector2(90f, 0f));
        float afterRelease = scroll.Content.ScreenRect.X;
        bed.Step(10);
        Assert.True(scroll.Content.ScreenRect.X < afterRelease - 20f, "the content glides on after the flick");
        bed.Step(300);
        // 300 more steps are enough for the glide to die out completely, and the check below makes
        // sure it has not run past the content's right end.
        Assert.Equal(0f, scroll.Velocity.X, 3);
        Assert.True(scroll.Content.ScreenRect.XMax >= view.XMax - 0.01f);
    }

    /// <summary>Takes drags, their ends and clicks, the way an item bar's picture hands out new rails.</summary>
    private sealed class ItemDragger : Component, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        /// <summary>
        /// Implementing OnDrag makes this the nearest drag handler above the press, so the search
        /// up the hierarchy ends here and the ScrollRect does not become the drag's target.
        /// </summary>
        public int Drags, Ends, Clicks;
        public void OnDrag(PointerEventData e) => Drags++;
        public void OnEndDrag(PointerEventData e) => Ends++;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void In_an_item_bar_a_drag_on_a_picture_goes_to_its_handler_not_to_the_scroll_view()
    {
        var (bed, scroll, items) = TallList();
        using (bed)
        {
            // The item's own button is switched off; its picture takes drags and clicks.
            GameObject item = items[0].GameObject;
            Button button = item.AddComponent<Button>();
            button.Enabled = false;
            Image picture = bed.Box("picture", item.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
            var dragger = picture.GameObject.AddComponent<ItemDragger>();
            bed.Step();
            Rect contentBefore = scroll.Content.ScreenRect;

            Vector2 p = bed.CenterOf(picture);
            // Each of the four moves covers (75, 50), about 90 px, so the first already passes the
            // threshold and all four count as drags. The path leaves both the picture and the
            // viewport, yet the end must still reach the dragger.
            bed.Drag(p, p + new Vector2(300f, 200f), steps: 4);
            Assert.Equal(contentBefore, scroll.Content.ScreenRect);
            Assert.Equal(4, dragger.Drags);
            Assert.Equal(1, dragger.Ends);
            Assert.Equal(0, dragger.Clicks);
            Assert.Equal(0, items[0].Clicks);

            // The content has not moved, so the point worked out before the drag is still the
            // picture's centre. The item's own ClickCounter is enabled but stays at 0, because the
            // picture's handler is nearer.
            bed.Click(p);
            Assert.Equal(1, dragger.Clicks);
            Assert.Equal(0, items[0].Clicks);
        }
    }
}
