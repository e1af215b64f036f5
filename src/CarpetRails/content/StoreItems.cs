/*
 * Builds a new store offer on each call, as one list of carpets and one of trains. Each row passes
 * through a helper that fills in the picture and the flags telling the kinds apart.
 */
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine.UI;

namespace CarpetRails.Content;

/// <summary>What the leaf store sells: the two picture carpets first, then the two special trains.</summary>
public static class StoreItems
{
    public static PurchaseData Create() => new()
    {
        purchaseItems0 =
        [
            Carpet(StoreManager.pandaCarpet, "Panda carpet", PlaygroundType.Panda, 300f),
            Carpet(StoreManager.lionCarpet, "Lion carpet", PlaygroundType.Lion, 300f),
        ],
        purchaseItems =
        [
            Train(StoreManager.voxTrain, "Block train", TrainType.Voxel, 200f),
            Train(StoreManager.woodTrain, "Wooden train", TrainType.Wooden, 200f),
        ],
    };

    /// <summary>
    /// The flag and the type belong together: isCarpet goes with carpetType, and trainType is left
    /// unset.
    /// </summary>
    private static PurchaseItem Carpet(string key, string title, PlaygroundType type, float cost) => new()
    {
        name = key, title = title, cost = cost, image = new Sprite(ItemPictures.Carpet(type)),
        isRail = false, isCarpet = true, carpetType = type,
    };

    /// <summary>
    /// Mirrors the carpet helper with isTrain and trainType; the picture is wrapped in a new
    /// Sprite.
    /// </summary>
    private static PurchaseItem Train(string key, string title, TrainType type, float cost) => new()
    {
        name = key, title = title, cost = cost, image = new Sprite(ItemPictures.Train(type)),
        isRail = false, isTrain = true, trainType = type,
    };
}
