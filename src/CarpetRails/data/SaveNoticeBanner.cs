using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// Tells the player once, over the entrance menu, when the saved game could not be taken as it was: a
/// damaged save replaced by its backup or by a new game, a save that may be damaged, or a save that
/// could not be read, so that nothing is saved this time. A card with the words and an OK button; it
/// keeps the menu behind it from taking clicks until the player has read it.
/// </summary>
public class SaveNoticeBanner : Component
{
    public const string ObjectName = "Save Notice";

    /// <summary>The words for the player.</summary>
    public Text message;

    /// <summary>Adds the notice over everything else under <paramref name="root"/>; hidden when there is nothing to tell.</summary>
    public static SaveNoticeBanner Add(RectTransform root, UiStyle style = null)
    {
        style ??= UiStyle.Default;
        GameObject veil = UiFactory.Element(ObjectName, root);
        veil.Rect().Stretch();
        Image shade = veil.AddComponent<Image>();
        shade.Color = new Color(0.2f, 0.12f, 0.08f, 0.55f);
        var banner = veil.AddComponent<SaveNoticeBanner>();

        Image card = UiFactory.Panel(veil.Rect(), style, "Save Notice Card");
        // Wide enough for a phone held upright, never wider than a landscape screen needs.
        card.Rect().Anchor(new Vector2(0.08f, 0.5f), new Vector2(0.92f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 420f));
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(48, 48, 36, 36);
        column.Spacing = 20f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;

        Text title = UiFactory.Label(card.Rect(), "About your saved game", style, TextAnchor.MiddleCenter, 44f, "Save Notice Title");
        title.Rect().SizeDelta = new Vector2(0f, 60f);
        banner.message = UiFactory.Label(card.Rect(), "", style, TextAnchor.MiddleCenter, 32f, "Save Notice Text");
        banner.message.Rect().SizeDelta = new Vector2(0f, 200f);
        banner.message.BestFit = true;
        banner.message.MinSize = 18f;
        banner.message.MaxSize = 32f;
        RectTransform row = UiFactory.Element("Save Notice Buttons", card.Rect()).Rect();
        row.SizeDelta = new Vector2(0f, 84f);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildAlignment = TextAnchor.MiddleCenter;
        Button ok = UiFactory.Button(row, "OK", style, "Save Notice OK");
        ok.Rect().SizeDelta = new Vector2(280f, 84f);
        ok.GetComponentInChildren<Text>().FontSize = 40f;
        ok.OnClick.AddListener(banner.Close);
        return banner;
    }

    protected override void Start()
    {
        SaveLoadReport report = SaveAndLoadGameData.instance?.loadReport;
        if (report == null || !report.NeedsTelling || message == null)
        {
            GameObject.SetActive(false);
            return;
        }
        message.Content = report.PlayerMessage;
        report.MarkTold();
    }

    public void Close() => GameObject.SetActive(false);
}
