/*
 * Builds the gallery in one pass: Build makes the canvas, backdrop, title and a status line, then
 * three column panels that it hands to ButtonsPanel, ChoicesPanel and ListsPanel. After that the
 * screen runs on listeners alone: their lambdas capture local counters, flags and controls, and
 * many of them report to the one status text, which therefore has to exist before the panels are
 * filled. The class itself stores only a name, a style and colours, so a new call to Build starts
 * with fresh counters. The star, carpet and frame pictures are computed pixel by pixel at the end
 * of the class and tinted, where needed, by the image that shows them.
 */
using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Showcases;

/// <summary>
/// A toy box of every control the game's screens are built from, each one live: buttons with click lists
/// and hover labels, toggles, a slider, a drop-down, text fields, vertical and horizontal scroll views,
/// a grid, pictures, a raw texture and a 9-slice panel. There is no camera; the canvas covers the window.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    private static readonly UiStyle Style = new();
    private static readonly Color Cream = Color.Hex("#FBEBD3");
    private static readonly Color Ink = Color.Hex("#5B3A29");
    /// <summary>
    /// Panels pick from this palette by fixed index, up to Toys[6], while loops wrap round with a
    /// modulo. Reordering it changes what a colour says, such as 3 for Play and 0 for Stop, and
    /// fewer than seven entries would make a fixed index fail.
    /// </summary>
    private static readonly Color[] Toys =
    {
        Color.Hex("#EB5757"), Color.Hex("#F2994A"), Color.Hex("#F2C94C"), Color.Hex("#6FCF97"),
        Color.Hex("#56CCF2"), Color.Hex("#2F80ED"), Color.Hex("#9B51E0"), Color.Hex("#F78FB3"),
    };

    public static void Build()
    {
        UiFactory.EventSystem();
        Canvas canvas = UiFactory.Canvas("UI Gallery Canvas");
        RectTransform root = canvas.RectTransform;

        Image backdrop = UiFactory.Element("Backdrop", root).AddComponent<Image>();
        backdrop.Rect().Stretch();
        backdrop.Color = Cream;
        // The backdrop spans the whole canvas, so it is kept from being a pointer target; it is
        // there only to be seen.
        backdrop.RaycastTarget = false;
        Stripes(root);

        Text title = UiFactory.Label(root, "Carpet Rails · Toy Box UI", Style, TextAnchor.MiddleCenter, 64f, "Title");
        // Anchored to both top corners with a width of 0, so the title follows the canvas width.
        // It starts 24 below the top and is 90 tall, ending at 114, clear of the columns that
        // start at 130.
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(0f, 90f));
        title.Color = Ink;
        title.ShadowOffset = new Vector2(0f, -3f);
        title.ShadowColor = new Color(1f, 0.7f, 0.4f, 0.6f);

        Text status = UiFactory.Label(root, "Try everything: click, drag, scroll and type.", Style, TextAnchor.MiddleCenter, 30f, "Status");
        status.Rect().Anchor(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(0f, 50f));

        // Three columns of 560 with gaps of 40, centred: 80 units of margin on each side.
        RectTransform buttons = Column(root, "Buttons", new Vector2(80f, -130f));
        // The step from one column to the next is 600, the 560 width plus the 40 gap. The last
        // column ends at 80 + 1200 + 560 = 1840, which leaves 80 on a canvas 1920 wide.
        RectTransform choices = Column(root, "Choices", new Vector2(80f + 600f, -130f));
        RectTransform lists = Column(root, "Lists", new Vector2(80f + 1200f, -130f));

        ButtonsPanel(buttons, status);
        ChoicesPanel(choices, status);
        ListsPanel(lists, status);
    }

    // ---------------------------------------------------------------- panels

    private static RectTransform Column(RectTransform root, string heading, Vector2 topLeft)
    {
        Image panel = UiFactory.Panel(root, Style, heading + " Panel");
        panel.Rect().Place(new Vector2(0f, 1f), topLeft, new Vector2(560f, 830f));
        // The layout group sits on the panel itself, so whatever a caller parents to the returned
        // rect is stacked below the heading in order of creation. It also sets the children's
        // width, 560 less 28 on both sides = 504, which is why they give 0 as their width and
        // state only a height.
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(28, 28, 24, 24);
        column.Spacing = 16f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        Text h = UiFactory.Label(panel.Rect(), heading, Style, TextAnchor.MiddleLeft, 44f, "Heading");
        h.Rect().SizeDelta = new Vector2(0f, 56f);
        h.Color = Style.Button;
        return panel.Rect();
    }

    private static void ButtonsPanel(RectTransform panel, Text status)
    {
        // A local captured by the click listener, so the count lives as long as that listener
        // does.
        int clicks = 0;
        Button play = UiFactory.Button(panel, "Click me", Style);
        Text counter = UiFactory.Label(panel, "Not clicked yet", Style, TextAnchor.MiddleCenter, name: "Click Counter");
        counter.Rect().SizeDelta = new Vector2(0f, 44f);
        play.OnClick.AddListener(() =>
        {
            clicks++;
            counter.Content = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            status.Content = "The click-me button was clicked.";
        });

        Button disabled = UiFactory.Button(panel, "Locked", Style);
        disabled.Interactable = false;

        // A round button whose face swaps between play and stop, like the game's play/stop button.
        Button swap = UiFactory.Button(panel, "Play", Style, "Swap Button");
        ((Image)swap.TargetGraphic).Color = Toys[3];
        // Has to agree with the face given above, "Play" in Toys[3]; the listener flips it first
        // and then paints the face from the new value.
        bool playing = false;
        swap.OnClick.AddListener(() =>
        {
            playing = !playing;
            ((Image)swap.TargetGraphic).Color = playing ? Toys[0] : Toys[3];
            // The caption is a Text on a child of the button, so it is looked up there, while the
            // coloured face is the button's target graphic.
            swap.GetComponentInChildren<Text>().Content = playing ? "Stop" : "Play";
            status.Content = playing ? "Trains are running." : "Trains are waiting.";
        });

        // A hover label bound to the button's enter and exit triggers.
        Button hover = UiFactory.Button(panel, "Hover me", Style, "Hover Button");
        ((Image)hover.TargetGraphic).Color = Toys[6];
        Image bubble = UiFactory.Panel(hover.Rect(), Style, "Hover Label");
        // The pivot is at the label's bottom centre and the anchor at the button's top centre, so
        // the label floats 8 above the button whatever the button's size.
        bubble.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(300f, 56f));
        // The label is a child of the button that shows and hides it, so it is not made a pointer
        // target of its own.
        bubble.RaycastTarget = false;
        Text bubbleText = UiFactory.Label(bubble.Rect(), "A friendly label!", Style, TextAnchor.MiddleCenter, 26f);
        bubbleText.Rect().Stretch();
        // Hidden until the first PointerEnter; from then on the two triggers below switch the
        // whole object, text included.
        bubble.GameObject.SetActive(false);
        var trigger = hover.GameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerEnter, () => bubble.GameObject.SetActive(true));
        trigger.AddListener(EventTriggerType.PointerExit, () => bubble.GameObject.SetActive(false));

        Text picturesHeading = UiFactory.Label(panel, "Pictures", Style, TextAnchor.MiddleLeft, 34f);
        picturesHeading.Rect().SizeDelta = new Vector2(0f, 44f);
        RectTransform pictures = UiFactory.Element("Pictures", panel).Rect();
        pictures.SizeDelta = new Vector2(0f, 150f);
        var row = pictures.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        Image star = UiFactory.Element("Star", pictures).AddComponent<Image>();
        star.Rect().SizeDelta = new Vector2(140f, 140f);
        // The texture is white with a shaped alpha, so the colour set on the next line becomes the
        // colour of the star.
        star.Sprite = new Sprite(StarTexture(), name: "Star");
        star.Color = Toys[2];
        star.PreserveAspect = true;

        RawImage carpet = UiFactory.Element("Carpet Swatch", pictures).AddComponent<RawImage>();
        carpet.Rect().SizeDelta = new Vector2(140f, 140f);
        carpet.Texture = CarpetTexture();

        Image sliced = UiFactory.Element("Sliced Frame", pictures).AddComponent<Image>();
        sliced.Rect().SizeDelta = new Vector2(180f, 120f);
        // The border of 12 matches the corner radius in FrameTexture, so the rounded corners keep
        // their shape while the middle 24 of the 48 pixels stretch. Change the two numbers
        // together.
        sliced.Sprite = new Sprite(FrameTexture(), border: new Vector4(12f, 12f, 12f, 12f), name: "Frame");
        sliced.Type = ImageType.Sliced;
        sliced.Color = Toys[4];
        Text slicedText = UiFactory.Label(sliced.Rect(), "9-slice", Style, TextAnchor.MiddleCenter, 28f);
        slicedText.Rect().Stretch();
        slicedText.Color = Color.White;

        Image meter = UiFactory.Element("Fill Meter", panel).AddComponent<Image>();
        meter.Rect().SizeDelta = new Vector2(0f, 26f);
        meter.Type = ImageType.Filled;
        meter.FillAmount = 0.65f;
        meter.Color = Toys[1];
        // Half of the height of 26, which makes the ends of the bar round.
        meter.CornerRadius = 13f;
    }

    private static void ChoicesPanel(RectTransform panel, Text status)
    {
        Toggle sound = UiFactory.Toggle(panel, "Sound", true, Style);
        Toggle music = UiFactory.Toggle(panel, "Music", false, Style);
        sound.OnValueChanged.AddListener(on => status.Content = on ? "Sound on." : "Sound off.");
        music.OnValueChanged.AddListener(on => status.Content = on ? "Music on." : "Music off.");

        Text speedLabel = UiFactory.Label(panel, "Train speed: 3", Style, name: "Speed Label");
        speedLabel.Rect().SizeDelta = new Vector2(0f, 44f);
        // The range is 1 to 5, starting at 3. The label above spells out that 3 by hand, because
        // the listener rewrites it only when the value changes, so a new starting value has to be
        // entered in both places.
        Slider speed = UiFactory.Slider(panel, 1f, 5f, 3f, Style);
        speed.WholeNumbers = true;
        speed.OnValueChanged.AddListener(v => speedLabel.Content = $"Train speed: {v:0}");

        Text railLabel = UiFactory.Label(panel, "Rail kind", Style, name: "Rail Label");
        railLabel.Rect().SizeDelta = new Vector2(0f, 44f);
        Dropdown rails = UiFactory.Dropdown(panel, new[]
        {
            "A", "A1", "A2", "A3", "EL", "ER", "EEL", "EER", "F1", "F2", "G1", "G2", "H", "T", "L", "P", "NUp", "NDown",
        }, Style);
        // The message takes the chosen name from the drop-down itself; the index passed in is not
        // used.
        rails.OnValueChanged.AddListener(i => status.Content = $"Rail kind {rails.SelectedText} chosen.");

        InputField levelName = UiFactory.InputField(panel, "Level name...", Style);
        levelName.CharacterLimit = 24;
        // An empty name gets a message of its own, so the status line does not show a pair of
        // empty quotes.
        levelName.OnEndEdit.AddListener(t => status.Content = t.Length == 0 ? "The level has no name yet." : $"Level named \"{t}\".");
        InputField budget = UiFactory.InputField(panel, "Budget (100 to 5000)", Style, "Budget Field");
        budget.ContentType = InputContentType.IntegerNumber;
        budget.SetTextWithoutNotify("1500");
        budget.OnEndEdit.AddListener(t => status.Content = $"Budget set to {t}.");

        Text wrapped = UiFactory.Label(panel,
            "Labels wrap at word boundaries when a line runs out of room, and keep their alignment.", Style, TextAnchor.UpperLeft, 26f, "Wrapped Text");
        wrapped.Rect().SizeDelta = new Vector2(0f, 100f);
    }

    private static void ListsPanel(RectTransform panel, Text status)
    {
        Text cardsLabel = UiFactory.Label(panel, "Item cards (scroll or drag)", Style, name: "Cards Label");
        cardsLabel.Rect().SizeDelta = new Vector2(0f, 40f);
        ScrollRect cards = UiFactory.ScrollView(panel, horizontal: false, vertical: true, Style, "Cards View");
        cards.Rect().SizeDelta = new Vector2(0f, 300f);
        var grid = cards.Content.GameObject.AddComponent<GridLayoutGroup>();
        // Three cells of 152, two gaps of 12 and padding of 10 on both sides make 500, which fits
        // the column's inner width of 504. A wider cell needs fewer columns.
        grid.CellSize = new Vector2(152f, 132f);
        grid.Spacing = new Vector2(12f, 12f);
        grid.Padding = RectOffset.All(10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Lets the content grow to the height of its grid. Twelve cards in rows of three give 4 ×
        // 132 + 3 × 12 + 20 = 584, more than the view's 300, so there is something to scroll.
        cards.Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = { "Straight", "Curve", "Switch", "Ramp", "Tree", "House", "Cloud", "Balloon", "Engine", "Wagon", "Station", "Bridge" };
        for (int i = 0; i < names.Length; i++)
        {
            // A fresh variable for each turn of the loop, because the click listener runs long
            // afterwards. Had it captured i, which the whole loop shares, it would find 12 there,
            // past the end of the names.
            string n = names[i];
            Button card = UiFactory.Button(cards.Content, n, Style, $"Card {n}");
            ((Image)card.TargetGraphic).Color = Toys[i % Toys.Length];
            Text label = card.GetComponentInChildren<Text>();
            label.FontSize = 26f;
            label.Alignment = TextAnchor.LowerCenter;
            card.OnClick.AddListener(() => status.Content = $"{n} card clicked.");
        }

        Text blocksLabel = UiFactory.Label(panel, "Blocks (sideways)", Style, name: "Blocks Label");
        blocksLabel.Rect().SizeDelta = new Vector2(0f, 40f);
        ScrollRect blocks = UiFactory.ScrollView(panel, horizontal: true, vertical: false, Style, "Blocks View");
        blocks.Rect().SizeDelta = new Vector2(0f, 124f);
        var row = blocks.Content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.Padding = RectOffset.All(7);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The sideways counterpart of the card grid: 14 blocks of 96, 13 gaps of 10 and 14 of
        // padding come to 1488, far wider than the column.
        blocks.Content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 14; i++)
        {
            Image block = UiFactory.Element($"Block {i}", blocks.Content).AddComponent<Image>();
            block.Rect().SizeDelta = new Vector2(96f, 96f);
            // Steps of three through eight colours visit all of them before repeating: 0, 3, 6, 1,
            // 4, 7, 2, 5. A palette length divisible by three would leave colours out.
            block.Color = Toys[(i * 3) % Toys.Length];
            block.CornerRadius = i % 2 == 0 ? 50f : 14f;
        }

        // Rebuilding a container from a template, as the game's panels do each time they open.
        RectTransform tags = UiFactory.Element("Tags", panel).Rect();
        tags.SizeDelta = new Vector2(0f, 64f);
        var tagRow = tags.GameObject.AddComponent<HorizontalLayoutGroup>();
        tagRow.Spacing = 10f;
        tagRow.ChildAlignment = TextAnchor.MiddleLeft;
        Button shuffle = UiFactory.Button(panel, "Shuffle tags", Style, "Shuffle Button");
        ((Image)shuffle.TargetGraphic).Color = Toys[5];
        int round = 0;
        // Empties the row before filling it, or tags would pile up. The count cycles through 2, 3
        // and 4 as round grows: round 0 gives #1 and #2, round 1 gives #4 to #6. The colours start
        // one further along each time.
        void Refill()
        {
            UiContainers.RemoveChildren(tags);
            int count = 2 + round % 3;
            for (int i = 0; i < count; i++) UiContainers.AddCopy(Tag(Toys[(round + i) % Toys.Length], $"#{round * 3 + i + 1}"), tags);
            round++;
        }
        // Fills the row once by hand so that it is not empty before the first click.
        Refill();
        shuffle.OnClick.AddListener(() =>
        {
            Refill();
            status.Content = "Tags rebuilt from their template.";
        });
    }

    /// <summary>
    /// Wraps a recipe for one tag; colour and text are captured by the lambda. The tag is built
    /// without a parent, and Refill names the container when it passes the template to AddCopy.
    /// </summary>
    private static Template Tag(Color color, string text) => new("Tag", () =>
    {
        GameObject go = UiFactory.Element("Tag", null);
        go.Rect().SizeDelta = new Vector2(110f, 56f);
        Image bg = go.AddComponent<Image>();
        bg.Color = color;
        bg.CornerRadius = 28f;
        Text label = UiFactory.Label(go.Rect(), text, Style, TextAnchor.MiddleCenter, 26f);
        label.Rect().Stretch();
        label.Color = Color.White;
        return go;
    });

    private static void Stripes(RectTransform root)
    {
        for (int i = 0; i < 12; i++)
        {
            Image stripe = UiFactory.Element($"Stripe {i}", root).AddComponent<Image>();
            // Each stripe starts at its twelfth of the width and is a fixed 160 wide, so the
            // stripes meet edge to edge on a canvas 1920 wide. Stripes 8 to 11 reuse the first
            // four colours.
            stripe.Rect().Anchor(new Vector2(i / 12f, 0f), new Vector2(i / 12f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(1920f / 12f, 14f));
            stripe.Color = Toys[i % Toys.Length].WithAlpha(0.8f);
            stripe.RaycastTarget = false;
        }
    }

    // ---------------------------------------------------------------- pictures drawn in code

    private static Texture2D StarTexture()
    {
        const int n = 128;
        var tex = new Texture2D(n, n, "Star");
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Takes the pixel's centre and maps it to the range -1 to 1, so the middle of the
            // picture is 0, 0 and one pixel is 2 / n wide.
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx) + MathF.PI / 2f;
            // The outline's radius at this angle. The cosine of 2.5 times the angle reaches 1 or
            // -1 every 72 degrees, giving five tips at 0.95 with valleys at 0.55, and the cube
            // narrows the tips. The absolute value is needed: over a full turn the cosine changes
            // sign, which would otherwise leave a break in the outline.
            float edge = 0.55f + 0.4f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
            // Dividing by the pixel width of 2 / n turns the distance inside the outline into
            // pixels, so alpha rises from 0 to 1 over a single pixel and the edge is smooth.
            float alpha = Math.Clamp((edge - r) * n * 0.5f, 0f, 1f);
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
        }
        tex.Apply();
        return tex;
    }

    private static Texture2D CarpetTexture()
    {
        const int n = 64;
        var tex = new Texture2D(n, n, "Carpet Swatch");
        Color a = Color.Hex("#C0392B"), b = Color.Hex("#E8B04B"), c = Color.Hex("#F6E3C5");
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            bool check = ((x / 8) + (y / 8)) % 2 == 0;
            // The pattern repeats every 16 pixels, and each diamond is centred where four of the
            // 8-pixel squares meet, at 8, 24, 40 and 56. Distances below 4 make it 7 pixels
            // across. It is tested before the squares, so it lies on top of them.
            bool diamond = Math.Abs(x % 16 - 8) + Math.Abs(y % 16 - 8) < 4;
            tex.SetPixel(x, y, diamond ? c : check ? a : b);
        }
        // Without blending between pixels the squares keep hard edges when 64 pixels are shown at
        // 140.
        tex.Bilinear = false;
        tex.Apply();
        return tex;
    }

    /// <summary>A white rounded frame with a darker rim: its corners are the 9-slice borders.</summary>
    private static Texture2D FrameTexture()
    {
        const int n = 48, radius = 12;
        var tex = new Texture2D(n, n, "Frame");
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Finds the nearest point of the inner square from 12 to 36. Distance to it gives
            // rounded corners and straight sides from one formula: pixel 0, 0 is about 16.3 away
            // and vanishes, while the middle of a side is 11.5 away and gets alpha 0.5.
            float cx = Math.Clamp(x + 0.5f, radius, n - radius), cy = Math.Clamp(y + 0.5f, radius, n - radius);
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            float alpha = Math.Clamp(radius - d, 0f, 1f);
            // The outer 3 pixels are darkened to form the rim. Using grey and white only lets the
            // image's colour tint both.
            float shade = d > radius - 3f ? 0.7f : 1f;
            tex.SetPixel(x, y, new Color(shade, shade, shade, alpha));
        }
        tex.Apply();
        return tex;
    }
}
