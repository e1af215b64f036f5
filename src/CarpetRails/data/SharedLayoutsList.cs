/*
 * Lets the player turn shared layout files into save slots. Build makes the strip with its button
 * and a popup that starts hidden. ShowList reads the folder anew, refills Listed and adds a row
 * per file; a row's button calls Open, which leaves the import to LayoutDropReceiver. After a
 * successful import the popup closes and the SceneLoadManager in slots rebuilds its cards. That
 * manager also supplies the folder, so slots must be set before the list is shown.
 */
using System.Globalization;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// The strip under the save slots that opens shared layouts: a button that lists the layout files of the
/// layouts folder, newest first, each of which becomes a new slot when opened.
/// </summary>
public class SharedLayoutsList : Component
{
    /// <summary>
    /// SaveSlotsPanel also insets its cards and empty hint by this height, so changing it moves
    /// both.
    /// </summary>
    public const float StripHeight = 96f;
    /// <summary>
    /// Files beyond the first eight are left out. Eight rows of 64 with gaps of 10 take 582 units,
    /// and the rows are in no scroll view.
    /// </summary>
    public const int MaxListed = 8;

    public SceneLoadManager slots;
    /// <summary>
    /// A child of the panel body and not of the strip, so it does not disappear with the strip by
    /// itself; OnDisable hides it.
    /// </summary>
    public GameObject popup;
    public RectTransform rows;
    public Text folderText;
    public UiStyle style;

    /// <summary>The files the list shows now, in its order.</summary>
    public List<string> Listed { get; } = new();

    public static SharedLayoutsList Build(RectTransform body, UiStyle style, SceneLoadManager slots)
    {
        RectTransform strip = UiFactory.Element("Shared Layouts", body).Rect();
        strip.Anchor(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, StripHeight));
        SharedLayoutsList list = strip.GameObject.AddComponent<SharedLayoutsList>();
        list.slots = slots;
        list.style = style;

        Button open = UiFactory.Button(strip, "Open a shared layout", style, "Open Shared Button");
        open.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(400f, 72f));
        open.Image.Color = Color.Hex("#9B51E0");
        open.OnClick.AddListener(list.ShowList);
        Text hint = UiFactory.Label(strip, "or drop a .carpetrails file onto the window", style, TextAnchor.MiddleLeft, 26f, "Drop Hint");
        // Starts 18 units after the button, which ends at 12 + 400 = 412.
        hint.Rect().Stretch(430f, 0f, 12f, 0f);
        hint.Color = Color.Hex("#8A5A3C");
        hint.BestFit = true;
        hint.MinSize = 16f;
        hint.MaxSize = 26f;

        Image card = UiFactory.Panel(body, style, "Shared Layouts List");
        // With no bottom inset the popup reaches down over the strip as well as the cards.
        card.Rect().Stretch(24f, 0f, 24f, 12f);
        list.popup = card.GameObject;
        Text title = UiFactory.Label(card.Rect(), "Shared layouts", style, TextAnchor.MiddleLeft, 40f, "Title");
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(-48f, 56f));
        list.folderText = UiFactory.Label(card.Rect(), "", style, TextAnchor.MiddleLeft, 24f, "Folder");
        list.folderText.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(-48f, 40f));
        list.folderText.Color = Color.Hex("#8A5A3C");
        list.folderText.BestFit = true;
        list.folderText.MinSize = 14f;
        list.folderText.MaxSize = 24f;
        list.rows = UiFactory.Element("Rows", card.Rect()).Rect();
        // The top inset of 120 clears the folder line, which ends at 72 + 40 = 112; the bottom
        // inset of 100 clears the Close button, which ends at 20 + 64 = 84.
        list.rows.Stretch(24f, 100f, 24f, 120f);
        var column = list.rows.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        Button close = UiFactory.Button(card.Rect(), "Close", style, "Close Shared Button");
        close.Rect().Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(180f, 64f));
        close.Image.Color = Color.Hex("#8A5A3C");
        close.OnClick.AddListener(list.HideList);
        list.popup.SetActive(false);
        return list;
    }

    /// <summary>
    /// Keeps the popup from still being open when the strip is enabled again.
    /// </summary>
    protected override void OnDisable() => HideList();

    public void ShowList()
    {
        string folder = slots.LayoutFolder;
        // Old rows go first, as each call adds a full set and would otherwise show files twice.
        UiContainers.RemoveChildren(rows);
        Listed.Clear();
        Listed.AddRange(LayoutSharing.ListLayouts(folder).Take(MaxListed));
        folderText.Content = Listed.Count == 0
            ? $"No layout files in {LayoutSharing.Readable(folder)} yet."
            : $"From {LayoutSharing.Readable(folder)}";
        foreach (string path in Listed) Row(path);
        popup.SetActive(true);
    }

    /// <summary>
    /// Rows and Listed stay as they are, since ShowList rebuilds both. The null test covers a
    /// disable before Build has set popup.
    /// </summary>
    public void HideList()
    {
        if (popup != null) popup.SetActive(false);
    }

    /// <summary>
    /// The path is kept by the click handler, while the label shows only the bare name:
    /// "castle.carpetrails" reads "castle". The label's right inset of 200 leaves room for the 180
    /// wide button and a gap of 20.
    /// </summary>
    private void Row(string path)
    {
        RectTransform row = UiFactory.Element("Layout Row", rows).Rect();
        row.SizeDelta = new Vector2(0f, 64f);
        var layout = row.GameObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = 64f;
        Text name = UiFactory.Label(row, Path.GetFileNameWithoutExtension(path), style, TextAnchor.MiddleLeft, 28f, "Name");
        name.Rect().Stretch(8f, 0f, 200f, 0f);
        name.BestFit = true;
        name.MinSize = 16f;
        name.MaxSize = 28f;
        Button open = UiFactory.Button(row, "Open", style, "Open Layout Button");
        open.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 60f));
        open.Image.Color = Color.Hex("#27AE60");
        open.OnClick.AddListener(() => Open(path));
    }

    /// <summary>Opens one file as a new slot; the notice over the menu says how it went.</summary>
    public void Open(string path)
    {
        // Without a receiver the result is null, which counts as not imported.
        LayoutImportResult result = LayoutDropReceiver.instance != null
            ? LayoutDropReceiver.instance.Open(path)
            : null;
        // The popup stays open unless the import succeeded, so another file can be picked.
        // SetScene is needed because the cards do not follow the slot list by themselves.
        if (result is { Imported: true })
        {
            HideList();
            slots.SetScene();
        }
    }
}
