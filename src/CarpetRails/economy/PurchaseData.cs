using CarpetRails.Data;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>The store's items: those of <see cref="purchaseItems0"/> come first, then those of <see cref="purchaseItems"/>.</summary>
public class PurchaseData
{
    public List<PurchaseItem> purchaseItems0 = new();
    public List<PurchaseItem> purchaseItems = new();

    /// <summary>Every item in the order the store shows them.</summary>
    public IEnumerable<PurchaseItem> All => (purchaseItems0 ?? new()).Concat(purchaseItems ?? new()).Where(i => i != null);
}

/// <summary>
/// One thing the store sells. Of the four kind flags the first one set decides which owned list the card
/// checks; <see cref="isRail"/> starts set, so an item of another kind must clear it.
/// </summary>
public class PurchaseItem
{
    /// <summary>The key the store grants by (see <see cref="StoreManager"/>).</summary>
    public string name;
    public string title;
    public Sprite image;
    /// <summary>Price in leaves; the purchase charges its whole part.</summary>
    public float cost;
    public bool isRail = true;
    public RailType railType;
    public bool isTrain;
    public TrainType trainType;
    public bool isEnv;
    public EnvType envType;
    public bool isCarpet;
    public PlaygroundType carpetType;
}
