/*
 * Creates the interface of a level in code and returns handles to the parts that other code needs.
 * Build makes the canvas and a LevelUI, then lets one helper per area add its objects and store
 * them in the LevelUI, the collectable manager or the story manager. After that the components
 * drive the display: LevelManager, for instance, sets the budget text and calls SetEndUI with 0
 * for a loss or 1 to 3 for a pass. MakeRoomForBudget is a separate step that needs both finished
 * screens, because it moves parts of the game screen out of the way. Small repeated items, the
 * collectable stars and reward tiles, are handed over as templates.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Levels;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// Builds the level screen over the game screen the way the level scene's file would: the budget beside the menu
/// button with the row of collectable stars beneath it, the notice of a refused payment, the story panel, and the
/// result panel with its stars, rewards, lost text and buttons. Everything is wired to the level screen.
/// </summary>
public static class LevelScreenBuilder
{
    /// <summary>
    /// Handles to a finished screen. MenuButton is the one on the result panel, and Budget is kept
    /// so that MakeRoomForBudget can register it with the game screen's layout.
    /// </summary>
    public sealed class LevelScreen
    {
        public Canvas Canvas;
        public LevelUI UI;
        public CollectableUIManager Collectables;
        public StoryManager Story;
        public Button MenuButton;
        public RectTransform Budget;
    }

    public const string PassedTitle = "Well done!";
    public const string LostMessage = "Oh no! The trains bumped into each other. Play again and keep them apart!";
    public const string RewardsCaption = "New toys for free build:";

    private static readonly UiStyle Style = new();
    private const float Margin = GameScreenBuilder.Margin;
    private const float Corner = GameScreenBuilder.CornerSize;
    /// <summary>
    /// A corner button set in by Margin ends at Margin + Corner; one more Margin is the gap before
    /// the budget starts. BudgetY applies the same sum downwards, negative because positions are
    /// measured from the top edge.
    /// </summary>
    private const float BudgetX = 2 * Margin + Corner;
    private const float BudgetY = -2 * Margin - Corner;
    /// <summary>
    /// The height also decides where the collectable row and the moved open ends count stand, as
    /// both are reckoned down from the budget's lower edge.
    /// </summary>
    private static readonly Vector2 BudgetSize = new(270f, 96f);
    private const float StarRowHeight = 64f;

    public static LevelScreen Build()
    {
        // A canvas with a higher sorting order is drawn over those with a lower one, so the game
        // screen's order must stay below 20 for the result panel to cover it.
        Canvas canvas = UiFactory.Canvas("Level Screen", sortingOrder: 20);
        RectTransform root = canvas.RectTransform;
        // Lives on an object of its own, outside the canvas, so that hiding a panel does not
        // switch off the component that has to show it again.
        LevelUI ui = new GameObject("LevelUI").AddComponent<LevelUI>();
        ui.finishLine = LevelTemplates.FinishLine;
        ui.stars = LevelPictures.ResultOrder;
        ui.rewardImagePrefab = RewardPicture;

        // The order of these calls decides what overlaps what, since later siblings are drawn on
        // top. The result panel comes last so that its dimming covers the budget, the stars, the
        // notice and the story.
        RectTransform budget = Budget(root, ui);
        CollectableUIManager collectables = CollectableRow(root);
        Notice(root, ui);
        StoryManager story = StoryPanel(root);
        Button menu = ResultPanel(root, ui);
        return new LevelScreen { Canvas = canvas, UI = ui, Collectables = collectables, Story = story, MenuButton = menu, Budget = budget };
    }

    // ---------------------------------------------------------------- on the game screen

    /// <summary>
    /// The budget stands where the game screen counts the track's open ends and where a tall window moves the
    /// caption: in a level the count moves beneath the budget's row of collectable stars, a caption moved down
    /// keeps clear of the budget, and the notice of a refused payment stands where the game screen's notices do.
    /// </summary>
    public static void MakeRoomForBudget(GameScreenBuilder.GameScreen game, LevelScreen level)
    {
        // The count's text sits inside a pill, and it is the pill that has to move. If the screen
        // has no such count, or it has no parent, this step is skipped and the layout is still
        // adjusted.
        RectTransform pill = game.OpenEnds?.Transform.Parent?.GameObject.Rect();
        if (pill != null)
        {
            // Anchor also sets the size, so the present one is read first and given back
            // unchanged. The new top edge lies 96 + 12 + 64 + 12 = 184 below the top of the
            // budget.
            Vector2 size = pill.SizeDelta;
            pill.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(BudgetX, BudgetY - BudgetSize.Y - 12f - StarRowHeight - 12f), size);
        }
        // Without a layout component there is nothing to inform. The budget and the notice are
        // appended to its lists, so calling this twice for the same pair would enter them twice.
        GameScreenLayout layout = game.Canvas?.GameObject.GetComponent<GameScreenLayout>();
        if (layout == null) return;
        if (level.Budget != null) layout.secondRowLeft = layout.secondRowLeft.Append(level.Budget).ToArray();
        if (level.UI?.budgetNotice != null) layout.otherNotices.Add(level.UI.budgetNotice.Rect());
    }

    /// <summary>
    /// Builds the pill with the coin and the amount, and stores the text in the LevelUI. The "0" is
    /// only a starting text: LevelManager has it rewritten through SetBudgetText once the level's
    /// rules are applied.
    /// </summary>
    private static RectTransform Budget(RectTransform root, LevelUI ui)
    {
        Image pill = UiFactory.Panel(root, Style, "Budget");
        // Beneath the undo and redo buttons that stand beside the menu button.
        pill.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(BudgetX, BudgetY), BudgetSize);
        // Half of the height of 96, which makes the ends fully round.
        pill.CornerRadius = 48f;
        // The pill is for display only; as it is no raycast target, touches on it reach what lies
        // beneath.
        pill.RaycastTarget = false;
        Image coin = UiFactory.Element("Coin", pill.Rect()).AddComponent<Image>();
        coin.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f, 72f));
        coin.Sprite = LevelPictures.Coin;
        coin.Color = Color.Hex("#F2B705");
        coin.RaycastTarget = false;
        Text amount = UiFactory.Label(pill.Rect(), "0", Style, TextAnchor.MiddleLeft, 52f, "Budget Text");
        // The coin ends at 14 + 72 = 86, so a left inset of 100 leaves 14 between it and the
        // amount.
        amount.Rect().Stretch(100f, 4f, 16f, 4f);
        amount.Color = GameScreenBuilder.Ink;
        ui.budgetText = amount;
        return pill.Rect();
    }

    /// <summary>
    /// Makes an empty row and a manager that knows where to put its stars and which template to
    /// use. With stars of 56 and gaps of 8, six of them take 376 of the 420 units.
    /// </summary>
    private static CollectableUIManager CollectableRow(RectTransform root)
    {
        RectTransform row = UiFactory.Element("Collectable Row", root).Rect();
        row.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(BudgetX + 16f, BudgetY - BudgetSize.Y - 12f), new Vector2(420f, StarRowHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var display = new GameObject("CollectableUIManager").AddComponent<CollectableUIManager>();
        display.collectableUIParent = row;
        display.collectableUIPrefab = Indicator;
        return display;
    }

    /// <summary>One star of the collectable row: the outline always, the gold star once taken.</summary>
    public static readonly Template Indicator = new("Collectable Indicator", () =>
    {
        var go = new GameObject("Collectable Indicator");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(56f, 56f);
        CollectableUIObject indicator = go.AddComponent<CollectableUIObject>();
        // The outline is made first and the gold star second with the same stretch, so the fill
        // covers the outline when it is switched on and the outline never needs hiding.
        Image empty = UiFactory.Element("Empty", go.Rect()).AddComponent<Image>();
        empty.Rect().Stretch();
        empty.Sprite = LevelPictures.StarOutline;
        empty.Color = Color.Hex("#C98B5A");
        empty.RaycastTarget = false;
        Image fill = UiFactory.Element("Fill", go.Rect()).AddComponent<Image>();
        fill.Rect().Stretch();
        fill.Sprite = LevelPictures.Star;
        fill.Color = Color.Hex("#FFC93C");
        fill.RaycastTarget = false;
        fill.GameObject.SetActive(false);
        indicator.empty = empty.GameObject;
        indicator.fill = fill.GameObject;
        return go;
    });

    /// <summary>
    /// Builds the notice hidden, with its text already in place, so that showing it only takes
    /// switching the object on.
    /// </summary>
    private static void Notice(RectTransform root, LevelUI ui)
    {
        Image pill = UiFactory.Element("Budget Notice", root).AddComponent<Image>();
        pill.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 76f - 20f), new Vector2(760f, 84f));
        pill.Color = GameScreenBuilder.Red;
        pill.CornerRadius = 42f;
        pill.OutlineWidth = 4f;
        pill.OutlineColor = Color.White;
        pill.RaycastTarget = false;
        Text text = UiFactory.Label(pill.Rect(), LevelUI.NotEnoughNotice, Style, TextAnchor.MiddleCenter, 36f, "Notice Text");
        text.Rect().Stretch(16f, 4f, 16f, 4f);
        text.Color = Color.White;
        // Lets a longer text shrink to fit the pill instead of spilling over; 36 is the upper
        // limit.
        text.BestFit = true;
        text.MaxSize = 36f;
        pill.GameObject.SetActive(false);
        ui.budgetNotice = pill.GameObject;
    }

    // ---------------------------------------------------------------- the story

    private static StoryManager StoryPanel(RectTransform root)
    {
        // Kept apart from the panel it controls: the panel starts inactive, and a component on an
        // inactive object would get no updates.
        var manager = new GameObject("StoryManager").AddComponent<StoryManager>();
        manager.stories = LevelStories.All();
        Image panel = UiFactory.Panel(root, Style, "Story Panel");
        // Up under the caption, over the far side of the carpet, so that the level's track stays in view.
        panel.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 76f - 24f), new Vector2(980f, 300f));
        panel.CornerRadius = 36f;
        panel.OutlineWidth = 6f;
        panel.OutlineColor = GameScreenBuilder.Orange;
        Text text = UiFactory.Label(panel.Rect(), "", Style, TextAnchor.UpperLeft, 40f, "Story Text");
        // The bottom inset of 104 reserves the strip of the next button, which stands 24 up and is
        // 76 high, leaving 166 of the 300 units for the story.
        text.Rect().Stretch(44f, 104f, 44f, 30f);
        text.Color = GameScreenBuilder.Ink;
        // The writer sits on the text's own object and is told which text to fill; the manager
        // reaches the text through the writer, so both links are needed.
        TextWriterUI writer = text.GameObject.AddComponent<TextWriterUI>();
        writer.txt = text;

        Button next = UiFactory.Button(panel.Rect(), "Next", Style, "Story Next Button");
        next.Rect().Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 24f), new Vector2(220f, 76f));
        next.GetComponent<Image>().Color = GameScreenBuilder.Green;
        next.GetComponentInChildren<Text>().FontSize = 38f;
        next.OnClick.AddListener(() => AudioManager.instance?.Play("ButtonClick"));
        next.OnClick.AddListener(manager.NextButtonClick);
        // The key only exists on the desktop path.
        if (Application.Platform != RuntimePlatform.Android)
        {
            Text key = UiFactory.Label(panel.Rect(), "or press Enter", Style, TextAnchor.MiddleRight, 28f, "Story Key Hint");
            // The next button covers 28 to 248 from the right edge, so an offset of 264 puts the
            // hint 16 to its left. The height and the bottom offset match the button's, which
            // keeps the two in line.
            key.Rect().Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-264f, 24f), new Vector2(300f, 76f));
            key.Color = new Color(GameScreenBuilder.Ink.R, GameScreenBuilder.Ink.G, GameScreenBuilder.Ink.B, 0.7f);
        }
        // Hidden only after its parts are built; the manager then gets the panel and the writer it
        // needs to show a story.
        panel.GameObject.SetActive(false);
        manager.storyPanel = panel.Rect();
        manager.textWriterUI = writer;
        return manager;
    }

    // ---------------------------------------------------------------- the result

    /// <summary>The result panel over a dimmed scene; returns its menu button.</summary>
    private static Button ResultPanel(RectTransform root, LevelUI ui)
    {
        // Parent of the whole result panel and the object stored as endUI, so switching this one
        // object shows or hides the dimming and the card together. Unlike the decorative images it
        // keeps its raycast setting, so it can hold back touches meant for the game.
        Image dim = UiFactory.Element("End UI", root).AddComponent<Image>();
        dim.Rect().Stretch();
        dim.Color = new Color(0.15f, 0.1f, 0.08f, 0.55f);
        ui.endUI = dim.GameObject;

        Image card = UiFactory.Panel(dim.Rect(), Style, "Result Card");
        // Measured from the top of the 780 high card, the title takes 24 to 134, the stars 150 to
        // 330, the rewards 360 to 580 and the buttons 626 to 736. Changing one height means
        // checking its neighbours.
        card.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 780f));
        card.CornerRadius = 48f;
        card.OutlineWidth = 6f;
        card.OutlineColor = GameScreenBuilder.Yellow;

        Image mark = UiFactory.Element("Mark Image", card.Rect()).AddComponent<Image>();
        mark.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(540f, 180f));
        mark.Color = Color.Hex("#FFC93C");
        mark.RaycastTarget = false;
        ui.markImage = mark;
        // A child of the mark image, so hiding the mark's object hides the title with it.
        Text title = UiFactory.Label(mark.Rect(), PassedTitle, Style, TextAnchor.MiddleCenter, 80f, "Passed Title");
        title.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(860f, 110f));
        title.Color = GameScreenBuilder.Ink;
        title.ShadowOffset = new Vector2(0f, -4f);
        title.ShadowColor = new Color(1f, 0.7f, 0.4f, 0.6f);

        // Covers 60 to 360 from the top of the card, the same area as the title and stars, so a
        // result shows either this text or those. It starts hidden for the passed case.
        Text lost = UiFactory.Label(card.Rect(), LostMessage, Style, TextAnchor.MiddleCenter, 60f, "Lost Text");
        lost.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(860f, 300f));
        lost.Color = GameScreenBuilder.Red;
        lost.GameObject.SetActive(false);
        ui.lostText = lost;

        // The group and its content are stored separately: tiles go into the content, while hiding
        // the group takes the caption away too when there is nothing to hand out.
        RectTransform group = UiFactory.Element("Rewards", card.Rect()).Rect();
        group.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(860f, 220f));
        Text caption = UiFactory.Label(group, RewardsCaption, Style, TextAnchor.MiddleCenter, 36f, "Rewards Caption");
        caption.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 50f));
        RectTransform rewards = UiFactory.Element("Rewards Content", group).Rect();
        rewards.Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 150f));
        // Five tiles of 140 with gaps of 18 take 772 of the 860 units.
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        ui.rewardsContent = rewards;
        ui.rewardsGroup = group.GameObject;

        RectTransform buttons = UiFactory.Element("Result Buttons", card.Rect()).Rect();
        buttons.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(880f, 110f));
        // Fixed places, so that the row stands the same whether or not there is a next level.
        Button menu = ResultButton(buttons, "Menu", "Menu Button", GameScreenBuilder.Brown, 230f, -305f);
        // Leaves the level directly, without going through the LevelUI as the other two buttons
        // do.
        menu.OnClick.AddListener(() => SceneManager.LoadScene(GameControllUI.EntranceSceneIndex));
        ui.restartButton = ResultButton(buttons, "Play again", "Restart Button", GameScreenBuilder.Orange, 290f, 0f);
        ui.restartButton.OnClick.AddListener(ui.RestartLevelButtonClick);
        // Spans 165 to 455 from the centre, which stays inside the card's half width of 480; "Play
        // again" ends at 145, so 20 units remain between them.
        ui.nextButton = ResultButton(buttons, "Next level", "Next Button", GameScreenBuilder.Green, 290f, 310f);
        ui.nextButton.OnClick.AddListener(ui.NextLevelButtonClick);

        dim.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes a button with its click sound already attached; the caller adds the action afterwards.
    /// The x value is the distance of the button's centre from the centre of the row, so changing a
    /// width moves both edges.
    /// </summary>
    private static Button ResultButton(RectTransform parent, string label, string name, Color colour, float width, float x)
    {
        Button b = UiFactory.Button(parent, label, Style, name);
        b.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(width, 100f));
        b.GetComponent<Image>().Color = colour;
        b.GetComponent<Image>().CornerRadius = 30f;
        b.GetComponentInChildren<Text>().FontSize = 44f;
        b.OnClick.AddListener(() => AudioManager.instance?.Play("ButtonClick"));
        return b;
    }

    /// <summary>One reward: the item's picture on a white tile.</summary>
    public static readonly Template RewardPicture = new("Reward Picture", () =>
    {
        var go = new GameObject("Reward");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(140f, 140f);
        Image tile = go.AddComponent<Image>();
        tile.Color = Color.White;
        tile.CornerRadius = 24f;
        tile.OutlineWidth = 3f;
        tile.OutlineColor = Color.Hex("#C98B5A80");
        tile.RaycastTarget = false;
        // The inset of 10 on each side leaves a picture of 120 by 120 with the white tile as its
        // frame.
        RawImage picture = UiFactory.Element("Picture", go.Rect()).AddComponent<RawImage>();
        picture.Rect().Stretch(10f, 10f, 10f, 10f);
        picture.RaycastTarget = false;
        Text name = UiFactory.Label(go.Rect(), "", Style, TextAnchor.UpperCenter, 26f, "Name");
        // Hangs below the tile, from 6 to 42 under its lower edge. On the result card that ends at
        // about 617 from the top, just above the buttons at 626.
        name.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(220f, 36f));
        name.Color = GameScreenBuilder.Ink;
        // Keeps a long name on one line, running past the text box, where wrapping would push a
        // second line towards the buttons.
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return go;
    });
}
