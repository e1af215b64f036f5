/*
 * Assembles the play screen's object tree in code and connects it. Build makes the canvas and
 * three controllers, then runs one private method per region; each creates elements under the
 * root, and most store them in controller fields and attach click handlers. IconButton makes the
 * buttons for those regions, Icon their pictures. Order matters, because later steps read what
 * earlier ones stored: the layout takes its buttons from the top-right, pause and history steps,
 * and TrainButtons needs the tabs that ItemBar returns. Once built, GameScreenLayout keeps moving
 * the caption and the notice, measuring from the positions and sizes set here.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.UI;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// Builds the game screen of a building scene the way the scene file would: the canvas, the context buttons
/// down the right edge, play and save at the top right, the pause menu at the top left with its fold-out
/// controls, the chosen-object caption at the top, the item bar with its tabs along the bottom, and the
/// speed, camera and reset buttons that take the bar's place while the trains run. Everything is wired to
/// the game screen controller, the item bar and the game controls panel.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// Handles for the caller once the screen stands. Build fills every field before it returns;
    /// the layout, the tabs and the history buttons are not among them and live on only as
    /// components in the scene.
    /// </summary>
    public sealed class GameScreen
    {
        public Canvas Canvas;
        public GameUIManager UI;
        public NavbarUIManager Navbar;
        public GameControllUI Controls;
        public ChosenObjectCaption Caption;
        /// <summary>The count of the track's open ends, under the undo and redo buttons.</summary>
        public Text OpenEnds;
        public ScreenNotice Notice;
        public GameKeyMap Keys;
        public ShortcutOverlay Overlay;
    }

    // Toy-box colours: one per kind of action, bright and warm, with a cream card and a brown ink.
    public static readonly Color Ink = Color.Hex("#5B3A29");
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Red = Color.Hex("#EB5757");
    public static readonly Color Orange = Color.Hex("#F2994A");
    public static readonly Color Yellow = Color.Hex("#F2C94C");
    public static readonly Color Green = Color.Hex("#27AE60");
    public static readonly Color Mint = Color.Hex("#6FCF97");
    public static readonly Color Sky = Color.Hex("#56CCF2");
    public static readonly Color Blue = Color.Hex("#2F80ED");
    public static readonly Color Purple = Color.Hex("#9B51E0");
    public static readonly Color Teal = Color.Hex("#2BB3A3");
    public static readonly Color Pink = Color.Hex("#F78FB3");
    public static readonly Color Brown = Color.Hex("#A0674B");

    /// <summary>Canvas units (the canvas is laid out for 1920 × 1080 and scaled to the window).</summary>
    public const float Margin = 24f;
    /// <summary>
    /// GameScreenLayout reads this, Margin and CornerSize to find the free stretch for the caption
    /// and the notice, so a change here shifts those as well as the right-hand column and the undo
    /// and redo buttons.
    /// </summary>
    public const float ContextSize = 100f;
    /// <summary>
    /// Shared by the fold-out column, both audio switches and the bar's hide button. The item
    /// scroll view's right inset is a plain 112, so a larger value here has to be matched there: 12
    /// + 88 = 100 leaves 12 units between the two.
    /// </summary>
    public const float MenuSize = 88f;
    public const float CornerSize = 112f;
    public const float BarHeight = 236f;
    /// <summary>
    /// Also decides where the item bar starts, 2 × 24 + 112 = 160 units from the left, which keeps
    /// the bar clear of the tabs.
    /// </summary>
    public const float TabSize = 112f;
    public const float TabGap = 12f;
    /// <summary>
    /// ItemBar takes only the Y of this and of BarHidden; the X comes from the bar itself.
    /// </summary>
    public static readonly Vector3 BarShown = new(0f, Margin, 0f);
    /// <summary>
    /// The bar's pivot is on its bottom edge, so Y = -236 - 48 = -284 puts its top at -48, two
    /// margins below the edge of the screen.
    /// </summary>
    public static readonly Vector3 BarHidden = new(0f, -BarHeight - 2 * Margin, 0f);

    /// <summary>Where a button's name stands: beside it, or below or above it kept to its right edge (for buttons at the right of the screen), or above it centred.</summary>
    private enum Side { Left, Right, Below, Above, AboveRightAligned }

    /// <summary>
    /// Makes a new canvas and new controllers on each call, without looking for a screen that
    /// already exists; only the event system and the store are looked up first.
    /// </summary>
    public static GameScreen Build()
    {
        if (Objects.FindObjectOfType<EventSystem>() == null) UiFactory.EventSystem();
        // A store made in the same scene build wakes only when the build is complete.
        GameDataManager store = GameDataManager.instance ?? Objects.FindObjectOfType<GameDataManager>(includeInactive: true);
        // Fills the store's button prefab only where it has none, so one assigned elsewhere is
        // kept. With no store in the scene the step is skipped and the rest of the screen is still
        // built.
        if (store != null && store.generalButtonPrefab == null) store.generalButtonPrefab = ItemButtonTemplate.Instance;

        Canvas canvas = UiFactory.Canvas("Game Screen", sortingOrder: 10);
        RectTransform root = canvas.RectTransform;
        // The controllers come before the parts because the click handlers are methods bound to
        // these very instances. They stand on objects of their own, not under the canvas.
        var ui = new GameObject("GameUIManager").AddComponent<GameUIManager>();
        var navbar = new GameObject("NavbarUIManager").AddComponent<NavbarUIManager>();
        var controls = new GameObject("GameControllUI").AddComponent<GameControllUI>();
        ui.gameControlUI = controls;
        controls.uiManager = ui;

        ContextButtons(root, ui);
        TopRight(root, ui);
        ChosenObjectCaption caption = Caption(root, ui);
        ScreenNotice notice = Notice(root, ui);
        // Its LateUpdate rewrites the anchors, position and width of the caption and the notice,
        // so what Caption and Notice set for these holds only until the first pass. The notice's
        // height of 64 is kept.
        var layout = canvas.GameObject.AddComponent<GameScreenLayout>();
        layout.root = root;
        layout.caption = caption.GetComponent<RectTransform>();
        layout.notice = notice.GetComponent<RectTransform>();
        // Has to follow TopRight, which fills these three fields. The layout counts only active
        // buttons and measures from the right edge: with the speed button shown, 296 + 112 + 16 =
        // 424 units are taken.
        layout.topRight = new[] { ui.playStopButton.Rect(), ui.saveButton.Rect(), ui.trainSpeedButton.Rect() };
        ItemBarTabs tabs = ItemBar(root, ui, navbar);
        TrainButtons(root, ui, navbar, tabs);
        GameControls(root, ui, controls);
        HistoryButtons history = HistoryRow(root);
        Text openEnds = OpenEndsBadge(root);
        // Needs the pause button from GameControls and the history row. With redo at x 274 the
        // caption's stretch begins at 274 + 100 + 16 = 390; on a canvas 1920 wide with all
        // top-right buttons shown, 1920 - 390 - 424 = 1106 units remain, well over the 520 that
        // keep it on the top row.
        layout.topLeft = new[] { ui.pauseButton.Rect(), history.undoButton.Rect(), history.redoButton.Rect() };
        // OpenEndsBadge returns the text, but the pill around it carries the active state,
        // position and size that the layout reads, hence the step up to the parent.
        layout.secondRowLeft = new[] { openEnds.Transform.Parent.GameObject.GetComponent<RectTransform>() };
        // Last, so that the list of keys lies over everything else.
        ShortcutOverlay overlay = Overlay(root);
        var keys = new GameObject("GameKeyMap").AddComponent<GameKeyMap>();
        keys.uIManager = ui;
        keys.controls = controls;
        keys.overlay = overlay;
        keys.history = history;

        return new GameScreen
        {
            Canvas = canvas, UI = ui, Navbar = navbar, Controls = controls, Caption = caption, Notice = notice, Keys = keys, Overlay = overlay,
            OpenEnds = openEnds,
        };
    }

    // ---------------------------------------------------------------- the parts of the screen

    /// <summary>The buttons that act on the chosen object, stacked down the right edge; hidden ones close up.</summary>
    private static void ContextButtons(RectTransform root, GameUIManager ui)
    {
        RectTransform column = UiFactory.Element("Context Buttons", root).Rect();
        // Hangs from the top-right corner, 2 × 24 + 112 = 160 units down, so that it begins one
        // margin below the corner buttons.
        column.Anchor(Vector2.One, Vector2.One, Vector2.One, new Vector2(-Margin, -(2 * Margin + CornerSize)), new Vector2(ContextSize, 5 * ContextSize + 4 * 14f));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14f;
        layout.ChildAlignment = TextAnchor.UpperRight;

        ui.deleteButton = IconButton(column, "Delete Button", GameIcon.Delete, Red, ContextSize, "Delete", Side.Left, ui.DeleteButtonClick);
        ui.rotateButton = IconButton(column, "Rotate Button", GameIcon.Rotate, Orange, ContextSize, "Turn", Side.Left, ui.RotateButtonClick);
        ui.flipButton = IconButton(column, "Flip Button", GameIcon.Flip, Yellow, ContextSize, "Flip", Side.Left, ui.FlipRailButtonClick);
        ui.setConnectionButton = IconButton(column, "Connection Button", GameIcon.Join, Purple, ContextSize, "Join to another rail", Side.Left, ui.SetConnectionButtonClick);
        ui.moveButton = IconButton(column, "Move Button", GameIcon.Move, Blue, ContextSize, "Move the group", Side.Left, ui.MoveButtonClick);
        ui.changeRailWayButton = IconButton(column, "Change Way Button", GameIcon.ChangeWay, Pink, ContextSize, "Change the way", Side.Left, ui.ChangeRailWayButtonClick);
        // Empties the column at the start. A button added above has to join this list too, or it
        // shows from the first frame.
        foreach (Button b in new[] { ui.deleteButton, ui.rotateButton, ui.flipButton, ui.setConnectionButton, ui.moveButton, ui.changeRailWayButton })
            b.GameObject.SetActive(false);
    }

    /// <summary>Play and pause at the top-right corner, the save button beside it.</summary>
    private static void TopRight(RectTransform root, GameUIManager ui)
    {
        Button play = IconButton(root, "Play Stop Button", GameIcon.Play, Green, CornerSize, "Play / pause the trains", Side.Below, ui.PlayStopButtonClick);
        play.Rect().Anchor(Vector2.One, Vector2.One, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(CornerSize, CornerSize));
        ui.playStopButton = play;
        // IconButton creates the name's background as child 0 and the icon as child 1, so the play
        // picture is the button's own icon. The pause picture is laid over it as a further child
        // of the same size.
        ui.playImage = play.Transform.GetChild(1).GameObject.GetComponent<Image>();
        ui.stopImage = Icon(play.Rect(), "Stop Image", GameIcon.Pause, CornerSize);
        ui.stopImage.GameObject.SetActive(false);
        // Save and speed have fixed places rather than a layout group, so the corner stays empty
        // while this button is hidden.
        play.GameObject.SetActive(false);

        Button save = IconButton(root, "Save Button", GameIcon.Save, Blue, CornerSize, "Save this scene", Side.Below, ui.SaveButtonClick);
        // Each button along the top stands 112 + 24 = 136 units further in than the one before:
        // 24, then 160, then 296 for the speed button.
        save.Rect().Anchor(Vector2.One, Vector2.One, Vector2.One, new Vector2(-2 * Margin - CornerSize, -Margin), new Vector2(CornerSize, CornerSize));
        ui.saveButton = save;

        Button speed = IconButton(root, "Speed Button", GameIcon.Speed, Sky, CornerSize, "Train speed", Side.Below, ui.SetTrainSpeedButtonClick);
        speed.Rect().Anchor(Vector2.One, Vector2.One, Vector2.One, new Vector2(-3 * Margin - 2 * CornerSize, -Margin), new Vector2(CornerSize, CornerSize));
        ui.trainSpeedButton = speed;
        // The dial moves up a little to leave room for the badge beneath it.
        speed.Transform.GetChild(1).GameObject.GetComponent<RectTransform>().AnchoredPosition = new Vector2(0f, 12f);
        // Added after the icon, so it becomes child 2 and the icon keeps index 1.
        Text badge = UiFactory.Label(speed.Rect(), "x1", null, TextAnchor.MiddleCenter, 26f, "Speed Badge");
        badge.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(64f, 34f));
        badge.Color = Color.White;
        badge.ShadowOffset = new Vector2(0f, -2f);
        badge.GameObject.AddComponent<SpeedBadge>().text = badge;
    }

    private static ChosenObjectCaption Caption(RectTransform root, GameUIManager ui)
    {
        Image pill = UiFactory.Panel(root, null, "Chosen Caption");
        pill.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(760f, 76f));
        pill.CornerRadius = 38f;
        // Lets the pointer through to what lies behind, as the pill is only for reading and can
        // span 760 units.
        pill.RaycastTarget = false;
        Image dot = UiFactory.Element("Dot", pill.Rect()).AddComponent<Image>();
        dot.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(32f, 32f));
        dot.CornerRadius = 16f;
        dot.RaycastTarget = false;
        Text text = UiFactory.Label(pill.Rect(), "", null, TextAnchor.MiddleCenter, 32f, "Caption Text");
        // The dot ends at 22 + 32 = 54, so the left inset of 64 leaves 10 units between it and the
        // words.
        text.Rect().Stretch(64f, 4f, 24f, 4f);
        text.Color = Ink;
        // Long text shrinks from 32 down to 18 to fit, which matters all the more when the layout
        // narrows the pill.
        text.BestFit = true;
        text.MinSize = 18f;
        text.MaxSize = 32f;
        var caption = pill.GameObject.AddComponent<ChosenObjectCaption>();
        caption.uiManager = ui;
        caption.text = text;
        caption.dot = dot;
        return caption;
    }

    /// <summary>The list of keys and gestures over a dimmed screen; a click anywhere closes it.</summary>
    private static ShortcutOverlay Overlay(RectTransform root)
    {
        Image dim = UiFactory.Element("Shortcut Overlay", root).AddComponent<Image>();
        dim.Rect().Stretch();
        dim.Color = new Color(0.12f, 0.08f, 0.05f, 0.55f);
        var overlay = dim.GameObject.AddComponent<ShortcutOverlay>();
        // The dimmer itself is the button, so the click target covers the whole screen.
        Button closer = dim.GameObject.AddComponent<Button>();
        closer.TargetGraphic = dim;
        // White in each state leaves the dim colour untinted, so hovering over or pressing this
        // screen-wide button shows no change.
        closer.Colors = new ColorBlock { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Disabled = Color.White, ColorMultiplier = 1f };
        closer.OnClick.AddListener(overlay.Toggle);

        Image card = UiFactory.Element("Card", dim.Rect()).AddComponent<Image>();
        card.Color = new Color(Ink.R, Ink.G, Ink.B, 0.96f);
        card.CornerRadius = 36f;
        card.OutlineWidth = 4f;
        card.OutlineColor = Cream;
        // Clicks on the card fall through to the dimmer behind it; otherwise the card would block
        // the closing click.
        card.RaycastTarget = false;
        Text title = UiFactory.Label(card.Rect(), ShortcutOverlay.Title, null, TextAnchor.MiddleCenter, 44f, "Title");
        title.Color = Cream;
        Text footer = UiFactory.Label(card.Rect(), "Esc, F1 or a click closes this list", null, TextAnchor.MiddleCenter, 26f, "Footer");
        footer.Color = new Color(Cream.R, Cream.G, Cream.B, 0.75f);
        // Card, title and footer get no anchors here; ShortcutOverlay receives all three before
        // the overlay is hidden.
        overlay.card = card.Rect();
        overlay.title = title;
        overlay.footer = footer;
        dim.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>A dark pill under the caption for short messages; away until something is said.</summary>
    private static ScreenNotice Notice(RectTransform root, GameUIManager ui)
    {
        Image pill = UiFactory.Panel(root, null, "Notice");
        // Starts 48 + 76 = 124 units down; under a caption on the top row the layout then moves it
        // to 24 + 76 + 12 = 112.
        pill.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(2 * Margin + 76f)), new Vector2(900f, 64f));
        pill.Color = new Color(Ink.R, Ink.G, Ink.B, 0.92f);
        pill.CornerRadius = 32f;
        pill.RaycastTarget = false;
        Text text = UiFactory.Label(pill.Rect(), "", null, TextAnchor.MiddleCenter, 30f, "Notice Text");
        text.Rect().Stretch(24f, 4f, 24f, 4f);
        text.Color = Color.White;
        text.BestFit = true;
        text.MinSize = 18f;
        text.MaxSize = 30f;
        var notice = pill.GameObject.AddComponent<ScreenNotice>();
        notice.text = text;
        notice.background = pill;
        pill.GameObject.SetActive(false);
        ui.notice = notice;
        return notice;
    }

    /// <summary>The item bar along the bottom, its three tabs at the bottom-left and its hide button.</summary>
    private static ItemBarTabs ItemBar(RectTransform root, GameUIManager ui, NavbarUIManager navbar)
    {
        float left = 2 * Margin + TabSize;
        Image bar = UiFactory.Element("Item Bar", root).AddComponent<Image>();
        bar.Rect().Anchor(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-(left + Margin), BarHeight));
        // The anchor call gives the right width, 184 less than the canvas, but centred. The two
        // offsets share that out as 160 on the left for the tabs and 24 on the right; their Y
        // parts are read back so that the height stays 236.
        bar.Rect().OffsetMin = new Vector2(left, bar.Rect().OffsetMin.Y);
        bar.Rect().OffsetMax = new Vector2(-Margin, bar.Rect().OffsetMax.Y);
        // Starts slid out below the screen; only Y changes, so the X that follows from the offsets
        // is kept.
        bar.Rect().AnchoredPosition = new Vector2(bar.Rect().AnchoredPosition.X, BarHidden.Y);
        bar.Sprite = BarPictures.Rails;
        bar.Type = ImageType.Sliced;
        navbar.navbarTransform = bar.Rect();
        navbar.barImage = bar;
        navbar.railBar = BarPictures.Rails;
        navbar.envBar = BarPictures.Scenery;
        navbar.trainBar = BarPictures.Trains;
        // Read only after the offsets are set. The uneven insets move the bar's centre by (160 -
        // 24) / 2 = 68, and both slide positions need that same X, or the bar would drift sideways
        // as it moves.
        float x = navbar.navbarTransform.AnchoredPosition.X;
        navbar.showPos = new Vector3(x, BarShown.Y, 0f);
        navbar.hidePos = new Vector3(x, BarHidden.Y, 0f);

        ScrollRect scroll = UiFactory.ScrollView(bar.Rect(), horizontal: true, vertical: false, name: "Item Scroll");
        scroll.Rect().Stretch(14f, 14f, 112f, 14f);
        scroll.GetComponent<Image>().Color = new Color(1f, 1f, 1f, 0.45f);
        navbar.contentScrollRect = scroll;
        RectTransform viewport = scroll.Viewport;
        // The scroll view comes with a content object of its own, which the three rows replace.
        // The viewport is read beforehand, and scroll.Content has to be set again below because it
        // refers to the destroyed object until then.
        Objects.DestroyImmediate(scroll.Content.GameObject);
        navbar.railsContent = ItemRow(viewport, "Rails Content");
        navbar.envsContent = ItemRow(viewport, "Scenery Content");
        navbar.trainsContent = ItemRow(viewport, "Trains Content");
        // The three rows share one viewport, so the active row and the scroll rect's content have
        // to be the same one. Rails is both at the start, matching the picture the bar was given.
        scroll.Content = navbar.railsContent;
        navbar.envsContent.GameObject.SetActive(false);
        navbar.trainsContent.GameObject.SetActive(false);

        // As big as the menu's buttons, so that it is easy to hit in a small window too.
        Button hide = IconButton(bar.Rect(), "Hide Bar Button", GameIcon.HideBar, Brown, MenuSize, "Hide the bar", Side.AboveRightAligned, navbar.HideNavbar);
        hide.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(MenuSize, MenuSize));

        // A child of the root and not of the bar, so the tabs stay in reach when the bar slides
        // away. The column is 3 × 112 + 2 × 12 = 360 units high, taller than the bar, which is why
        // the bar starts to the right of it.
        RectTransform tabs = UiFactory.Element("Item Tabs", root).Rect();
        tabs.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin), new Vector2(TabSize, 3 * TabSize + 2 * TabGap));
        var column = tabs.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = TabGap;
        navbar.railsContentButton = IconButton(tabs, "Rails Tab", GameIcon.Rails, BarPictures.RailsColour, TabSize, "Rails", Side.Right, navbar.RailsContentButtonClick);
        navbar.envsContentButton = IconButton(tabs, "Scenery Tab", GameIcon.Scenery, BarPictures.SceneryColour, TabSize, "Scenery", Side.Right, navbar.EnvsContentButtonClick);
        navbar.trainsContentButton = IconButton(tabs, "Trains Tab", GameIcon.Trains, BarPictures.TrainsColour, TabSize, "Trains", Side.Right, navbar.TrainsContentButtonClick);
        var strip = tabs.GameObject.AddComponent<ItemBarTabs>();
        strip.navbar = navbar;
        Text hint = UiFactory.Label(bar.Rect(), $"Choose a rail, then {ChosenObjectCaption.Press} a train to put it on", null, TextAnchor.MiddleRight, 30f, "Trains Hint");
        // Takes the right half of the bar, moved 120 units left to clear the hide button, which
        // reaches 12 + 88 = 100 in from the edge.
        hint.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(0f, 60f));
        hint.Color = Ink;
        hint.GameObject.SetActive(false);
        strip.trainsHint = hint;
        return strip;
    }

    /// <summary>
    /// Makes the row of items for one tab. It is tied to the viewport's left edge at full height
    /// with no width of its own; the fitter then sets the width from the children. With the pivot
    /// on the left the row grows to the right, so one longer than the viewport can be scrolled.
    /// </summary>
    private static RectTransform ItemRow(RectTransform viewport, string name)
    {
        RectTransform row = UiFactory.Element(name, viewport).Rect();
        row.Anchor(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.Padding = new RectOffset(12, 12, 6, 6);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var fit = row.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        return row;
    }

    /// <summary>
    /// Reset and cameras at the bottom-right corner, which the open item bar covers, and in the bar's place
    /// while it is slid away, the button that brings it back.
    /// </summary>
    private static void TrainButtons(RectTransform root, GameUIManager ui, NavbarUIManager navbar, ItemBarTabs tabs)
    {
        RectTransform group = UiFactory.Element("Train Buttons", root).Rect();
        // Room for three buttons: 3 × 112 + 2 × 18 = 372. They are aligned to the right, so when
        // one is hidden the others close up towards the corner.
        group.Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(3 * CornerSize + 2 * 18f, CornerSize));
        var row = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildAlignment = TextAnchor.LowerRight;
        ui.resetButton = IconButton(group, "Reset Button", GameIcon.Reset, Orange, CornerSize, "Trains back to the start", Side.AboveRightAligned, ui.SetTrainsBackButton);
        ui.camerasButton = IconButton(group, "Cameras Button", GameIcon.Cameras, Purple, CornerSize, "Change the camera", Side.AboveRightAligned, ui.SetCamerasButton);
        ui.cabViewButton = IconButton(group, "Cab View Button", GameIcon.Cab, Teal, CornerSize, "Ride in the cab", Side.AboveRightAligned, ui.CabViewButtonClick);

        // The navbar is given this holder and the tabs the button inside it, so each has its own
        // object to act on. The button is seen only while both are active.
        RectTransform showBar = UiFactory.Element("Show Bar Buttons", root).Rect();
        showBar.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(CornerSize, CornerSize));
        // The click runs the same handler as the rails tab, so the bar is brought back by way of
        // the rails.
        Button open = IconButton(showBar, "Show Bar Button", GameIcon.ShowBar, Brown, CornerSize, "Show the bar", Side.Above, navbar.RailsContentButtonClick);
        open.Rect().Stretch();
        navbar.buttonsTransform = showBar;
        tabs.showBarButton = open.GameObject;
    }

    /// <summary>Undo and redo beside the menu button at the top-left.</summary>
    private static HistoryButtons HistoryRow(RectTransform root)
    {
        // Made before its buttons, because their handlers are bound to this instance.
        var history = new GameObject("HistoryButtons").AddComponent<HistoryButtons>();
        float x = 2 * Margin + CornerSize;
        // Centres these 100-unit buttons on the 112-unit menu button: the top lies at -24 - 6 =
        // -30, and the middle of both sizes at -80.
        float y = -Margin - (CornerSize - ContextSize) / 2f;
        history.undoButton = IconButton(root, "Undo Button", GameIcon.Undo, Teal, ContextSize, "Undo", Side.Below, history.UndoButtonClick);
        history.undoButton.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y), new Vector2(ContextSize, ContextSize));
        history.redoButton = IconButton(root, "Redo Button", GameIcon.Redo, Teal, ContextSize, "Redo", Side.Below, history.RedoButtonClick);
        history.redoButton.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x + ContextSize + 14f, y), new Vector2(ContextSize, ContextSize));
        return history;
    }

    /// <summary>A small pill under undo and redo that counts the track's open ends while building.</summary>
    private static Text OpenEndsBadge(RectTransform root)
    {
        Image pill = UiFactory.Panel(root, null, "Open Ends Badge");
        // Spans undo and redo exactly, 2 × 100 + 14 = 214 units from x 160. Its top is at -160 + 4
        // = -156, 26 units under their lower edge at -130.
        pill.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(2 * Margin + CornerSize, -(2 * Margin + CornerSize) + 4f), new Vector2(2 * ContextSize + 14f, 52f));
        pill.CornerRadius = 26f;
        pill.RaycastTarget = false;
        Image dot = UiFactory.Element("Dot", pill.Rect()).AddComponent<Image>();
        dot.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(22f, 22f));
        dot.CornerRadius = 11f;
        // Taken from TrackCheck rather than written out, so that the dot follows any change to the
        // marker colour there.
        dot.Color = CarpetRails.Track.TrackCheck.MarkerColour;
        dot.RaycastTarget = false;
        Text text = UiFactory.Label(pill.Rect(), "", null, TextAnchor.MiddleLeft, 26f, "Open Ends Text");
        text.Rect().Stretch(48f, 2f, 12f, 2f);
        text.Color = Ink;
        text.BestFit = true;
        text.MinSize = 16f;
        text.MaxSize = 26f;
        // Hiding the pill takes the dot and the text with it. To show the count the pill has to be
        // made active; activating the returned text alone has no visible effect.
        pill.GameObject.SetActive(false);
        return text;
    }

    /// <summary>The pause button at the top-left and the controls it folds out beneath it.</summary>
    private static void GameControls(RectTransform root, GameUIManager ui, GameControllUI controls)
    {
        Button pause = IconButton(root, "Pause Button", GameIcon.Menu, Brown, CornerSize, "Menu", Side.Right, controls.TogglePanel);
        pause.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(CornerSize, CornerSize));
        ui.pauseButton = pause;

        // Five smaller buttons, so that the column ends above the item tabs.
        const float size = MenuSize;
        RectTransform panel = UiFactory.Element("Game Controls", root).Rect();
        // X is 24 + (112 - 88) / 2 = 36, which centres the column under the menu button. It runs
        // from 160 to 160 + 488 = 648 units down; on a canvas 1080 high the tabs begin at 1080 -
        // 24 - 360 = 696, so 48 units stay free.
        panel.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin + (CornerSize - size) / 2f, -(2 * Margin + CornerSize)), new Vector2(size, 5 * size + 4 * 12f));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;

        controls.restart = IconButton(panel, "Restart Button", GameIcon.Restart, Orange, size, "Start again", Side.Right, controls.RestartButtonClick).GameObject;
        controls.quit = IconButton(panel, "Quit Button", GameIcon.Quit, Red, size, "Back to the menu", Side.Right, controls.Quit).GameObject;
        controls.soundButton = AudioSwitch<SoundButton>(panel, "Sound Button", GameIcon.SoundOn, GameIcon.SoundOff, "Sounds");
        controls.musicButton = AudioSwitch<MusicButton>(panel, "Music Button", GameIcon.MusicOn, GameIcon.MusicOff, "Music");
        controls.levelCreatingModeToggle = IconButton(panel, "Level Editor Toggle", GameIcon.LevelEditor, Purple, size, "Level editor", Side.Right, controls.ToogleLevelCreatingMode).GameObject;
        // The menu starts folded in, with only the pause button showing. For the two audio
        // switches it is the holder that is hidden, which takes both faces with it.
        foreach (GameObject g in new[] { controls.restart, controls.quit, controls.soundButton, controls.musicButton, controls.levelCreatingModeToggle })
            g.SetActive(false);
    }

    /// <summary>A sound or music switch: two faces, each a button that turns the switch the other way.</summary>
    private static GameObject AudioSwitch<T>(RectTransform parent, string name, GameIcon onIcon, GameIcon offIcon, string label) where T : AudioSwitch, new()
    {
        const float size = MenuSize;
        RectTransform holder = UiFactory.Element(name, parent).Rect();
        // The two faces are stretched over the holder and lie on the same spot, so the size has to
        // be set on the holder, the one object that takes a place in the column.
        holder.SizeDelta = new Vector2(size, size);
        T audioSwitch = holder.GameObject.AddComponent<T>();
        // A face shows the present state and its click leads to the other one: "On" calls
        // MuteButton and "Off" calls UnmuteButton.
        Button on = IconButton(holder, "On", onIcon, Mint, size, label + " on", Side.Right, audioSwitch.MuteButton);
        Button off = IconButton(holder, "Off", offIcon, Color.Hex("#BDBDBD"), size, label + " off", Side.Right, audioSwitch.UnmuteButton);
        on.Rect().Stretch();
        off.Rect().Stretch();
        audioSwitch.on = on.GameObject;
        audioSwitch.off = off.GameObject;
        return holder.GameObject;
    }

    // ---------------------------------------------------------------- one button

    /// <summary>
    /// A rounded, outlined button with a white icon and a name that fades in beside it while it is hovered or
    /// held. The name's background is the first child (as the label expects), the icon the second.
    /// </summary>
    private static Button IconButton(RectTransform parent, string name, GameIcon icon, Color colour, float size, string label, Side side, Action onClick)
    {
        GameObject go = UiFactory.Element(name, parent);
        // Serves buttons that a layout group places; callers that place one themselves follow with
        // Anchor or Stretch, which replaces this size.
        go.Rect().SizeDelta = new Vector2(size, size);
        Image bg = go.AddComponent<Image>();
        bg.Color = colour;
        // The radius follows the size, 33.6 at 112 and 26.4 at 88, so large and small buttons keep
        // the same shape.
        bg.CornerRadius = size * 0.3f;
        bg.OutlineWidth = 4f;
        bg.OutlineColor = Color.White;
        bg.ShadowOffset = new Vector2(0f, -6f);
        bg.ShadowColor = new Color(0.36f, 0.23f, 0.16f, 0.35f);
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Colors = UiStyle.Default.ButtonColors;
        button.OnClick.AddListener(onClick);

        // Has to be created before the icon, since TopRight too finds the icon as child 1.
        Image labelBG = UiFactory.Element("Label", go.Rect()).AddComponent<Image>();
        labelBG.Color = new Color(Ink.R, Ink.G, Ink.B, 0.9f);
        labelBG.CornerRadius = 18f;
        labelBG.RaycastTarget = false;
        Text text = UiFactory.Label(labelBG.Rect(), label, null, TextAnchor.MiddleCenter, 28f, "Text");
        text.Color = new Color(1f, 1f, 1f, 0f);
        // Set before the width is measured, so that a long name is measured and drawn on one line
        // instead of wrapping.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Rect().Stretch();
        // Leaves 20 units on each side of the name and is never narrower than the button. On a
        // 100-unit button, a name 200 wide gives 240, while one 50 wide would give 90 and gets
        // 100.
        var labelSize = new Vector2(MathF.Max(size, text.PreferredSize.X + 40f), 48f);
        // Each case below ties a point on the button to the facing edge of the label, and this gap
        // pushes the label outwards. For Left, the label's right edge sits 14 units left of the
        // button, so a longer name grows away from it. The default case serves Above.
        float gap = 14f;
        (Vector2 anchor, Vector2 pivot, Vector2 offset) = side switch
        {
            Side.Left => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-gap, 0f)),
            Side.Right => (new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(gap, 0f)),
            // Buttons with a label below sit at the top-right corner: the label keeps to their right edge.
            Side.Below => (new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -gap)),
            Side.AboveRightAligned => (new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, gap)),
            _ => (new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, gap)),
        };
        // Both anchors are the same point, so labelSize is the label's actual size and not an
        // amount added to the button's.
        labelBG.Rect().Anchor(anchor, anchor, pivot, offset, labelSize);

        Icon(go.Rect(), "Icon", icon, size);

        // The click goes through the button's own listener; the name is driven separately, by the
        // pointer entering and leaving.
        ButtonLabel hover = go.AddComponent<ButtonLabel>();
        EventTrigger trigger = go.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerEnter, hover.OnPointerHoverOrHoldUI);
        trigger.AddListener(EventTriggerType.PointerExit, hover.OnPointerExitOrLeftUI);
        return button;
    }

    /// <summary>
    /// Centres a picture at 64% of the button's size, 71.68 units at 112 and 56.32 at 88. Passing
    /// the same button size gives the same square, which is how the pause picture lands exactly
    /// over the play icon.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, GameIcon icon, float buttonSize)
    {
        Image image = UiFactory.Element(name, parent).AddComponent<Image>();
        float s = buttonSize * 0.64f;
        image.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        image.Sprite = ButtonIcons.For(icon);
        image.PreserveAspect = true;
        // Leaves the pointer to the button's background, so a press on the picture counts as a
        // press on the button.
        image.RaycastTarget = false;
        return image;
    }
}
