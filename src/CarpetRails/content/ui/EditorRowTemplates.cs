/*
 * Defines the row templates for the level editor's rail, scenery and train lists. The three share
 * Build, which lays out a parentless row and differs only in the EditorRow type it attaches; that
 * component's Remove is what the button calls.
 */
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.UI;

namespace CarpetRails.Content.UI;

/// <summary>
/// The rows of the level editor's lists: a drop-down of one item kind as the first child and a round remove
/// button beside it.
/// </summary>
public static class EditorRowTemplates
{
    public const float RowHeight = 64f;
    public const float RemoveSize = 56f;

    public static readonly Template Rail = new("Rail Row", () => Build<RailChooseViewObject>("Rail Row"));
    public static readonly Template Env = new("Scenery Row", () => Build<EnvChooseViewObject>("Scenery Row"));
    public static readonly Template Train = new("Train Row", () => Build<TrainChooseViewObject>("Train Row"));

    private static GameObject Build<TRow>(string name) where TRow : EditorRow, new()
    {
        GameObject root = UiFactory.Element(name, null);
        root.Rect().SizeDelta = new Vector2(400f, RowHeight);
        root.AddComponent<LayoutElement>().PreferredHeight = RowHeight;

        // Created before the button so that it is the row's first child; it starts with no
        // options.
        Dropdown dropdown = UiFactory.Dropdown(root.Rect(), [], UiStyle.Default, "Dropdown");
        // Keeps 56 + 12 = 68 units free for the remove button, so the two sizes change together.
        dropdown.Rect().Stretch(0f, 0f, RemoveSize + 12f, 0f);
        dropdown.CaptionText.FontSize = 28f;
        dropdown.MaxVisibleItems = 7;

        Button remove = UiFactory.Button(root.Rect(), "×", UiStyle.Default, "Remove Button");
        remove.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(RemoveSize, RemoveSize));
        ((Image)remove.TargetGraphic).Color = GameScreenBuilder.Red;
        ((Image)remove.TargetGraphic).CornerRadius = RemoveSize / 2f;
        remove.GetComponentInChildren<Text>().FontSize = 40f;

        // Without an audio manager the click is silent, and the removal below still runs.
        remove.OnClick.AddListener(() => AudioManager.instance?.Play(GameUIManager.ClickSound));
        // This call also attaches the row component, so dropping the listener would leave the row
        // without it.
        remove.OnClick.AddListener(root.AddComponent<TRow>().Remove);
        return root;
    }
}
