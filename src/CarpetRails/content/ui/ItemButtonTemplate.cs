using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Content.UI;

/// <summary>
/// The item button of the item bar and the inventory: a rounded card with the item's picture (which carries
/// the drag handler) and a name band; its <see cref="ItemCard"/> names the parts.
/// </summary>
public static class ItemButtonTemplate
{
    public static readonly Vector2 Size = new(164f, 196f);
    public static readonly Color Card = Color.Hex("#FFFDF7");
    public static readonly Color Band = Color.Hex("#F2C94C");
    public static readonly Color Ink = Color.Hex("#5B3A29");

    public static readonly Template Instance = new("Item Button", Build);

    private static GameObject Build()
    {
        GameObject root = UiFactory.Element("Item Button", null);
        root.Rect().SizeDelta = Size;
        Image card = root.AddComponent<Image>();
        card.Color = Card;
        card.CornerRadius = 22f;
        card.OutlineWidth = 3f;
        card.OutlineColor = Color.Hex("#E0B07A");
        card.ShadowOffset = new Vector2(0f, -5f);
        Button button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Colors = UiStyle.Default.ButtonColors;

        Image picture = UiFactory.Element("Picture", root.Rect()).AddComponent<Image>();
        picture.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(136f, 136f));
        picture.PreserveAspect = true;
        // Without a picture the card shows a soft square, never an empty hole.
        picture.Color = Color.White;
        picture.GameObject.AddComponent<ButtonDragHandler>();

        Image band = UiFactory.Element("Name Band", root.Rect()).AddComponent<Image>();
        band.Rect().Anchor(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-12f, 40f));
        band.Color = Band;
        band.CornerRadius = 14f;
        band.RaycastTarget = false;
        Text name = UiFactory.Label(band.Rect(), "", UiStyle.Default, TextAnchor.MiddleCenter, 22f, "Name");
        name.Rect().Stretch(6f, 2f, 6f, 2f);
        name.Color = Ink;
        name.BestFit = true;
        name.MinSize = 14f;
        name.MaxSize = 22f;
        ItemCard parts = root.AddComponent<ItemCard>();
        parts.picture = picture;
        parts.drag = picture.GameObject.GetComponent<ButtonDragHandler>();
        parts.nameLabel = name;
        return root;
    }
}
