/*
 * Assembles a switched-off panel of controls on the game screen's canvas and wires it to the
 * objects that act on it. Build makes the panel first, then the rail toggles, the scrolled lists,
 * the footer and the question, in an order that matters because later steps use what earlier ones
 * left in the shared Editor object. The fields and row containers go to LevelCreationManager,
 * which fills them from a level and reads them back into its rules. Presses run through
 * GameUIManager, LevelCreationManager or StartEndToggles. The builder keeps no changing state of
 * its own, so callers reach the parts through the returned Editor.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// Builds the level editor of the free-build game screen the way the scene file would: the panel at the left
/// (name, budget, the six lists, the collectable, save and replace buttons, the line that tells what the save
/// did, the question before saving a level that cannot be passed) and, under the chosen-object caption, the
/// start, end and movable toggles of the chosen rail. Wired to the game screen controller.
/// </summary>
public static class LevelEditorPanelBuilder
{
    /// <summary>
    /// Handles to the built parts, and also the builder's workspace: Panel must be set before
    /// Footer and Question run, since both reach the panel's components through it.
    /// </summary>
    public sealed class Editor
    {
        public GameObject Panel;
        public LevelCreationManager Creation;
        public StartEndToggles Toggles;
        public LevelSaveDialog Dialog;
        public Button AddCollectable;
        public Button Save;
        public Button Replace;
        /// <summary>
        /// Keyed by section heading, so two sections sharing a heading would leave just the later
        /// button here.
        /// </summary>
        public Dictionary<string, Button> AddButtons = new();
    }

    /// <summary>Canvas units (1920 × 1080 scaled to the window).</summary>
    public const float PanelWidth = 580f;
    /// <summary>
    /// One margin, the corner element, and one more margin, so the panel starts clear of whatever
    /// fills the corner.
    /// </summary>
    public const float PanelLeft = 2 * GameScreenBuilder.Margin + GameScreenBuilder.CornerSize;
    /// <summary>Below the chosen-object caption, beside the menu.</summary>
    public const float PanelTop = 2 * GameScreenBuilder.Margin + GameScreenBuilder.CornerSize;
    /// <summary>
    /// Leaves the height of the bottom bar free, with a margin below and above it.
    /// </summary>
    public const float PanelBottom = GameScreenBuilder.BarHeight + 2 * GameScreenBuilder.Margin;
    /// <summary>
    /// The scrolled part ends this far above the panel's foot. The footer buttons start at 62 and
    /// are 64 high, so they reach 126 and leave 14 units of air; taller buttons need a larger value
    /// here.
    /// </summary>
    public const float FooterHeight = 140f;

    /// <summary>
    /// Each heading is shown to the designer, is the key in Editor.AddButtons and starts the names
    /// of the section's objects, so rewording one changes all three.
    /// </summary>
    public const string RailsAllowed = "Rails the player may use";
    public const string SceneryAllowed = "Scenery the player may use";
    public const string TrainsAllowed = "Trains the player may use";
    public const string RailsRewarded = "Rails won by passing";
    public const string SceneryRewarded = "Scenery won by passing";
    public const string TrainsRewarded = "Trains won by passing";
    public const string Collectables = "Collectables on the carpet";
    /// <summary>
    /// Only the first half of the hint; RailToggles appends " as start, end or movable".
    /// </summary>
    public const string ChooseARail = "Choose a rail to mark it";

    private static readonly Color Ink = GameScreenBuilder.Ink;

    /// <summary>
    /// Needs a screen whose canvas and UI exist already, as both are used without a check. A second
    /// call on the same screen would add another panel and point the controller's fields at the
    /// newer one.
    /// </summary>
    public static Editor Build(GameScreenBuilder.GameScreen screen)
    {
        RectTransform root = screen.Canvas.RectTransform;
        GameUIManager ui = screen.UI;
        var editor = new Editor();

        Image panel = UiFactory.Panel(root, null, "Level Editor Panel");
        // Anchored to the canvas's left edge over its full height: the width stays fixed while the
        // height follows the window, less the top and bottom insets set next.
        panel.Rect().Anchor(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        panel.Rect().OffsetMin = new Vector2(PanelLeft, PanelBottom);
        panel.Rect().OffsetMax = new Vector2(PanelLeft + PanelWidth, -PanelTop);
        panel.CornerRadius = 28f;
        panel.OutlineWidth = 4f;
        panel.OutlineColor = Color.White;
        panel.ShadowOffset = new Vector2(0f, -6f);
        panel.ShadowColor = new Color(0.36f, 0.23f, 0.16f, 0.35f);
        editor.Panel = panel.GameObject;

        // This component rewrites the top inset in LateUpdate, so a different PanelTop set by hand
        // on the panel would not last.
        panel.GameObject.AddComponent<LevelEditorPlacement>().panel = panel.Rect();
        var creation = panel.GameObject.AddComponent<LevelCreationManager>();
        editor.Creation = creation;
        creation.railScrollViewPrefab = EditorRowTemplates.Rail;
        creation.envScrollViewPrefab = EditorRowTemplates.Env;
        creation.trainsScrollViewPrefab = EditorRowTemplates.Train;

        Text title = UiFactory.Label(panel.Rect(), "Level editor", null, TextAnchor.MiddleLeft, 38f, "Title");
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(-48f, 52f));
        title.Color = GameScreenBuilder.Purple;

        editor.Toggles = RailToggles(panel.Rect());
        creation.startEndToggles = editor.Toggles;
        Lists(panel.Rect(), ui, creation, editor);
        Footer(panel.Rect(), ui, creation, editor);
        // Must come after Footer, which adds the LevelSaveDialog that Question looks up on the
        // panel. Being built last also puts the veil after the panel's other children.
        editor.Dialog = Question(panel.Rect(), editor);
        creation.saveDialog = editor.Dialog;

        ui.levelCreatingPanel = editor.Panel;
        ui.levelCreationManager = creation;
        ui.startEndToggles = editor.Toggles;
        ui.levelSaveButton = editor.Save;
        // Switched off only once everything is wired. LevelCreationManager does its per-opening
        // work in OnEnable, such as offering the replace button, so that work follows each
        // switching on.
        editor.Panel.SetActive(false);

        // A level opened from the level list for editing comes with the editor open and its fixed rails marked.
        EditedLevel edited = panel.Transform.Parent.GameObject.AddComponent<EditedLevel>();
        edited.uiManager = ui;
        // The toggles and the dialog were built before this component existed, so they get their
        // reference to it here.
        editor.Toggles.editedLevel = edited;
        editor.Dialog.editedLevel = edited;
        return editor;
    }

    // ---------------------------------------------------------------- the scrolled part: name, budget, lists

    private static void Lists(RectTransform panel, GameUIManager ui, LevelCreationManager creation, Editor editor)
    {
        ScrollRect scroll = UiFactory.ScrollView(panel, horizontal: false, vertical: true, null, "Editor Scroll");
        // The top inset of 144 clears the title, which ends at 14 + 52 = 66, and the toggle strip,
        // which ends at 72 + 64 = 136, with 8 units to spare.
        scroll.Rect().Stretch(16f, FooterHeight, 16f, 144f);
        scroll.GetComponent<Image>().Color = new Color(1f, 1f, 1f, 0.5f);
        // The list is long and its view short: a notch of the wheel moves about one row.
        scroll.ScrollSensitivity = 72f;
        RectTransform content = scroll.Content;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.Padding = new RectOffset(12, 12, 10, 16);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildControlHeight = true;
        // The content grows with its rows, which is what gives the view something to scroll when
        // rows are added.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        Caption(content, "Name", 40f);
        creation.nameField = UiFactory.InputField(content, "The level's name", null, "Name Field");
        creation.nameField.CharacterLimit = 40;
        Sized(creation.nameField.GameObject, 64f);

        Caption(content, "Budget", 40f);
        // The placeholder repeats MinBudget and MaxBudget of LevelCreationManager as plain text,
        // so it has to be changed along with them.
        creation.budgetField = UiFactory.InputField(content, "100 to 5000", null, "Budget Field");
        creation.budgetField.ContentType = InputContentType.IntegerNumber;
        // Limits the length, not the value. The range is applied by SetBudget when the rules are
        // read: 9000 gives 5000, and 50 gives 1000.
        creation.budgetField.CharacterLimit = 12;
        Sized(creation.budgetField.GameObject, 64f);
        creation.budgetNote = UiFactory.Label(content, "", null, TextAnchor.MiddleLeft, 24f, "Budget Note");
        creation.budgetNote.Color = LevelCreationManager.NoteColour;
        Sized(creation.budgetNote.GameObject, 36f);

        // A collectable is put on the carpet, not listed: its heading has the button and no rows.
        RectTransform none = Section(content, Collectables, ui.CreateCollectableButton, editor, sound: false);
        // Section has just stored the button under its heading, so this lookup has to follow that
        // call.
        editor.AddCollectable = editor.AddButtons[Collectables];
        // The empty container goes at once, so the column does not keep a childless element and
        // its spacing.
        Objects.DestroyImmediate(none.GameObject);
        // The containers decide what a row means: the same rail rows count as allowed in one and
        // as a reward in another. Swapping two of these assignments would swap the saved lists.
        creation.levelRailsContent = Section(content, RailsAllowed, creation.AddNewLevelRailToList, editor);
        creation.levelEnvsContent = Section(content, SceneryAllowed, creation.AddNewLevelEnvsToList, editor);
        creation.levelTrainsContent = Section(content, TrainsAllowed, creation.AddNewLevelTrainToList, editor);
        creation.rewardRailsContent = Section(content, RailsRewarded, creation.AddNewRewardRailToList, editor);
        creation.rewardEnvsContent = Section(content, SceneryRewarded, creation.AddNewRewardEnvToList, editor);
        creation.rewardTrainsContent = Section(content, TrainsRewarded, creation.AddNewRewardTrainToList, editor);
    }

    private static Text Caption(RectTransform parent, string text, float height)
    {
        Text t = UiFactory.Label(parent, text, null, TextAnchor.LowerLeft, 28f, text + " Caption");
        t.Color = Ink;
        Sized(t.GameObject, height);
        return t;
    }

    /// <summary>A heading with its add button, and the container of the section's rows beneath it.</summary>
    private static RectTransform Section(RectTransform content, string heading, Action add, Editor editor, bool sound = true)
    {
        RectTransform head = UiFactory.Element(heading + " Heading", content).Rect();
        Sized(head.GameObject, 64f);
        Text label = UiFactory.Label(head, heading, null, TextAnchor.MiddleLeft, 28f, "Heading");
        // The 140 units kept free at the right hold the add button, 128 wide, and a gap of 12.
        label.Rect().Stretch(0f, 0f, 140f, 0f);
        label.Color = Ink;
        label.BestFit = true;
        label.MinSize = 18f;
        label.MaxSize = 28f;
        Button plus = UiFactory.Button(head, "+ Add", null, heading + " Add Button");
        plus.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(128f, 54f));
        ((Image)plus.TargetGraphic).Color = GameScreenBuilder.Green;
        plus.GetComponentInChildren<Text>().FontSize = 26f;
        // The game screen's own handlers play their click themselves.
        plus.OnClick.AddListener(() =>
        {
            if (sound) AudioManager.instance?.Play(GameUIManager.ClickSound);
            add();
        });
        editor.AddButtons[heading] = plus;

        RectTransform rows = UiFactory.Element(heading + " Rows", content).Rect();
        // LevelCreationManager adds rows as children here and collects them in child order, so the
        // order on screen is the order in the level.
        var list = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8f;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        list.ChildControlHeight = true;
        return rows;
    }

    /// <summary>
    /// Gives an element a fixed preferred height, which the column uses because it controls the
    /// height of its children.
    /// </summary>
    private static void Sized(GameObject go, float height) => go.AddComponent<LayoutElement>().PreferredHeight = height;

    // ---------------------------------------------------------------- the foot of the panel

    private static void Footer(RectTransform panel, GameUIManager ui, LevelCreationManager creation, Editor editor)
    {
        const float pad = 16f, rowHeight = 64f;
        editor.Save = WideButton(panel, "Save as a new level", GameScreenBuilder.Blue, "Level Save Button", ui.SaveLevelButtonClick);
        // Each button spans half the panel less 22 units. In a panel 580 wide that is 290 - 22 =
        // 268, so this one runs from 16 to 284 and the other from 296 to 564, with a gap of 12.
        editor.Save.Rect().Anchor(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(pad, 62f), new Vector2(-pad - 6f, rowHeight));

        editor.Replace = WideButton(panel, "Replace the level", GameScreenBuilder.Orange, "Replace Level Button", ui.RaplaceLevelButtonClick);
        editor.Replace.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-pad, 62f), new Vector2(-pad - 6f, rowHeight));
        creation.replaceLevelButton = editor.Replace.GameObject;
        creation.replaceLabel = editor.Replace.GetComponentInChildren<Text>();
        // Stays hidden until LevelCreationManager.OnEnable finds that a level is being edited; it
        // then shows the button and puts the level's number on its label.
        editor.Replace.GameObject.SetActive(false);

        Text status = UiFactory.Label(panel, "", null, TextAnchor.MiddleCenter, 28f, "Save Status");
        // Fills 12 to 56 above the foot, just beneath the buttons that start at 62.
        status.Rect().Anchor(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-2 * pad, 44f));
        status.BestFit = true;
        status.MinSize = 18f;
        status.MaxSize = 28f;
        editor.Panel.AddComponent<LevelSaveDialog>().status = status;
    }

    /// <summary>
    /// Adds no click sound of its own, so the handler passed in has to play it if one is wanted.
    /// </summary>
    private static Button WideButton(RectTransform parent, string label, Color colour, string name, Action onClick)
    {
        Button b = UiFactory.Button(parent, label, null, name);
        ((Image)b.TargetGraphic).Color = colour;
        ((Image)b.TargetGraphic).OutlineWidth = 3f;
        ((Image)b.TargetGraphic).OutlineColor = Color.White;
        Text t = b.GetComponentInChildren<Text>();
        t.FontSize = 28f;
        // The text may shrink from 28 to 18, since a label can be replaced later, as the replace
        // button's is.
        t.BestFit = true;
        t.MinSize = 18f;
        t.MaxSize = 28f;
        b.OnClick.AddListener(onClick);
        return b;
    }

    // ---------------------------------------------------------------- the question before saving

    private static LevelSaveDialog Question(RectTransform panel, Editor editor)
    {
        LevelSaveDialog dialog = editor.Panel.GetComponent<LevelSaveDialog>();
        // A veil over the whole panel, so nothing else of it is pressed while the question waits.
        Image veil = UiFactory.Element("Save Question", panel).AddComponent<Image>();
        veil.Rect().Stretch();
        veil.Color = new Color(0.36f, 0.23f, 0.16f, 0.55f);
        veil.CornerRadius = 28f;
        Image card = UiFactory.Panel(veil.Rect(), null, "Question Card");
        // 532 units wide in a panel of 580, which leaves 24 at each side.
        card.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth - 48f, 330f));
        card.CornerRadius = 24f;
        Text text = UiFactory.Label(card.Rect(), "", null, TextAnchor.MiddleCenter, 30f, "Question Text");
        // The bottom inset of 110 keeps the text above the answer buttons, which reach 24 + 68 =
        // 92.
        text.Rect().Stretch(24f, 110f, 24f, 20f);
        text.Color = Ink;
        dialog.questionText = text;
        // The listener given to each answer button here only plays the click. What an answer does
        // is not wired in this class; the dialog receives the buttons for that.
        dialog.saveAnywayButton = WideButton(card.Rect(), "Save anyway", GameScreenBuilder.Blue, "Save Anyway Button", () => AudioManager.instance?.Play(GameUIManager.ClickSound));
        dialog.saveAnywayButton.Rect().Anchor(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(20f, 24f), new Vector2(-26f, 68f));
        dialog.goBackButton = WideButton(card.Rect(), "Go back", GameScreenBuilder.Green, "Go Back Button", () => AudioManager.instance?.Play(GameUIManager.ClickSound));
        dialog.goBackButton.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 24f), new Vector2(-26f, 68f));
        // The dialog component sits on the panel rather than on the veil, so it stays active while
        // the veil is switched off.
        dialog.question = veil.GameObject;
        veil.GameObject.SetActive(false);
        return dialog;
    }

    // ---------------------------------------------------------------- the chosen rail's toggles

    /// <summary>The strip under the title: the chosen rail's three toggles, or a hint while no rail is chosen.</summary>
    private static StartEndToggles RailToggles(RectTransform panel)
    {
        Image card = UiFactory.Element("Start End Toggles", panel).AddComponent<Image>();
        card.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(-32f, 64f));
        card.Color = Color.Hex("#FFE7C2");
        card.CornerRadius = 32f;
        // Sits on the strip itself, while the hint and the row are its children, so either can be
        // switched without disabling this component.
        var toggles = card.GameObject.AddComponent<StartEndToggles>();

        Text hint = UiFactory.Label(card.Rect(), ChooseARail + " as start, end or movable", null, TextAnchor.MiddleCenter, 24f, "Toggles Hint");
        hint.Rect().Stretch(16f, 0f, 16f, 0f);
        hint.Color = Ink;
        hint.BestFit = true;
        hint.MinSize = 16f;
        hint.MaxSize = 24f;
        toggles.hint = hint.GameObject;

        RectTransform row = UiFactory.Element("Toggles Row", card.Rect()).Rect().Stretch(14f, 2f, 14f, 2f);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // This is the row of toggles, not the coloured strip held in the local variable card.
        toggles.card = row.GameObject;

        // The widths add up to 180 + 162 + 150 = 492, and two gaps of 8 make 508. The row has 580
        // - 32 - 28 = 520, so a longer label or a fourth toggle needs new widths.
        toggles.start = RailToggle(row, "Start rail", 180f, toggles.StartToggleValueChanged);
        toggles.end = RailToggle(row, "End rail", 162f, toggles.EndToggleValueChanged);
        toggles.isNotStatic = RailToggle(row, "Movable", 150f, toggles.IsStaticToggleValueChanged);
        // Comes after the hint, the row and the toggles are assigned, so the strip starts in its
        // state for no chosen rail.
        toggles.HideToggles();
        return toggles;
    }

    private static Toggle RailToggle(RectTransform parent, string label, float width, Action changed)
    {
        Toggle t = UiFactory.Toggle(parent, label, false, null, label + " Toggle");
        t.Rect().SizeDelta = new Vector2(width, 60f);
        Text text = t.GetComponentInChildren<Text>();
        text.FontSize = 25f;
        // Starts the label 60 units in, leaving the left end to the toggle's mark.
        text.Rect().Stretch(60f, 0f, 0f, 0f);
        text.Color = Ink;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The new value is dropped because the handlers take no argument; they have to read the
        // state from the toggle itself.
        t.OnValueChanged.AddListener(_ => changed());
        return t;
    }
}
