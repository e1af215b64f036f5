/*
 * Builds the level list inside the entrance menu and hands its working parts to a LevelSystem
 * component. The menu reaches it through the static Panel, which carries Build as a delegate;
 * Build then receives a context with the panel, its body, the shared style and the confirm object.
 * LevelSystem has to be added first, because the edit and done buttons call its methods; its
 * fields are then filled with the bar's objects and the grid's content. Level tiles are not
 * created during Build: LevelSystem is given a template whose factory makes one tile and wires it
 * to its own LevelButton.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Levels;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>
/// The level list's panel of the entrance menu: a grid of level buttons (number, stars, a lock on the locked ones)
/// under a row with the edit switch and its notice. In edit mode the player's own levels show their name and the
/// controls to move them, delete them or open them in the level editor.
/// </summary>
public static class LevelListPanel
{
    public const string Name = "Levels";
    public const string NothingToEdit = "Levels you make in free build can be changed here.";
    public static readonly Color Colour = Color.Hex("#27AE60");
    public static readonly Color LockedTint = Color.Hex("#C9BBA8");
    public static readonly Color UnlockedTint = Color.Hex("#6FCF97");

    /// <summary>
    /// Static initialisers run from top to bottom, so Colour has to stay declared above this
    /// property; placed below it, the panel would be built with a default colour.
    /// </summary>
    public static EntrancePanel Panel { get; } = new(Name, "Levels", "Levels", Colour, Build);

    private static void Build(EntrancePanelContext ctx)
    {
        LevelSystem list = ctx.Panel.AddComponent<LevelSystem>();
        list.confirm = ctx.Confirm;
        list.levelButton = ButtonTemplate(ctx.Style);

        // Hangs from the top edge of the body over its full width, 84 high. The scroll view below
        // is inset by 100 at the top, which leaves a gap of 16 between the two.
        RectTransform bar = UiFactory.Element("Level List Bar", ctx.Body).Rect();
        bar.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 84f));
        Button edit = UiFactory.Button(bar, "Edit my levels", ctx.Style, "Edit Levels Button");
        edit.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 72f));
        edit.GetComponent<Image>().Color = GameColour("#9B51E0");
        edit.OnClick.AddListener(Click);
        edit.OnClick.AddListener(list.ShowLevelButtonsEdit);
        // Takes exactly the same place as the edit button, so only one of the two should be
        // visible at a time; this one starts hidden because the list opens outside edit mode.
        Button stop = UiFactory.Button(bar, "Done", ctx.Style, "Stop Editing Button");
        stop.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 72f));
        stop.GetComponent<Image>().Color = Colour;
        stop.OnClick.AddListener(Click);
        stop.OnClick.AddListener(list.HideLevelButtonsEdit);
        stop.GameObject.SetActive(false);
        Text notice = UiFactory.Label(bar, NothingToEdit, ctx.Style, TextAnchor.MiddleLeft, 30f, "No Editable Text");
        // The right inset of 320 keeps the text clear of the 300 wide button, with 20 to spare.
        notice.Rect().Stretch(8f, 0f, 320f, 0f);
        notice.BestFit = true;
        notice.MaxSize = 30f;
        notice.Color = GameColour("#EB5757");
        notice.GameObject.SetActive(false);
        list.editButton = edit.GameObject;
        list.stopEditButton = stop.GameObject;
        list.noEditableText = notice.GameObject;

        ScrollRect scroll = UiFactory.ScrollView(ctx.Body, horizontal: false, vertical: true, ctx.Style, "Level Scroll");
        scroll.Rect().Stretch(0f, 0f, 0f, 100f);
        RectTransform content = scroll.Content;
        // The column count follows from the width: five tiles need 5 × 180 + 4 × 18 + 28 = 1000
        // units, and a narrower list wraps earlier.
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180f, 200f);
        grid.Spacing = new Vector2(18f, 18f);
        grid.Padding = new RectOffset(14, 14, 14, 14);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Lets the content grow with its rows, which is what gives the scroll view something to
        // scroll: three rows make it 3 × 200 + 2 × 18 + 28 = 664 high.
        var fit = content.GameObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        list.levelsContent = content;
    }

    /// <summary>
    /// Without an audio manager the click is silent and the button's other listeners are
    /// unaffected.
    /// </summary>
    private static void Click() => AudioManager.instance?.Play("ButtonClick");

    private static Color GameColour(string hex) => Color.Hex(hex);

    /// <summary>One level's button: a tinted tile with the number, the stars of its mark, a lock, and the edit controls.</summary>
    private static Template ButtonTemplate(UiStyle style) => new("Level Button", () =>
    {
        var go = new GameObject("Level Button");
        // Matches the grid's cell size. The grid imposes its own cell size on its children, so
        // change both together, along with the offsets below, which are reckoned for a tile of 180
        // by 200.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(180f, 200f);
        Image background = go.AddComponent<Image>();
        background.CornerRadius = 30f;
        background.OutlineWidth = 4f;
        background.OutlineColor = Color.White;
        background.ShadowOffset = new Vector2(0f, -5f);
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = style.ButtonColors;
        // This listener only plays the sound; opening the level is not wired in this factory.
        button.OnClick.AddListener(Click);
        LevelButton b = go.AddComponent<LevelButton>();
        // The tile gets no tint of its own here: LevelButton holds the image together with both
        // tints, so the choice can follow the level's state.
        b.background = background;
        b.locked = LockedTint;
        b.unLocked = UnlockedTint;
        b.stars = LevelPictures.ByMark;

        Text number = UiFactory.Label(go.Rect(), "", style, TextAnchor.MiddleCenter, 72f, "Level Number");
        // The bottom inset of 60 leaves the foot of the tile to the stars, which stand 12 up and
        // are 50 high.
        number.Rect().Stretch(0f, 60f, 0f, 10f);
        number.Color = Color.White;
        number.ShadowOffset = new Vector2(0f, -3f);
        b.levelIndexText = number;

        Image stars = UiFactory.Element("Stars", go.Rect()).AddComponent<Image>();
        stars.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(150f, 50f));
        stars.Color = Color.Hex("#FFC93C");
        stars.RaycastTarget = false;
        stars.GameObject.SetActive(false);
        b.starImage = stars;

        // Shares the top right corner with the delete control below, which is why the two are not
        // meant to show together.
        Image padlock = UiFactory.Element("Lock", go.Rect()).AddComponent<Image>();
        padlock.Rect().Anchor(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(52f, 52f));
        padlock.Sprite = LevelPictures.Lock;
        padlock.Color = Color.Hex("#7A5C48");
        padlock.RaycastTarget = false;
        b.lockImage = padlock.GameObject;

        // The pivot is at the tag's bottom edge while the anchor is the tile's top edge, so the
        // tag sits above the tile: it overlaps by 4 and rises 36 beyond it.
        Image nameTag = UiFactory.Element("Level Name", go.Rect()).AddComponent<Image>();
        nameTag.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(0f, 40f));
        nameTag.Color = new Color(0.36f, 0.23f, 0.16f, 0.9f);
        nameTag.CornerRadius = 14f;
        nameTag.RaycastTarget = false;
        Text name = UiFactory.Label(nameTag.Rect(), "", style, TextAnchor.MiddleCenter, 24f, "Name Text");
        name.Rect().Stretch(6f, 0f, 6f, 0f);
        name.Color = Color.White;
        name.BestFit = true;
        name.MaxSize = 24f;
        b.levelName = name;
        b.levelNameObject = nameTag.GameObject;

        // The handlers are methods of this tile's own LevelButton, so b must exist before the
        // controls are made. Along the top, the edit control ends at 80 and the delete control
        // starts at 124, so the wider label fits.
        b.leftButton = Control(go.Rect(), "Left Button", "<", new Vector2(0f, 0f), new Vector2(4f, 4f), b.LeftButton, style);
        b.rightButton = Control(go.Rect(), "Right Button", ">", new Vector2(1f, 0f), new Vector2(-4f, 4f), b.RightButton, style);
        b.deleteButton = Control(go.Rect(), "Delete Button", "X", new Vector2(1f, 1f), new Vector2(-4f, -4f), b.DeleteLevelButton, style, "#EB5757");
        b.editButton = Control(go.Rect(), "Edit Button", "Edit", new Vector2(0f, 1f), new Vector2(4f, -4f), b.EditButton, style, "#9B51E0", 76f);
        // A new tile starts in its plain state; the edit controls and name stay hidden until they
        // are switched on.
        foreach (GameObject g in new[] { b.leftButton, b.rightButton, b.deleteButton, b.editButton, b.levelNameObject }) g.SetActive(false);
        return go;
    });

    /// <summary>
    /// Makes one small edit control. The corner serves as both anchors and as the pivot, so the
    /// offset has to point inwards: the right button uses corner (1, 0) with (-4, 4), the left one
    /// (0, 0) with (4, 4). Returns the game object, since the caller only needs to show or hide it.
    /// </summary>
    private static GameObject Control(RectTransform parent, string name, string label, Vector2 corner, Vector2 offset, Action onClick, UiStyle style, string colour = "#2F80ED", float width = 52f)
    {
        Button b = UiFactory.Button(parent, label, style, name);
        b.Rect().Anchor(corner, corner, corner, offset, new Vector2(width, 52f));
        b.GetComponent<Image>().Color = Color.Hex(colour);
        b.GetComponentInChildren<Text>().FontSize = 28f;
        b.OnClick.AddListener(Click);
        b.OnClick.AddListener(onClick);
        return b.GameObject;
    }
}
