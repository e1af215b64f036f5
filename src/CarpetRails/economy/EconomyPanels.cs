/*
 * Describes the economy's menu panels as static descriptors, each pairing its texts and a colour
 * with a callback that builds the content into the context's body in the context's style.
 * Initialising this class builds no UI; that happens only when a callback is invoked.
 */
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Economy;

/// <summary>The economy's panels of the entrance menu: the leaf store, the rewarded video, the inventory and the carpet chooser.</summary>
public static class EconomyPanels
{
    public const string StoreName = "Store";
    public const string VideoName = "Video";
    public const string InventoryName = "Inventory";
    public const string CarpetsName = "Carpets";

    /// <summary>
    /// StoreItems.Create() runs inside the callback, so it is called anew at each build.
    /// </summary>
    public static EntrancePanel Store { get; } =
        new(StoreName, "Leaf store", "Leaf store", Color.Hex("#27AE60"), ctx => StorePanel.Build(ctx.Body, StoreItems.Create(), ctx.Style));

    public static EntrancePanel Video { get; } =
        new(VideoName, "Earn leaves", "Earn leaves", Color.Hex("#6FCF97"), ctx => VideoPanel.Build(ctx.Body, ctx.Style));

    public static EntrancePanel Inventory { get; } =
        new(InventoryName, "My toys", "What you own", Color.Hex("#F2994A"), ctx => InventoryPanel.Build(ctx.Body, ctx.Style));

    public static EntrancePanel Carpets { get; } =
        new(CarpetsName, "Carpets", "Choose your carpet", Color.Hex("#BB6BD9"), ctx => PlaygroundChooserPanel.Build(ctx.Body, ctx.Style));
}
