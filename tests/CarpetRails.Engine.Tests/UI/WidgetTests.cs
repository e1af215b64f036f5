/*
 * Checks buttons, toggles, sliders, drop-downs and input fields by acting on them as a user would.
 * Each test makes its own UiTestBed, builds widgets with UiFactory, and steps a frame where
 * rectangles must be settled before they are read. It then sends clicks, drags and keys at screen
 * points and compares the widgets' values, the events gathered in a list by listeners, and
 * sometimes the draw list. The steps within a test build on one another, so the expected event
 * lists hold everything raised since the listener was added.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_button_runs_its_click_list_only_while_interactable_and_shows_its_state_on_the_target_graphic()
    {
        using var bed = new UiTestBed();
        Button button = UiFactory.Button(bed.Root, "Play");
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("first"));
        button.OnClick.AddListener(() => clicks.Add("second"));
        // With no fade the tint reaches its final colour at once, so it can be compared exactly
        // after a single frame.
        button.Colors = button.Colors with { FadeDuration = 0f };
        bed.Step();
        var bg = (Image)button.TargetGraphic;

        bed.MoveTo(bed.CenterOf(button));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(button.Colors.Highlighted, bg.TransitionTint);
        bed.Press(bed.CenterOf(button));
        Assert.Equal(button.Colors.Pressed, bg.TransitionTint);
        bed.Release(bed.CenterOf(button));
        // Listeners run in the order they were added, and by the time of the release both have run
        // once.
        Assert.Equal(new[] { "first", "second" }, clicks);

        button.Interactable = false;
        bed.Click(button);
        Assert.Equal(2, clicks.Count);
        bed.Step();
        Assert.Equal(button.Colors.Disabled, bg.TransitionTint);

        // A group that stops interaction stops the button too, and shows it disabled.
        button.Interactable = true;
        // The group sits on the root, an ancestor of the button, so its setting has to reach down
        // the hierarchy.
        var group = bed.Root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        bed.Click(button);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // A disabled group no longer counts, which the click total of 4 further down depends on.
        group.Enabled = false;

        // A new target graphic takes over the tint; the old one goes back to plain.
        button.Interactable = true;
        // The new image is a child lying over the button's middle, so the presses below land on it
        // and must still count for the button.
        Image stop = UiFactory.Element("stop", button.Rect()).AddComponent<Image>();
        button.TargetGraphic = stop;
        // The pointer still rests on the centre from the last click; one pixel aside makes this a
        // real move that stays on the button.
        bed.MoveTo(bed.CenterOf(button) + new Vector2(1f, 0f));
        bed.Press(bed.CenterOf(button));
        Assert.Equal(button.Colors.Pressed, stop.TransitionTint);
        Assert.Equal(Color.White, bg.TransitionTint);
        bed.Release(bed.CenterOf(button));
        // The two refused clicks added nothing, so this second accepted one brings 2 + 2 entries.
        Assert.Equal(4, clicks.Count);

        // Switched off, the button leaves the click to whatever is above it.
        var parentClicks = bed.Root.GameObject.AddComponent<ClickCounter>();
        button.Enabled = false;
        bed.Click(button);
        Assert.Equal(4, clicks.Count);
        Assert.Equal(1, parentClicks.Clicks);
    }

    [Fact]
    public void Toggles_flip_on_click_raise_their_event_and_keep_a_group_exclusive()
    {
        using var bed = new UiTestBed();
        Toggle a = UiFactory.Toggle(bed.Root, "Start rail", false);
        Toggle b = UiFactory.Toggle(bed.Root, "End rail", false);
        // Moved down so that a click on one toggle cannot land on the other.
        b.Rect().AnchoredPosition = new Vector2(0f, -100f);
        var seen = new List<bool>();
        // Just the first toggle is listened to, so the list later shows what the group does to it.
        a.OnValueChanged.AddListener(seen.Add);

        bed.Click(a);
        Assert.True(a.IsOn);
        Assert.True(a.Graphic.Enabled);
        bed.Click(a);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic.Enabled);
        a.IsOn = false;                 // no change, no event
        a.SetIsOnWithoutNotify(true);   // change without event
        // The two entries come from the two clicks. The toggle is now on, silently, which is the
        // state the group part starts from.
        Assert.Equal(new[] { true, false }, seen);

        var group = bed.Root.GameObject.AddComponent<ToggleGroup>();
        a.Group = group;
        b.Group = group;
        bed.Click(b);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Turning the second toggle on made the group switch the first one off, and that raised an
        // event too: the third entry.
        Assert.Equal(new[] { true, false, false }, seen);
        bed.Click(b);                   // the group keeps one on
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_in_whole_numbers_and_raises_each_change()
    {
        using var bed = new UiTestBed();
        Slider s = UiFactory.Slider(bed.Root, 0f, 10f, 0f);
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        bed.Step();
        // The handle's parent spans the track, so its screen rectangle gives the range that values
        // map onto. It is read after a step, once layout has run.
        Rect track = s.HandleRect.Parent.ScreenRect;
        // Turns a fraction of the track into a screen point: 0 is the left end, 1 the right end,
        // and anything above 1 lies beyond it.
        Vector2 At(float t) => new(track.X + track.Width * t, track.Center.Y);

        bed.Click(At(0.73f));               // a press on the track jumps there
        // 0.73 of the range 0 to 10 is 7.3, which rounds to 7; the handle then sits at 0.7, not
        // under the pointer.
        Assert.Equal(7f, s.Value);
        Assert.Equal(At(0.7f).X, s.HandleRect.ScreenRect.Center.X, 1);
        // Four steps from 0.7 to 0.3 pass 0.6, 0.5, 0.4 and 0.3, giving 6, 5, 4 and 3. The press
        // at 0.7 finds the value already 7 and raises nothing.
        bed.Drag(At(0.7f), At(0.3f), steps: 4);
        Assert.Equal(3f, s.Value);
        // The two moves go to 1.15 and 2, both past the end. The first sets 10, the second changes
        // nothing, so the list gains one entry.
        bed.Drag(At(0.3f), At(2f), steps: 2);  // past the end it stops at the maximum
        Assert.Equal(10f, s.Value);
        Assert.Equal(new[] { 7f, 6f, 5f, 4f, 3f, 10f }, seen);
        // The fill's right anchor is the value as a fraction of the range, here 10 / 10.
        Assert.Equal(1f, s.FillRect.AnchorMax.X);

        s.Interactable = false;
        bed.Click(At(0.1f));
        Assert.Equal(10f, s.Value);
    }

    [Fact]
    public void A_dropdown_choice_changes_the_value_and_the_shown_text_and_raises_its_event_once()
    {
        using var bed = new UiTestBed();
        Dropdown d = UiFactory.Dropdown(bed.Root, new[] { "A", "A1", "EL", "ER", "T" });
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        bed.Step();
        Assert.Equal("A", d.CaptionText.Content);

        bed.Click(d);
        Assert.True(d.IsExpanded);
        // The list's buttons come in option order, so index 2 is "EL".
        Button item = d.ListObject.GetComponentsInChildren<Button>()[2];
        bed.Click(item);
        bed.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("EL", d.CaptionText.Content);
        Assert.Equal("EL", d.SelectedText);
        Assert.Equal(new[] { 2 }, seen);

        // Choosing the option already chosen changes nothing and raises nothing.
        bed.Click(d);
        // The item is looked up again after reopening instead of reusing the button from the
        // earlier list.
        bed.Click(d.ListObject.GetComponentsInChildren<Button>()[2]);
        Assert.Equal(new[] { 2 }, seen);

        // A press beside the open list closes it and reaches nothing behind it.
        var behind = bed.Box("behind", null, new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(100f, 100f)).GameObject.AddComponent<ClickCounter>();
        bed.Click(d);
        bed.Click(bed.CenterOf(behind));
        bed.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behind.Clicks);

        bed.Click(d);
        // Escape closes the list without choosing, so the value's event list stays as it was.
        bed.Key(KeyCode.Escape);
        bed.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);

        d.ClearOptions();
        // The value was 2, an index the two new options do not have; the caption falls back to the
        // first option, not the last.
        d.AddOptions(new[] { "R0", "R1" });
        Assert.Equal("R0", d.CaptionText.Content);
    }

    [Fact]
    public void An_open_dropdown_list_lies_over_everything_even_out_of_a_masked_scroll_view()
    {
        using var bed = new UiTestBed();
        ScrollRect scroll = UiFactory.ScrollView(bed.Root, false, true);
        // A view this low cannot hold the open list, so the last option has to hang out of it,
        // which the test checks before clicking.
        scroll.Rect().SizeDelta = new Vector2(400f, 120f);
        Dropdown d = UiFactory.Dropdown(scroll.Content, new[] { "one", "two", "three", "four" });
        d.Rect().Place(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(360f, 64f));
        // A second canvas with its own sorting order carries an image across the full width of the
        // bottom 300 units, as a rival for the pointer below the scroll view.
        Canvas higher = UiFactory.Canvas("story panel", sortingOrder: 10);
        Image cover = bed.Box("cover", higher.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(1920f, 300f));
        cover.Rect().Pivot = new Vector2(0.5f, 0f);
        bed.Step();

        bed.Click(d);
        Button last = d.ListObject.GetComponentsInChildren<Button>()[3];
        Rect itemRect = last.Rect().ScreenRect;
        // Screen Y grows upward, so a smaller Y means the item starts below the view's lower edge.
        Assert.True(itemRect.Y < scroll.Rect().ScreenRect.Y);   // outside the viewport's mask
        // The topmost hit must be the item itself: a list clipped by the mask or covered by the
        // other canvas would fail here.
        Assert.Equal(last.GameObject, UiRaycaster.RaycastTop(bed.World, itemRect.Center).GameObject);
        bed.Click(last);
        Assert.Equal(3, d.Value);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_backspace_and_ends_its_edit_on_return_or_focus_loss()
    {
        using var bed = new UiTestBed();
        InputField name = UiFactory.InputField(bed.Root, "Level name");
        InputField budget = UiFactory.InputField(bed.Root, "Budget");
        // Placing the field lower keeps the two apart and also makes it the next one down for Tab.
        budget.Rect().AnchoredPosition = new Vector2(0f, -150f);
        budget.ContentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        name.OnEndEdit.AddListener(t => ended.Add("name:" + t));
        budget.OnEndEdit.AddListener(t => ended.Add("budget:" + t));
        bed.Step();

        bed.Type("ignored");                     // nothing is focused yet
        Assert.Equal("", name.Text);
        bed.Click(name);
        Assert.True(name.IsFocused);
        bed.Type("Loopy");
        // A typed backspace character deletes the last letter, leaving "Loop"; the Backspace key
        // is tried on the other field.
        bed.Type("\b");
        bed.Type(" Lane!");
        Assert.Equal("Loop Lane!", name.Text);
        Assert.Equal("Loop Lane!", name.TextComponent.Content);
        Assert.False(name.Placeholder.Enabled);

        bed.Click(budget);                       // focus moves: the name's edit ends
        Assert.Equal(new[] { "name:Loop Lane!" }, ended);
        Assert.False(name.IsFocused);
        // The letter and the point are dropped, and so is the minus, as it does not come first.
        // "-75" below shows a leading minus being accepted.
        bed.Type("12a-3.4");
        Assert.Equal("1234", budget.Text);
        bed.Key(KeyCode.Backspace);
        // The key took "1234" back to "123"; the 0 makes "1230" and the line break ends the edit
        // without entering the text.
        bed.Type("0\n");
        Assert.Equal("1230", budget.Text);
        Assert.Equal(new[] { "name:Loop Lane!", "budget:1230" }, ended);
        Assert.False(budget.IsFocused);

        // Tab moves on to the next field down, ending this edit; from the last it comes round to the first.
        bed.Click(name);
        bed.Key(KeyCode.Tab);
        Assert.True(budget.IsFocused);
        Assert.Equal("name:Loop Lane!", ended[^1]);
        bed.Key(KeyCode.Tab);
        Assert.True(name.IsFocused);
        // The budget was not altered this time, yet leaving it raises its end event again.
        Assert.Equal("budget:1230", ended[^1]);

        // Focusing again selects everything, so typing replaces it; escape puts the old text back.
        bed.Click(budget);
        bed.Type("-75");
        Assert.Equal("-75", budget.Text);
        bed.Key(KeyCode.Escape);
        Assert.Equal("1230", budget.Text);
        // Clicking the budget had just ended the name's edit, so this last entry is new: escape
        // ends the edit too, and reports the restored text.
        Assert.Equal("budget:1230", ended[^1]);
    }

    [Fact]
    public void A_focused_field_shows_a_caret_where_typing_goes()
    {
        using var bed = new UiTestBed();
        InputField f = UiFactory.InputField(bed.Root, "Name");
        // A rate of zero keeps the caret from blinking, so it is there in whichever frame is
        // painted.
        f.CaretBlinkRate = 0f;
        bed.Step();
        bed.Click(f);
        bed.Type("abc");
        UiDrawList list = bed.Paint();
        UiDrawCommand text = list.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "abc");
        // The caret is painted after the field's other rectangles, which makes it the last one in
        // the list.
        UiDrawCommand caret = list.Commands.Last(c => c.Kind == UiDrawKind.Rect);
        // After "abc" the caret stands at the text's right edge; the 1 is the number of decimals
        // compared.
        Assert.Equal(text.Rect.XMax, caret.Rect.Center.X, 1);
        Assert.Equal(f.CaretColor, caret.Color);

        // One step left moves the caret from 3 to 2, between "b" and "c".
        bed.Key(KeyCode.LeftArrow);
        bed.Type("X");
        Assert.Equal("abXc", f.Text);

        // A press on the focused field puts the caret at the nearest gap between letters.
        Rect line = bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "abXc").Rect;
        // The measurer needs a font size, which is worked back from the line's height. One pixel
        // beyond the width of "a" the nearest gap is number 1.
        float afterA = line.X + ApproximateTextMeasurer.Instance.MeasureWidth("a", line.Height / 1.2f);
        bed.Click(new Vector2(afterA + 1f, line.Center.Y));
        Assert.Equal(1, f.CaretPosition);
        // The click that gives focus selects the whole text, but one on a field already focused
        // must not, or the "-" would replace everything.
        Assert.False(f.HasSelection);
        bed.Type("-");
        Assert.Equal("a-bXc", f.Text);
    }

    [Fact]
    public void A_long_line_slides_so_the_caret_stays_in_the_field_and_shows_its_start_after_the_edit()
    {
        using var bed = new UiTestBed();
        InputField f = UiFactory.InputField(bed.Root, "Name");
        bed.Step();
        // The text's parent is the window the line slides behind; caret and text are measured
        // against it.
        Rect area = f.TextComponent.RectTransform.Parent.ScreenRect;
        bed.Click(f);
        bed.Type("The Very Long Winding Carpet Express Line");
        bed.Step();
        f.CaretBlinkRate = 0f;
        // The caret is found by its colour, and Single also fails if it is missing or drawn twice.
        UiDrawCommand caret = bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Rect && c.Color == f.CaretColor);
        Assert.InRange(caret.Rect.Center.X, area.X, area.XMax);
        // The line's left edge lies well outside the window, so the text itself has slid and the
        // caret was not merely clamped.
        Assert.True(f.TextComponent.RectTransform.ScreenRect.X < area.X - 100f);

        bed.Key(KeyCode.Home);
        bed.Step();
        Assert.Equal(area.X, f.TextComponent.RectTransform.ScreenRect.X, 3);
        // End slides the line away again, so the return to the start below must come from ending
        // the edit.
        bed.Key(KeyCode.End);
        bed.Type("\n");
        bed.Step();
        Assert.Equal(area.X, f.TextComponent.RectTransform.ScreenRect.X, 3);
    }

    [Fact]
    public void A_dropdown_near_the_bottom_opens_upward_and_a_long_list_scrolls_to_the_chosen_option()
    {
        using var bed = new UiTestBed();
        string[] kinds = Enumerable.Range(0, 20).Select(i => $"R{i}").ToArray();
        Dropdown d = UiFactory.Dropdown(bed.Root, kinds);
        // Anchored 40 units above the bottom of the screen, the drop-down has no room for a list
        // beneath it.
        d.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(360f, 64f));
        d.Value = 15;
        bed.Step();

        bed.Click(d);
        Rect list = d.ListObject.GetComponent<RectTransform>().ScreenRect;
        Assert.True(list.Y >= d.Rect().ScreenRect.YMax, "the list opens above the drop-down");
        // 1080 is the bed's default height. The list must stop there, so with twenty options it
        // has to scroll.
        Assert.True(list.YMax <= 1080f);
        Button chosen = d.ListObject.GetComponentsInChildren<Button>()[15];
        Rect shown = chosen.Rect().ScreenRect;
        // Both edges are checked, so an option cut in half by the list's border does not pass.
        Assert.True(shown.Y >= list.Y && shown.YMax <= list.YMax, "the chosen option is in view");
        bed.Click(chosen);
        Assert.Equal(15, d.Value);
        Assert.False(d.IsExpanded);
    }

    [Fact]
    public void A_sprite_swapping_button_shows_its_hover_and_pressed_pictures_and_goes_back_to_its_own()
    {
        using var bed = new UiTestBed();
        var normal = new Sprite(new Texture2D(4, 4), name: "normal");
        var hover = new Sprite(new Texture2D(4, 4), name: "hover");
        var pressed = new Sprite(new Texture2D(4, 4), name: "pressed");
        Image face = bed.Box("sound", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        face.Sprite = normal;
        Button b = face.GameObject.AddComponent<Button>();
        b.Transition = SelectionTransition.SpriteSwap;
        b.SpriteState = new SpriteState { Highlighted = hover, Pressed = pressed };
        b.TargetGraphic = face;

        bed.MoveTo(bed.CenterOf(face));
        Assert.Same(hover, face.Sprite);
        bed.Press(bed.CenterOf(face));
        Assert.Same(pressed, face.Sprite);
        bed.Release(bed.CenterOf(face));
        // The pointer is still over the button after the release, so the hover picture returns,
        // not the normal one.
        Assert.Same(hover, face.Sprite);
        bed.MoveTo(new Vector2(5f, 5f));
        Assert.Same(normal, face.Sprite);
        // Checks what is really painted: the one textured command must carry the normal sprite's
        // texture.
        Assert.Same(normal.Texture, bed.Paint().Commands.Single(c => c.Kind == UiDrawKind.Texture).Texture);
    }
}
