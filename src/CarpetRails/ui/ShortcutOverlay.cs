using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// The list of every key and mouse gesture of the game screen, over a dimmed screen. Its rows come from the
/// key map itself; it lays them out in two columns on a wide window and in one on a narrow or tall one.
/// A click anywhere, Esc, F1 or ? closes it.
/// </summary>
public class ShortcutOverlay : Component
{
    public const string Title = "Keys and mouse";
    public const float RowHeight = 40f;
    public const float KeyWidth = 260f;
    public const float TextWidth = 600f;
    public const float FontSize = 28f;

    public RectTransform card;
    public Text title;
    public Text footer;

    private readonly List<(Text key, Text does)> _keyRows = new();
    private readonly List<(Text how, Text does)> _gestureRows = new();
    // Rows whose words need two lines.
    private readonly HashSet<Text> _tall = new();
    private Text _keysHeading, _mouseHeading;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Every line of the list as the player reads it: "keys — what they do".</summary>
    public IEnumerable<string> Lines =>
        _keyRows.Concat(_gestureRows).Select(r => r.Item1.Content + " — " + r.Item2.Content);

    public void Fill(IReadOnlyList<GameKeyMap.Shortcut> shortcuts, IReadOnlyList<GameKeyMap.Gesture> gestures)
    {
        foreach (Transform child in card.Transform.Children.ToArray())
            if (child.GameObject != title.GameObject && child.GameObject != footer.GameObject) Objects.DestroyImmediate(child.GameObject);
        _keyRows.Clear();
        _gestureRows.Clear();
        _tall.Clear();
        _keysHeading = Heading("Keys");
        _mouseHeading = Heading("Mouse and view");
        foreach (GameKeyMap.Shortcut s in shortcuts) _keyRows.Add(Row(s.keys, s.does));
        foreach (GameKeyMap.Gesture g in gestures) _gestureRows.Add(Row(g.how, g.does));
        Arrange();
    }

    public void Toggle()
    {
        bool open = !IsOpen;
        GameObject.SetActive(open);
        if (open) Arrange();
        Audio.AudioManager.instance?.Play(GameUIManager.ClickSound);
    }

    protected override void LateUpdate() => Arrange();

    private Text Heading(string content)
    {
        Text t = UiFactory.Label(card, content, null, TextAnchor.MiddleLeft, 34f, content + " Heading");
        t.Color = GameScreenBuilder.Orange;
        return t;
    }

    private (Text, Text) Row(string keys, string does)
    {
        Text k = UiFactory.Label(card, keys, null, TextAnchor.UpperRight, FontSize, "Key " + keys);
        k.Color = GameScreenBuilder.Yellow;
        k.BestFit = true;
        k.MinSize = 16f;
        k.MaxSize = FontSize;
        Text d = UiFactory.Label(card, does, null, TextAnchor.UpperLeft, FontSize, "Does " + keys);
        d.Color = Color.White;
        d.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Long words wrap onto a second line rather than shrinking out of reading size.
        if (d.PreferredSize.X > TextWidth) _tall.Add(d);
        d.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return (k, d);
    }

    /// <summary>Two columns side by side where the canvas is wide enough, else one under the other; shrunk to fit the height.</summary>
    private void Arrange()
    {
        if (card == null || !IsOpen) return;
        RectTransform root = GameObject.GetComponent<RectTransform>();
        Vector2 space = root.Size;
        float column = KeyWidth + 24f + TextWidth;
        float width2 = 2 * column + 100f;
        bool twoColumns = space.X >= width2;
        int leftRows = LinesOf(_keyRows) + 1, rightRows = LinesOf(_gestureRows) + 1;
        int rows = twoColumns ? Math.Max(leftRows, rightRows) : leftRows + rightRows + 1;
        float width = twoColumns ? width2 : column + 80f;
        float height = 110f + rows * RowHeight + 70f;
        float scale = MathF.Min(1f, MathF.Min((space.X - 40f) / width, (space.Y - 40f) / height));
        card.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(0f, 60f));
        footer.Rect().Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(0f, 44f));

        const float left = 40f, top = -110f;
        PlaceColumn(_keysHeading, _keyRows, left, top);
        float mouseLeft = twoColumns ? left + column + 20f : left;
        float mouseTop = twoColumns ? top : top - (leftRows + 1) * RowHeight;
        PlaceColumn(_mouseHeading, _gestureRows, mouseLeft, mouseTop);
    }

    private int LinesOf(List<(Text, Text)> rows) => rows.Sum(r => _tall.Contains(r.Item2) ? 2 : 1);

    private void PlaceColumn(Text heading, List<(Text a, Text b)> rows, float left, float top)
    {
        Place(heading, left + KeyWidth + 24f, top, TextWidth, 1);
        float y = top - RowHeight;
        foreach ((Text a, Text b) in rows)
        {
            int lines = _tall.Contains(b) ? 2 : 1;
            Place(a, left, y, KeyWidth, 1);
            Place(b, left + KeyWidth + 24f, y, TextWidth, lines);
            y -= lines * RowHeight;
        }
    }

    private static void Place(Text t, float x, float y, float width, int lines) =>
        t.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y - 4f), new Vector2(width, lines * RowHeight));
}
