using System.Globalization;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>A store card: title, picture, price with the leaf beside it, and the buy button (off for what the player owns).</summary>
public class PurchaseObject : Component
{
    public const string BuyText = "Buy";
    public const string OwnedText = "Owned";

    public Button buy;
    public Text cost;
    public Text title;
    public Image image;
    public Image currencyImage;

    public void Set(PurchaseItem p)
    {
        if (title != null) title.Content = p.title ?? "";
        if (image != null) image.Sprite = p.image;
        if (cost != null) cost.Content = p.cost.ToString(CultureInfo.CurrentCulture);
        bool owned = IsOwned(p, SaveAndLoadGameData.instance?.savedData);
        if (buy == null) return;
        if (owned) buy.Interactable = false;
        Text label = buy.GetComponentInChildren<Text>();
        if (label != null) label.Content = owned ? OwnedText : BuyText;
    }

    /// <summary>The first kind flag that is set decides which owned list is asked; with none set nothing is owned.</summary>
    public static bool IsOwned(PurchaseItem p, GameData data)
    {
        if (data == null) return false;
        if (p.isRail) return data.playerRails?.Contains(p.railType) == true;
        if (p.isTrain) return data.playerTrains?.Contains(p.trainType) == true;
        if (p.isEnv) return data.playerEnvs?.Contains(p.envType) == true;
        if (p.isCarpet) return data.playerPlaygrounds?.Contains(p.carpetType) == true;
        return false;
    }
}
