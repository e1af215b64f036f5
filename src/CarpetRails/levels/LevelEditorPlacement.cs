using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Levels;

/// <summary>
/// Keeps the editor panel clear of the chosen-object caption: beside the menu under the top row, and a row
/// lower where a tall or narrow window puts the caption beneath the top buttons.
/// </summary>
public class LevelEditorPlacement : Component
{
    public RectTransform panel;
    private GameScreenLayout layout;

    protected override void Start() => layout = Objects.FindObjectOfType<GameScreenLayout>();

    protected override void LateUpdate()
    {
        if (panel == null) return;
        float top = LevelEditorPanelBuilder.PanelTop;
        if (layout != null && layout.CaptionOnSecondRow) top += GameScreenLayout.CaptionHeight + GameScreenLayout.Gap;
        if (MathF.Abs(panel.OffsetMax.Y + top) > 0.01f) panel.OffsetMax = new Vector2(panel.OffsetMax.X, -top);
    }
}
