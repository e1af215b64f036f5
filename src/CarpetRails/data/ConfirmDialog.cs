/*
 * Asks the player a question and runs the action of the answer they click. Build makes the overlay
 * once, fills the question, answers and style fields that Ask relies on, and leaves the object
 * inactive. Each Ask then swaps in new text and buttons and shows it, while a click or a call to
 * Close hides it again for reuse.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// A question over the whole screen with a few answers: the screen behind it takes no clicks until one is
/// chosen. Used before a saved layout is deleted and before free build is left with unsaved changes.
/// </summary>
public class ConfirmDialog : Component
{
    /// <summary>
    /// Act may be null, in which case the answer just closes the dialog.
    /// </summary>
    public readonly record struct Choice(string Label, Color Colour, Action Act);

    public static readonly Color Danger = Color.Hex("#EB5757");
    public static readonly Color Calm = Color.Hex("#A0674B");
    public static readonly Color Go = Color.Hex("#27AE60");

    public Text question;
    public RectTransform answers;
    public UiStyle style;

    /// <summary>The labels of the answers on show, in order (empty while the dialog is closed).</summary>
    public IReadOnlyList<string> Answers => _labels;
    public bool IsOpen => GameObject.ActiveSelf;

    private readonly List<string> _labels = new();

    public void Ask(string text, params Choice[] choices)
    {
        question.Content = text;
        // Close leaves the old buttons in the row, so they are cleared here before new ones go in.
        UiContainers.RemoveChildren(answers);
        _labels.Clear();
        foreach (Choice c in choices)
        {
            Button b = UiFactory.Button(answers, c.Label, style, c.Label + " Answer");
            b.Image.Color = c.Colour;
            // On a closed dialog the overlay is still inactive here, hence the search that
            // includes inactive objects.
            b.GetComponentInChildren<Text>(includeInactive: true).FontSize = 38f;
            b.Rect().SizeDelta = new Vector2(0f, 104f);
            Action act = c.Act;
            b.OnClick.AddListener(() =>
            {
                // Closing comes first so that an action may call Ask again; closed afterwards, the
                // new question would vanish with its labels.
                Close();
                act?.Invoke();
            });
            _labels.Add(c.Label);
        }
        GameObject.SetActive(true);
        // Later siblings draw on top, so this covers panels added to the root since Build.
        Transform.SetAsLastSibling();
    }

    public void Close()
    {
        _labels.Clear();
        GameObject.SetActive(false);
    }

    /// <summary>The dialog, closed, over everything else of <paramref name="root"/>.</summary>
    public static ConfirmDialog Build(RectTransform root, UiStyle style)
    {
        GameObject overlay = UiFactory.Element("Confirm Dialog", root);
        overlay.Rect().Stretch();
        Image shade = overlay.AddComponent<Image>();
        shade.Color = new Color(0.18f, 0.11f, 0.07f, 0.55f);
        ConfirmDialog dialog = overlay.AddComponent<ConfirmDialog>();
        dialog.style = style;

        Image card = UiFactory.Panel(overlay.Rect(), style, "Question Card");
        card.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 380f));
        card.CornerRadius = 36f;
        card.ShadowOffset = new Vector2(0f, -10f);
        card.ShadowColor = new Color(0f, 0f, 0f, 0.3f);

        Text q = UiFactory.Label(card.Rect(), "", style, TextAnchor.MiddleCenter, 44f, "Question");
        q.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(-80f, 170f));
        dialog.question = q;

        RectTransform row = UiFactory.Element("Answers", card.Rect()).Rect();
        // In the 380-high card the question ends 36 + 170 = 206 below the top and this row starts
        // at 380 - 40 - 104 = 236, leaving a gap of 30.
        row.Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(-80f, 104f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = true;
        dialog.answers = row;
        overlay.SetActive(false);
        return dialog;
    }
}
