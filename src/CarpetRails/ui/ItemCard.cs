using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>The named parts of an item card: its picture, the picture's drag handler and the name on its band.</summary>
public class ItemCard : Component
{
    public Image picture;
    public ButtonDragHandler drag;
    public Text nameLabel;

    /// <summary>The parts of a card, or null for a card made without them.</summary>
    public static ItemCard Of(GameObject card) => card?.GetComponent<ItemCard>();

    /// <summary>The name the card shows, or null.</summary>
    public string ItemName => nameLabel?.Content;
}
