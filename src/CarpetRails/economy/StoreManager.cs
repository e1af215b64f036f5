/*
 * Turns the purchase data into cards and sells their items for leaves. Start looks up the menu and
 * the carpet chooser and fills the grid; a card's button then calls buyWithLeaf with the key and
 * price taken when that card was built. A purchase that passes the balance and key checks is
 * charged, granted and saved in that order, after which the cards are rebuilt so that their owned
 * state is read again. The balance and the owned lists live in the saved data; this component only
 * reads them afresh.
 */
using System.Collections;
using System.Globalization;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>
/// The leaf store: one card per item, a purchase takes the price from the balance and grants the item, then
/// the balance, the carpet chooser and the cards are brought up to date and the purchase-completed panel opens.
/// </summary>
public class StoreManager : Component
{
    public const string NotEnoughMessage = "Not enough leaf.";

    /// <summary>
    /// These keys must equal PurchaseItem.name exactly: the comparison is ordinal, so "PandaCarpet"
    /// does not match. A new key needs both an entry in IsKnownKey and a branch in buyWithLeaf;
    /// with the entry alone the player would pay and receive nothing.
    /// </summary>
    public static string pandaCarpet = "pandacarpet";
    public static string lionCarpet = "lioncarpet";
    public static string voxTrain = "voxtrain";
    public static string woodTrain = "woodtrain";

    public RectTransform contentParent;
    public Template storePrefab;
    public EntranceUI entranceUI;
    public PlaygroundChooser playgroundChooser;
    public GameObject purchasedPanel;
    public PurchaseData purchaseData;

    /// <summary>Where the store tells the player why a purchase did not happen.</summary>
    public Text notice;
    /// <summary>What the purchase-completed panel says.</summary>
    public Text purchasedMessage;
    /// <summary>The balance beside the cards, for windows where the panel covers the menu's own.</summary>
    public Text balance;

    /// <summary>
    /// The pending timer that blanks the notice, or null when none is pending.
    /// </summary>
    private Coroutine noticeFade;

    protected override void Start()
    {
        // Both lookups overwrite whatever was assigned earlier, and later uses allow for either
        // finding nothing.
        entranceUI = Objects.FindObjectOfType<EntranceUI>();
        playgroundChooser = Objects.FindObjectOfType<PlaygroundChooser>(true);
        if (notice != null) notice.Content = "";
        SetStore();
        ShowBalance();
    }

    /// <summary>
    /// Leaves can change while the store is hidden, for example through a video reward, so the
    /// balance is read again whenever it is enabled.
    /// </summary>
    protected override void OnEnable() => ShowBalance();

    private void ShowBalance()
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (balance != null && data != null) balance.Content = data.leaf.ToString(CultureInfo.CurrentCulture);
    }

    private void SetStore()
    {
        if (contentParent == null || storePrefab == null || purchaseData == null) return;
        // The old cards go first because this runs again after each purchase; without it the grid
        // would show every item twice.
        UiContainers.RemoveChildren(contentParent);
        foreach (PurchaseItem item in purchaseData.All)
        {
            GameObject card = UiContainers.AddCopy(storePrefab, contentParent);
            PurchaseObject purchase = card.GetComponent<PurchaseObject>() ?? card.GetComponentInChildren<PurchaseObject>();
            if (purchase == null) continue;
            purchase.Set(item);
            // The listener keeps these copies, so a later change to the item does not alter what
            // an existing card charges.
            string key = item.name;
            int price = (int)item.cost;   // the whole part, toward zero
            purchase.buy?.OnClick.AddListener(() => buyWithLeaf(key, price));
        }
    }

    public void buyWithLeaf(string s, int leafAmount)
    {
        GameData data = SaveAndLoadGameData.instance?.savedData;
        GameDataManager store = GameDataManager.instance;
        if (data == null || store == null) return;
        // A balance equal to the price is enough: with 100 leaves an item of 100 is sold and
        // leaves 0.
        if (data.leaf < leafAmount)
        {
            Log.Info(NotEnoughMessage);
            Say($"Not enough leaves: it costs {leafAmount.ToString(CultureInfo.CurrentCulture)}, you have {data.leaf.ToString(CultureInfo.CurrentCulture)}. Earn more with a video!");
            return;
        }
        if (!IsKnownKey(s))
        {
            // An item the store cannot grant is not paid for.
            Log.Warning("Store item \"" + s + "\" grants nothing; not bought.");
            Say("This item cannot be bought.");
            return;
        }
        data.leaf -= leafAmount;
        if (string.Equals(s, pandaCarpet, StringComparison.Ordinal))
        {
            store.AddNewPlayerPlayground(PlaygroundType.Panda);
            playgroundChooser?.OnNewPlaygroundPurchased();
        }
        else if (string.Equals(s, lionCarpet, StringComparison.Ordinal))
        {
            store.AddNewPlayerPlayground(PlaygroundType.Lion);
            playgroundChooser?.OnNewPlaygroundPurchased();
        }
        else if (string.Equals(s, voxTrain, StringComparison.Ordinal))
        {
            store.AddNewPlayerTrain(TrainType.Voxel);
        }
        else if (string.Equals(s, woodTrain, StringComparison.Ordinal))
        {
            store.AddNewPlayerTrain(TrainType.Wooden);
        }
        // Saving waits until the price is taken and the item granted, so this save does not hold
        // one without the other.
        SaveAndLoadGameData.instance.Save();
        if (purchasedMessage != null)
        {
            // The first item with this key supplies the title; without a title the panel reads "It
            // is yours!".
            string title = purchaseData?.All.FirstOrDefault(i => string.Equals(i.name, s, StringComparison.Ordinal))?.title ?? "It";
            purchasedMessage.Content = title + " is yours!";
        }
        // An empty message removes an earlier refusal and stops its timer.
        Say("");
        OnPurchaseEnded();
    }

    private static bool IsKnownKey(string s) =>
        string.Equals(s, pandaCarpet, StringComparison.Ordinal) || string.Equals(s, lionCarpet, StringComparison.Ordinal)
        || string.Equals(s, voxTrain, StringComparison.Ordinal) || string.Equals(s, woodTrain, StringComparison.Ordinal);

    public void ShowPurchaseCompletedPanel() => purchasedPanel?.SetActive(true);

    private void OnPurchaseEnded()
    {
        entranceUI?.UpdateLeaftext();
        ShowBalance();
        // Must follow the grant, since PurchaseObject.Set reads the owned lists to choose between
        // "Buy" and "Owned".
        SetStore();
        ShowPurchaseCompletedPanel();
    }

    private void Say(string message)
    {
        if (notice == null) return;
        notice.Content = message;
        // Without this, a message shown three seconds after another would be blanked by the older
        // timer after only one second.
        if (noticeFade != null) StopCoroutine(noticeFade);
        noticeFade = message.Length > 0 && GameObject.ActiveInHierarchy ? StartCoroutine(ClearNotice()) : null;
    }

    private IEnumerator ClearNotice()
    {
        yield return new WaitForSeconds(4f);
        if (notice != null) notice.Content = "";
        noticeFade = null;
    }
}
