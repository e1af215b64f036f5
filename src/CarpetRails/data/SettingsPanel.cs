/*
 * Builds the settings panel as a column of rows, each with a title and description at the left and
 * a control at the right. Build gets a row from Row, asks Control for a place at its right end,
 * and puts a switch, toggle, slider or dropdown there. The settings themselves are kept elsewhere:
 * changes are passed on to PostProccessing, PerformanceSlider and GraphicsPreference, while
 * AudioSwitches supplies the two sound controls.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>The entrance panel of the settings: music, sound effects, post-processing and the amount of decoration.</summary>
public static class SettingsPanel
{
    public const string Name = "Settings";
    /// <summary>
    /// Must stay above Panel, whose initialiser reads it; static initialisers run from top to
    /// bottom.
    /// </summary>
    public static readonly Color Colour = Color.Hex("#A0674B");

    public static EntrancePanel Panel { get; } = new(Name, "Settings", "Settings", Colour, Build);

    private static void Build(EntrancePanelContext ctx)
    {
        // The group sets the width of the rows, which is why Row gives them a width of 0 and only
        // a height.
        var rows = ctx.Body.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 20f;
        rows.Padding = new RectOffset(12, 12, 12, 12);
        rows.ChildControlWidth = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildAlignment = TextAnchor.UpperCenter;

        RectTransform music = Row(ctx, "Music", "The tunes of the toy box");
        AudioSwitches.Music(Control(music, 280f), ctx.Style).Rect().Stretch();
        RectTransform sound = Row(ctx, "Sound effects", "Horns, clicks and the chug of the trains");
        AudioSwitches.Sound(Control(sound, 280f), ctx.Style).Rect().Stretch();

        RectTransform post = Row(ctx, "Soft colours", "Post-processing: warm colours and a soft edge");
        Toggle toggle = UiFactory.Toggle(Control(post, 280f), "On", true, ctx.Style, "Post Processing Toggle");
        toggle.Rect().Stretch(60f, 0f, 0f, 0f);
        PostProccessing pp = toggle.GameObject.AddComponent<PostProccessing>();
        pp.t = toggle;
        pp.label = toggle.GetComponentInChildren<Text>();
        // The new value is dropped because OnToggleChanged takes no argument; pp has the toggle
        // itself in t, which is set before this listener can run.
        toggle.OnValueChanged.AddListener(_ => pp.OnToggleChanged());

        RectTransform deco = Row(ctx, "Decoration", "Clouds and balloons over the carpet");
        // The 420 units are shared out as 260 for the slider, a gap of 20 and 140 for the amount
        // beside it.
        RectTransform place = Control(deco, 420f);
        Slider slider = UiFactory.Slider(place, 0f, 3f, 3f, ctx.Style, "Decoration Slider");
        // With the range 0 to 3 this leaves four stops: 0, 1, 2 and 3.
        slider.WholeNumbers = true;
        slider.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, 56f));
        Text amount = UiFactory.Label(place, "", ctx.Style, TextAnchor.MiddleLeft, 32f, "Decoration Amount");
        amount.Rect().Anchor(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(-280f, 0f));
        PerformanceSlider ps = slider.GameObject.AddComponent<PerformanceSlider>();
        ps.slider = slider;
        ps.amount = amount;
        slider.OnValueChanged.AddListener(_ => ps.SetInteractibleContentValue());

        RectTransform detail = Row(ctx, "3D detail", "Automatic draws the carpet smaller when frames run slow");
        // Read once, so the value shown and later choices concern the same world, even if
        // World.Current changes while the panel exists.
        World world = World.Current;
        Dropdown choice = UiFactory.Dropdown(Control(detail, 280f), GraphicsPreference.Choices.Select(c => c.label), ctx.Style, "3D Detail Dropdown");
        choice.Rect().Stretch();
        // Shows the present choice without raising the change event, so building the panel does
        // not count as choosing. The index is a position in GraphicsPreference.Choices, the same
        // order as the labels.
        choice.SetValueWithoutNotify(GraphicsPreference.ChoiceOf(world));
        choice.OnValueChanged.AddListener(i => GraphicsPreference.Choose(world, i));
    }

    /// <summary>A white row with the setting's name and a line about it at the left, its control at the right.</summary>
    private static RectTransform Row(EntrancePanelContext ctx, string name, string about)
    {
        Image row = UiFactory.Element(name + " Row", ctx.Body).AddComponent<Image>();
        row.Rect().SizeDelta = new Vector2(0f, 128f);
        row.Color = Color.White;
        row.CornerRadius = 26f;
        row.RaycastTarget = false;
        Text title = UiFactory.Label(row.Rect(), name, ctx.Style, TextAnchor.LowerLeft, 40f, "Name");
        // In the row's 128 units the title takes 54 (60 below, 14 above) and the description 48
        // (10 below, 70 above), so they do not overlap.
        title.Rect().Stretch(32f, 60f, 0f, 14f);
        Text line = UiFactory.Label(row.Rect(), about, ctx.Style, TextAnchor.UpperLeft, 26f, "About");
        line.Rect().Stretch(32f, 10f, 0f, 70f);
        line.Color = Color.Hex("#8A5A3C");
        return row.Rect();
    }

    /// <summary>
    /// Returns an empty place, 76 high and centred on the row, with its right edge 28 from the
    /// row's end. A wider control therefore grows to the left, towards the text.
    /// </summary>
    private static RectTransform Control(RectTransform row, float width)
    {
        RectTransform place = UiFactory.Element("Control", row).Rect();
        place.Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(width, 76f));
        return place;
    }
}
