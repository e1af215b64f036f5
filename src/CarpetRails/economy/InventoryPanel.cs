using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>The inventory as the entrance menu shows it: a scrolling grid of the owned items' cards.</summary>
public static class InventoryPanel
{
    public const string ObjectName = "Inventory";

    public static Inventory Build(RectTransform parent, UiStyle style = null)
    {
        RectTransform root = UiFactory.Element(ObjectName, parent).Rect().Stretch();
        ItemPictureStudio.Ensure();
        Inventory inventory = root.GameObject.AddComponent<Inventory>();
        inventory.content = EconomyUi.Grid(root, ItemButtonTemplate.Size, 0f, "Owned Items");
        return inventory;
    }
}
