/*
 * Creates the entrance menu's UI objects and wires them to the EntranceUI component on the canvas,
 * which receives the balance text, the panel list and the button clicks. Build fills the menu card
 * from top to bottom, then turns each EntrancePanel into a closed card in the panel area and a
 * button in the grid that opens it. It finishes by handing the pieces and the height used above
 * the grid to EntranceLayout. The order matters: the menu component and the confirm dialog must
 * exist before the panel cards, because each panel's builder is given both.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Scenes;

/// <summary>
/// Builds the entrance menu over the diorama: one card with the title, the leaf balance, "Free build" and a
/// button per panel, and the panel cards, each with its title and a close button, opened one at a time.
/// </summary>
public static class EntranceMenu
{
    /// <summary>
    /// One style instance serves the whole menu, and the free-build scene uses it for its own
    /// confirm dialog, so a change here shows there too.
    /// </summary>
    public static readonly UiStyle Style = new() { FontSize = 34f };

    public static readonly Color Ink = Color.Hex("#5B3A29");
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Leaf = Color.Hex("#3E8E5A");
    public static readonly Color Green = Color.Hex("#27AE60");

    /// <summary>
    /// Used for the left and right sides only; the top and bottom padding is 32 each, and that is
    /// what the head height counts.
    /// </summary>
    private const float Padding = 40f;

    public sealed class Parts
    {
        public Canvas Canvas;
        public EntranceUI Menu;
        public ConfirmDialog Confirm;
        public RectTransform Card;
        /// <summary>
        /// Both dictionaries are keyed by the panel's Name, not its button label or title. A
        /// repeated name would replace the earlier entry here, while the menu's own list would
        /// still hold both cards.
        /// </summary>
        public Dictionary<string, GameObject> Panels = new();
        public Dictionary<string, Button> PanelButtons = new();
    }

    public static Parts Build(IReadOnlyList<EntrancePanel> panels)
    {
        Canvas canvas = UiFactory.Canvas("Entrance Canvas");
        RectTransform root = canvas.RectTransform;
        EntranceUI menu = canvas.GameObject.AddComponent<EntranceUI>();
        var parts = new Parts { Canvas = canvas, Menu = menu };

        Image card = UiFactory.Panel(root, Style, "Menu Card");
        // The same colour as Cream (#FFF4E0 is 1, 0.957, 0.878), but with alpha 0.94 so the
        // diorama shows faintly through.
        card.Color = new Color(1f, 0.957f, 0.878f, 0.94f);
        card.CornerRadius = 40f;
        card.OutlineWidth = 4f;
        card.OutlineColor = Color.White;
        card.ShadowOffset = new Vector2(0f, -12f);
        card.ShadowColor = new Color(0.25f, 0.14f, 0.07f, 0.35f);
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset((int)Padding, (int)Padding, 32, 32);
        column.Spacing = 14f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;

        // Running height of everything in the card except the button grid. It starts with the
        // padding, 32 + 32 = 64, and each row adds its height plus the spacing of 14: 64 + 132 +
        // 60 + 80 + 142 = 478. Changing a row height, the padding or the spacing means changing
        // the matching sum.
        float head = 64f;
        Text title = UiFactory.Label(card.Rect(), "Carpet Rails", Style, TextAnchor.MiddleCenter, 100f, "Title");
        title.Rect().SizeDelta = new Vector2(0f, 118f);
        title.Color = Ink;
        title.ShadowOffset = new Vector2(0f, -5f);
        title.ShadowColor = new Color(1f, 0.62f, 0.3f, 0.7f);
        head += 118f + 14f;

        Text subtitle = UiFactory.Label(card.Rect(), "Lay the rails, start the trains!", Style, TextAnchor.MiddleCenter, 36f, "Subtitle");
        subtitle.Rect().SizeDelta = new Vector2(0f, 46f);
        subtitle.Color = Color.Hex("#8A5A3C");
        head += 46f + 14f;

        menu.leaf = Balance(card.Rect());
        head += 66f + 14f;

        Button freeBuild = MenuButton(card.Rect(), "Free build", Green, "Free Build Button", 56f);
        freeBuild.Rect().SizeDelta = new Vector2(0f, 128f);
        freeBuild.OnClick.AddListener(menu.OpenCalmScene);
        head += 128f + 14f;

        RectTransform buttonArea = UiFactory.Element("Panel Buttons", card.Rect()).Rect();
        // No cell size or column count is set here; the grid goes to EntranceLayout together with
        // the number of buttons.
        GridLayoutGroup grid = buttonArea.GameObject.AddComponent<GridLayoutGroup>();

        RectTransform panelArea = UiFactory.Element("Panel Area", root).Rect();
        parts.Confirm = ConfirmDialog.Build(root, Style);

        foreach (EntrancePanel p in panels)
        {
            // The local is declared inside the loop, so each button's click handler captures its
            // own panel. The card joins the menu's list only after its builder has run, so a
            // builder finds neither itself nor later panels there.
            GameObject panel = PanelCard(panelArea, p, menu, parts.Confirm);
            Button b = MenuButton(buttonArea, p.ButtonLabel, p.Colour, p.Name + " Button", 36f);
            b.OnClick.AddListener(() => menu.OpenPanel(panel));
            menu.panels.Add(panel);
            parts.Panels[p.Name] = panel;
            parts.PanelButtons[p.Name] = b;
        }

        EntranceLayout layout = canvas.GameObject.AddComponent<EntranceLayout>();
        layout.root = root;
        layout.card = card.Rect();
        parts.Card = card.Rect();
        layout.panelArea = panelArea;
        layout.buttons = grid;
        layout.buttonArea = buttonArea;
        layout.buttonCount = panels.Count;
        layout.headHeight = head;
        return parts;
    }

    /// <summary>The balance: a leaf-green pill with the caption and the bare digits that the menu keeps up to date.</summary>
    private static Text Balance(RectTransform parent)
    {
        // The column stretches its children to full width, so a plain row takes the stretching and
        // the pill inside keeps its 330 by 66. The radius of 33 is half the height, which rounds
        // the ends fully.
        RectTransform row = UiFactory.Element("Balance", parent).Rect();
        row.SizeDelta = new Vector2(0f, 66f);
        Image pill = UiFactory.Element("Leaf Pill", row).AddComponent<Image>();
        pill.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330f, 66f));
        pill.Color = Color.Hex("#E3F5E9");
        pill.CornerRadius = 33f;
        pill.OutlineWidth = 3f;
        pill.OutlineColor = Color.Hex("#6FCF97");
        pill.RaycastTarget = false;
        Text caption = UiFactory.Label(pill.Rect(), "Leaves", Style, TextAnchor.MiddleRight, 36f, "Leaf Caption");
        // The caption fills the left half and ends 8 short of the middle, while the digits start 8
        // past it, leaving a gap of 16 however many digits there are.
        caption.Rect().Anchor(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), Vector2.Zero);
        caption.Color = Leaf;
        Text digits = UiFactory.Label(pill.Rect(), "0", Style, TextAnchor.MiddleLeft, 40f, "Leaf Balance");
        digits.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), Vector2.Zero);
        digits.Color = Leaf;
        return digits;
    }

    public static Button MenuButton(RectTransform parent, string label, Color colour, string name, float fontSize)
    {
        Button b = UiFactory.Button(parent, label, Style, name);
        b.Image.Color = colour;
        b.Image.CornerRadius = 30f;
        b.Image.OutlineWidth = 4f;
        b.Image.OutlineColor = Color.White;
        b.Image.ShadowOffset = new Vector2(0f, -7f);
        b.Image.ShadowColor = new Color(0.36f, 0.23f, 0.16f, 0.35f);
        Text t = b.GetComponentInChildren<Text>();
        t.FontSize = fontSize;
        // The requested size is the upper limit: a label too long for its button shrinks from
        // there, but not below 20.
        t.BestFit = true;
        t.MaxSize = fontSize;
        t.MinSize = 20f;
        return b;
    }

    /// <summary>A closed panel card: its title, a close button, and the body its builder fills.</summary>
    private static GameObject PanelCard(RectTransform area, EntrancePanel p, EntranceUI menu, ConfirmDialog confirm)
    {
        Image card = UiFactory.Panel(area, Style, p.Name + " Panel");
        // Each card fills the same area, so two open at once would cover each other.
        card.Rect().Stretch();
        card.Color = Cream;
        card.CornerRadius = 40f;
        card.OutlineWidth = 4f;
        card.OutlineColor = Color.White;
        card.ShadowOffset = new Vector2(0f, -12f);
        card.ShadowColor = new Color(0.25f, 0.14f, 0.07f, 0.35f);

        Image band = UiFactory.Element("Title Band", card.Rect()).AddComponent<Image>();
        band.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 120f));
        band.Color = p.Colour;
        band.CornerRadius = 40f;
        band.RaycastTarget = false;
        Text title = UiFactory.Label(band.Rect(), p.Title, Style, TextAnchor.MiddleLeft, 52f, "Title");
        // The 140 on the right keeps the title off the close button, which takes 24 + 84 = 108.
        title.Rect().Stretch(44f, 0f, 140f, 0f);
        title.Color = Color.White;
        title.ShadowOffset = new Vector2(0f, -3f);

        Button close = UiFactory.Button(band.Rect(), "×", Style, "Close Button");
        close.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(84f, 84f));
        close.Image.Color = new Color(1f, 1f, 1f, 0.25f);
        close.Image.CornerRadius = 42f;
        close.GetComponentInChildren<Text>().FontSize = 60f;
        close.OnClick.AddListener(menu.ClosePanels);

        RectTransform body = UiFactory.Element("Body", card.Rect()).Rect();
        // The 144 clears the 120-high title band and leaves a gap of 24.
        body.Stretch(36f, 32f, 36f, 144f);
        // The builder runs while the card is still active; the card is closed only once its body
        // is filled.
        p.Build(new EntrancePanelContext { Body = body, Panel = card.GameObject, Menu = menu, Style = Style, Confirm = confirm });
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
