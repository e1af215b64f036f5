using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// Lays the entrance menu out for the window's shape: in a wide window the menu card stands at the left and the
/// panels open beside it, over the diorama's far side; in a tall window the card sits along the bottom with its
/// buttons in pairs, the diorama shows above it, and a panel takes the whole window.
/// </summary>
public class EntranceLayout : Component
{
    public const float Margin = 36f;
    public const float WideCardWidth = 640f;

    public RectTransform root;
    public RectTransform card;
    public RectTransform panelArea;
    public GridLayoutGroup buttons;
    public RectTransform buttonArea;
    public int buttonCount;

    /// <summary>Height of the card above its button grid: padding, title, subtitle, balance, the main buttons.</summary>
    public float headHeight;
    public float buttonHeight = 92f;
    public float buttonSpacing = 16f;

    public bool Wide { get; private set; }

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        if (root == null || card == null) return;
        Vector2 size = root.Size;
        Wide = size.X >= size.Y;
        int columns = 2;
        int rows = (buttonCount + columns - 1) / columns;
        float gridHeight = rows * buttonHeight + Math.Max(0, rows - 1) * buttonSpacing;
        float cardHeight = headHeight + gridHeight + 40f;

        if (Wide)
        {
            float height = Math.Min(cardHeight, size.Y - 2 * Margin);
            card.Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(WideCardWidth, height));
            panelArea?.Anchor(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((WideCardWidth + Margin) / 2f, 0f),
                new Vector2(-(WideCardWidth + 3 * Margin), -2 * Margin));
        }
        else
        {
            float width = size.X - 2 * Margin;
            card.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(width, Math.Min(cardHeight, size.Y * 0.62f)));
            panelArea?.Anchor(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * Margin, -2 * Margin));
        }

        if (buttons != null && buttonArea != null)
        {
            float inner = card.Size.X - 2 * 40f;
            buttons.CellSize = new Vector2((inner - (columns - 1) * buttonSpacing) / columns, buttonHeight);
            buttons.Spacing = new Vector2(buttonSpacing, buttonSpacing);
            buttons.Constraint = GridConstraint.FixedColumnCount;
            buttons.ConstraintCount = columns;
            // Centred on the area, so the grid keeps to the card whatever width its column gives the area.
            buttons.ChildAlignment = TextAnchor.UpperCenter;
            buttonArea.SizeDelta = new Vector2(buttonArea.SizeDelta.X, gridHeight);
        }
    }
}
