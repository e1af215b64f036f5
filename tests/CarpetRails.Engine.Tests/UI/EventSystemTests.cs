/*
 * Plays mouse and touch input through a UiTestBed and checks which elements receive pointer
 * events, and in what order. A test puts boxes on the bed's canvas, hangs EventLog or ClickCounter
 * components on them, moves or presses the pointer, then reads what was recorded. Results of bed
 * helpers such as Press, MoveTo and Click are asserted straight away, whereas input queued on
 * bed.Input needs a bed.Step() first. Logs keep growing through a test, so later assertions
 * compare running totals or the last entries.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Box a covers x 660 to 860 and box b x 1060 to 1260, both y 440 to 640, which leaves a 200 px
    /// gap that belongs to neither. The bed is returned undisposed, so the caller has to wrap it in
    /// a using block.
    /// </summary>
    private static (UiTestBed bed, EventLog a, EventLog b) TwoBoxes(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var bed = new UiTestBed(platform: platform);
        EventLog a = bed.Box("a", null, new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(200f, 200f)).GameObject.AddComponent<EventLog>();
        EventLog b = bed.Box("b", null, new Vector2(0.5f, 0.5f), new Vector2(200f, 0f), new Vector2(200f, 200f)).GameObject.AddComponent<EventLog>();
        bed.Step();
        return (bed, a, b);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_element()
    {
        using var bed = new UiTestBed();
        var a = bed.Box("a", null, new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(200f, 200f)).GameObject.AddComponent<ClickCounter>();
        var b = bed.Box("b", null, new Vector2(0.5f, 0.5f), new Vector2(200f, 0f), new Vector2(200f, 200f)).GameObject.AddComponent<ClickCounter>();

        bed.Click(bed.CenterOf(a));
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));

        // Neither of these two presses may count: the first is released on the other box, the
        // second on empty screen. The totals therefore stay at (1, 0).
        bed.Press(bed.CenterOf(a));
        bed.Release(bed.CenterOf(b));
        bed.Press(bed.CenterOf(b));
        bed.Release(new Vector2(10f, 10f)); // let go over nothing
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));

        // Leaving and coming back before letting go still clicks.
        bed.Press(bed.CenterOf(b));
        bed.MoveTo(new Vector2(10f, 10f));
        // The release point is 50 px off centre on both axes, still inside the box's half size of
        // 100, so it need not match the press point.
        bed.Release(bed.CenterOf(b) + new Vector2(50f, 50f));
        Assert.Equal((1, 1), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void A_drag_begins_after_the_threshold_stays_with_its_target_and_ends_without_a_click()
    {
        var (bed, a, b) = TwoBoxes();
        using (bed)
        {
            Vector2 start = bed.CenterOf(a);
            bed.Press(start);
            bed.MoveTo(start + new Vector2(6f, 0f));   // under the 10 px threshold
            Assert.DoesNotContain("begin", a.Events);
            // This move is 9 px from the last position but 15 px from the press, so it passes only
            // if the threshold is measured from where the press began. The same move yields both
            // the begin and the first drag event.
            bed.MoveTo(start + new Vector2(15f, 0f));
            Assert.Equal(new[] { "enter", "down", "begin", "drag" }, a.Events);

            // Far outside its own rectangle, over the other box, the drag still belongs to the first.
            bed.MoveTo(bed.CenterOf(b));
            bed.MoveTo(bed.CenterOf(b) + new Vector2(0f, 5f));
            bed.MoveTo(bed.CenterOf(b) + new Vector2(0f, 5f)); // no movement, no drag event
            bed.Release(bed.CenterOf(b) + new Vector2(0f, 5f));
            // The three drags are the move to +15, the move to b's centre and the move 5 px up.
            // The repeated position and the release at that same position add none.
            Assert.Equal(3, a.Count("drag"));
            Assert.Equal(bed.CenterOf(b) + new Vector2(0f, 5f), a.DragPositions[^1]);
            Assert.Equal(new[] { "up", "end" }, a.Events.TakeLast(2));
            Assert.Equal(0, a.Count("click"));
            // Being entered while the pointer crosses b is not ruled out here; what b must not
            // receive is the drag or a press.
            Assert.DoesNotContain("drag", b.Events);
            Assert.DoesNotContain("down", b.Events);
        }
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy_up_to_the_common_parent()
    {
        using var bed = new UiTestBed();
        Image panel = bed.Box("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        Image button = bed.Box("button", panel.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        EventLog panelLog = panel.GameObject.AddComponent<EventLog>();
        EventLog buttonLog = button.GameObject.AddComponent<EventLog>();
        // The trigger sits on the same object as buttonLog, so one enter has to reach both
        // components. The counter goes up on enter and down on exit, so 0 at the end means the two
        // were paired.
        var trigger = button.GameObject.AddComponent<EventTrigger>();
        int hovering = 0;
        trigger.AddListener(EventTriggerType.PointerEnter, () => hovering++);
        trigger.AddListener(EventTriggerType.PointerExit, () => hovering--);

        // 250 px right of centre is inside the panel's half width of 300 but outside the button's
        // 100.
        bed.MoveTo(bed.CenterOf(panel) + new Vector2(250f, 0f)); // panel only
        Assert.Equal(new[] { "enter" }, panelLog.Events);
        bed.MoveTo(bed.CenterOf(button));                         // into the child: the panel stays entered
        Assert.Equal(new[] { "enter" }, panelLog.Events);
        Assert.Equal(new[] { "enter" }, buttonLog.Events);
        Assert.Equal(1, hovering);
        bed.MoveTo(bed.CenterOf(button) + new Vector2(5f, 5f));   // moving inside changes nothing
        Assert.Single(buttonLog.Events);
        // One move leaves two nested elements, and both must get their exit even though the
        // pointer never passed over the bare panel on the way out.
        bed.MoveTo(new Vector2(5f, 5f));                          // out of both
        Assert.Equal(new[] { "enter", "exit" }, buttonLog.Events);
        Assert.Equal(new[] { "enter", "exit" }, panelLog.Events);
        Assert.Equal(0, hovering);
    }

    [Fact]
    public void Events_reach_the_nearest_handler_up_the_hierarchy()
    {
        using var bed = new UiTestBed();
        Image card = bed.Box("card", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        Image picture = bed.Box("picture", card.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        Image badge = bed.Box("badge", picture.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        var outer = card.GameObject.AddComponent<ClickCounter>();
        var inner = picture.GameObject.AddComponent<ClickCounter>();

        bed.Click(bed.CenterOf(badge));      // the badge takes no clicks: its parent, the picture, does
        Assert.Equal((0, 1), (outer.Clicks, inner.Clicks));
        // An offset of 150 lies outside the picture's half size of 50 and inside the card's 200,
        // so the card's own counter takes this click.
        bed.Click(bed.CenterOf(card) + new Vector2(150f, 150f));
        Assert.Equal((1, 1), (outer.Clicks, inner.Clicks));

        // A handler switched off is skipped, so the click goes on up.
        inner.Enabled = false;
        bed.Click(bed.CenterOf(badge));
        Assert.Equal((2, 1), (outer.Clicks, inner.Clicks));
    }

    [Fact]
    public void The_pointer_over_ui_query_is_true_over_a_panel_background_and_false_over_the_scene()
    {
        using var bed = new UiTestBed();
        Image panel = bed.Box("panel", null, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(500f, 300f));
        // With its pivot at the bottom-left the panel covers (0, 0) to (500, 300), so (20, 20) is
        // over its background and clear of the caption in the middle.
        panel.Rect().Pivot = Vector2.Zero;
        UiFactory.Label(panel.Rect(), "Budget", name: "caption").Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 50f));

        bed.MoveTo(new Vector2(20f, 20f));
        Assert.True(bed.EventSystem.IsPointerOverGameObject());
        Assert.True(EventSystem.IsPointerOverUI(bed.World));
        bed.MoveTo(new Vector2(1200f, 700f));
        Assert.False(bed.EventSystem.IsPointerOverGameObject());
        // A label on its own lets the pointer through to the scene.
        Text floating = UiFactory.Label(bed.Root, "Score", name: "score");
        // The label is centred on (960 + 240, 540 + 160) = (1200, 700), the spot where the pointer
        // already rests.
        floating.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 160f), new Vector2(200f, 100f));
        Assert.False(EventSystem.IsPointOverUI(bed.World, floating.Rect().ScreenRect.Center));
    }

    [Fact]
    public void On_the_android_path_the_first_touch_is_the_pointer()
    {
        var (bed, a, b) = TwoBoxes(RuntimePlatform.Android);
        using (bed)
        {
            // The mouse lies about the pointer: only touches count.
            bed.Input.MoveMouse(bed.CenterOf(b)).MouseDown().MouseUp();
            bed.Step();
            Assert.Empty(b.Events);

            // The finger id is 3, so the pointer must come from whichever touch is down first and
            // not from id 0.
            bed.Input.TouchDown(3, bed.CenterOf(a));
            bed.Step();
            Assert.True(bed.EventSystem.IsPointerOverGameObject());
            bed.Input.TouchUp(3);
            bed.Step();
            // A lifted finger leaves no pointer hovering, which is why an exit follows the click
            // although nothing moved.
            Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, a.Events);

            // A second finger is not a pointer of its own.
            bed.Input.TouchDown(0, bed.CenterOf(a)).TouchDown(1, bed.CenterOf(b));
            bed.Step();
            bed.Input.TouchUp(0).TouchUp(1);
            bed.Step();
            Assert.DoesNotContain(b.Events, e => e is "down" or "click");
            Assert.Equal(2, a.Count("click"));

            // A drag by finger, and a finger that vanishes mid-press lets go without a click.
            bed.Input.TouchDown(0, bed.CenterOf(a));
            bed.Step();
            // One 40 px move is past the 10 px drag threshold, so begin and drag arrive in the
            // same step.
            bed.Input.TouchMove(0, bed.CenterOf(a) + new Vector2(40f, 0f));
            bed.Step();
            Assert.Equal(new[] { "begin", "drag" }, a.Events.TakeLast(2));
            bed.World.Input.TouchUp(0);   // gone before the next poll, never seen to lift
            bed.Step();
            bed.Step();
            // The lost touch must close the press just as a real lift would, otherwise the drag
            // would stay open. The click total stays at 2 from the earlier taps.
            Assert.Equal(new[] { "up", "end" }, a.Events.TakeLast(2));
            Assert.Equal(2, a.Count("click"));
            Assert.False(EventSystem.IsPointOverUI(bed.World, new Vector2(5f, 5f)));
        }
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var (bed, a, b) = TwoBoxes();
        using (bed)
        {
            // The move and the wheel turn are queued for the same step, so the scroll has to be
            // routed by the new pointer position and not by the previous one.
            bed.Input.MoveMouse(bed.CenterOf(b)).Scroll(1f);
            bed.Step();
            Assert.Equal(1, b.Count("scroll"));
            Assert.Equal(0, a.Count("scroll"));
        }
    }
}
