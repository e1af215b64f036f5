/*
 * Builds the menu panel that lists saved layouts, and the card template its grid is filled from.
 * Build creates the scroll view, the empty hint and the strip for shared layouts, and hands them
 * to a SceneLoadManager added to the panel. That manager does the work afterwards: its SetScene
 * clears the grid, copies the template once per slot, fills the copy through SceneLoadCard.Set and
 * attaches the button actions.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>The entrance panel of the saved free-build layouts: a scrolling grid of cards, oldest first.</summary>
public static class SaveSlotsPanel
{
    public const string Name = "Saved Layouts";
    /// <summary>
    /// Must stay above Panel: static initialisers run in textual order, and Panel reads Colour
    /// while it is being created.
    /// </summary>
    public static readonly Color Colour = Color.Hex("#2F80ED");
    /// <summary>
    /// Shared by the grid cell and the card's root. The offsets in CardTemplate are fitted to it,
    /// so a new size means working them out again.
    /// </summary>
    public static readonly Vector2 CardSize = new(320f, 490f);

    public static EntrancePanel Panel { get; } = new(Name, "My layouts", "My saved layouts", Colour, Build);

    private static void Build(EntrancePanelContext ctx)
    {
        // SetScene returns at once while cardParent is null, so an OnEnable that comes before the
        // fields below are filled does nothing.
        SceneLoadManager list = ctx.Panel.AddComponent<SceneLoadManager>();
        list.entranceUI = ctx.Menu;
        list.confirm = ctx.Confirm;

        ScrollRect scroll = UiFactory.ScrollView(ctx.Body, horizontal: false, vertical: true, ctx.Style, "Slots Scroll");
        // The bottom inset keeps the cards clear of the shared-layouts strip, which is StripHeight
        // high.
        scroll.Rect().Stretch(0f, SharedLayoutsList.StripHeight, 0f, 0f);
        scroll.GetComponent<Image>().Color = new Color(0.91f, 0.82f, 0.72f, 0.45f);
        RectTransform content = scroll.Content;
        GridLayoutGroup grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(24f, 24f);
        grid.Padding = new RectOffset(20, 20, 20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Lets the content grow with its rows of cards, which gives the vertical scroll its range.
        ContentSizeFitter fit = content.GameObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        list.cardParent = content;
        list.cardPrefab = CardTemplate(ctx.Style);

        Text hint = UiFactory.Label(ctx.Body, "No layouts saved yet.\nBuild something in free build and press the blue save button.",
            ctx.Style, TextAnchor.MiddleCenter, 40f, "Empty Hint");
        hint.Rect().Stretch(40f, 40f + SharedLayoutsList.StripHeight, 40f, 40f);
        // SetScene switches this on when the slot list is empty and off otherwise.
        list.emptyHint = hint.GameObject;
        list.sharedLayouts = SharedLayoutsList.Build(ctx.Body, ctx.Style, list);
    }

    /// <summary>One card: the picture on a white mat, the date, what it holds, and the load and delete buttons.</summary>
    public static Template CardTemplate(UiStyle style) => new("Save Slot Card", () =>
    {
        // No clicks are attached here, because the template knows no slot; SetScene adds them to
        // each copy together with its snapshot.
        var go = new GameObject("Save Slot Card");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = CardSize;
        Image bg = go.AddComponent<Image>();
        bg.Color = Color.White;
        bg.CornerRadius = 28f;
        bg.ShadowOffset = new Vector2(0f, -6f);
        bg.ShadowColor = new Color(0.36f, 0.23f, 0.16f, 0.3f);
        SceneLoadCard card = go.AddComponent<SceneLoadCard>();

        RawImage picture = UiFactory.Element("Picture", rect).AddComponent<RawImage>();
        picture.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(288f, 288f));
        picture.RaycastTarget = false;
        card.image = picture;
        // A child of the picture, so it lies over it; SceneLoadCard.Set shows it only when no
        // picture could be loaded.
        Text none = UiFactory.Label(picture.Rect(), "No picture", style, TextAnchor.MiddleCenter, 32f, "No Picture");
        none.Rect().Stretch();
        none.Color = Color.Hex("#8A5A3C");
        card.noPicture = none.GameObject;

        Text date = UiFactory.Label(rect, "", style, TextAnchor.MiddleLeft, 34f, "Date");
        date.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -312f), new Vector2(-32f, 40f));
        card.date = date;
        // Holds the piece and train counts from Set until an export replaces them with the
        // outcome; the next rebuild of the list brings the counts back.
        Text contents = UiFactory.Label(rect, "", style, TextAnchor.MiddleLeft, 26f, "Contents");
        contents.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(-32f, 32f));
        contents.Color = Color.Hex("#8A5A3C");
        card.contents = contents;

        // The bottom row just fits the 320 width: Load spans 16 to 128, Share 134 to 218 and
        // Delete, set from the right edge, 220 to 304.
        Button load = UiFactory.Button(rect, "Load", style, "Load Button");
        load.Rect().Anchor(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(112f, 64f));
        load.Image.Color = Color.Hex("#27AE60");
        card.load = load;
        Button share = UiFactory.Button(rect, "Share", style, "Export Button");
        share.Rect().Anchor(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(134f, 16f), new Vector2(84f, 64f));
        share.Image.Color = Color.Hex("#9B51E0");
        share.GetComponentInChildren<Text>().FontSize = 24f;
        card.export = share;
        Button delete = UiFactory.Button(rect, "Delete", style, "Delete Button");
        delete.Rect().Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(84f, 64f));
        delete.Image.Color = Color.Hex("#EB5757");
        delete.GetComponentInChildren<Text>().FontSize = 24f;
        card.delete = delete;
        return go;
    });
}
