/*
 * Builds the store's interface in code and wires it to a StoreManager, which does the selling.
 * Build lays out the balance, the notice, the card grid and the thank-you panel under one
 * stretched root, and hands the parts to the manager. The cards themselves are not made here: the
 * manager copies the Card template for each item, and PurchaseObject.Set fills in the copy.
 * BuildCard therefore leaves the title, picture and price empty.
 */
using System.Numerics;
using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>
/// The leaf store as the entrance menu shows it: a line for what the store has to say, a scrolling grid of
/// item cards, and the purchase-completed panel over them.
/// </summary>
public static class StorePanel
{
    public const string ObjectName = "Store";
    public const string NoticeName = "Store Notice";
    public const string PurchasedPanelName = "Purchase Completed Panel";
    /// <summary>
    /// The size of a card and of its grid cell. The parts inside a card have fixed sizes and
    /// offsets, so a change here needs a matching change in BuildCard.
    /// </summary>
    public static readonly Vector2 CardSize = new(240f, 400f);

    /// <summary>The card of one store item; carries a <see cref="PurchaseObject"/>.</summary>
    public static readonly Template Card = new("Store Card", BuildCard);

    public static StoreManager Build(RectTransform parent, PurchaseData items, UiStyle style = null)
    {
        style ??= UiStyle.Default;
        RectTransform root = UiFactory.Element(ObjectName, parent).Rect().Stretch();
        ItemPictureStudio.Ensure();
        // The manager's fields are filled in below and must be set before its Start runs: SetStore
        // makes no cards while the data, the template or the content parent is missing.
        StoreManager store = root.GameObject.AddComponent<StoreManager>();
        store.purchaseData = items;
        store.storePrefab = Card;

        RectTransform wallet = UiFactory.Element("Store Balance", root).Rect();
        wallet.Anchor(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(170f, 56f));
        Image leaf = UiFactory.Element("Leaf", wallet).AddComponent<Image>();
        leaf.Sprite = LeafIcon.Sprite;
        leaf.Color = LeafIcon.Green;
        leaf.RaycastTarget = false;
        leaf.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        store.balance = UiFactory.Label(wallet, "0", style, TextAnchor.MiddleLeft, 38f, "Store Balance Digits");
        // The leaf takes the first 44 units, so an inset of 54 leaves a gap of 10 before the
        // digits.
        store.balance.Rect().Stretch(54f, 0f, 0f, 0f);
        store.balance.Color = LeafIcon.Green;

        Text notice = UiFactory.Label(root, "", style, TextAnchor.MiddleCenter, 30f, NoticeName);
        // The notice is 180 narrower than the root and shifted left by 90, so it starts at the
        // left edge and ends 180 short of the right one. In a root 1000 wide it spans 0 to 820,
        // and the 170 wide balance starts at 830.
        notice.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-90f, 0f), new Vector2(-180f, 56f));
        notice.Color = EconomyUi.Warning;
        // Messages vary in length, and the refusal with price and balance is long, so the text may
        // shrink from 30 down to 18 to fit the line.
        notice.BestFit = true;
        notice.MinSize = 18f;
        notice.MaxSize = 30f;
        store.notice = notice;

        store.contentParent = EconomyUi.Grid(root, CardSize, 64f, "Store Cards");

        // Added after the grid, so it is the later sibling and covers the cards. Only the cover
        // and the message are kept, as the manager just opens the panel and sets its text.
        var (cover, _, message, _) = EconomyUi.PopUp(root, style, PurchasedPanelName, "Thank you!");
        store.purchasedPanel = cover;
        store.purchasedMessage = message;
        return store;
    }

    /// <summary>
    /// Makes one card without a parent; the store places each copy in its grid. The template passes
    /// no style, so cards use the default one even when Build was given another.
    /// </summary>
    private static GameObject BuildCard()
    {
        GameObject root = UiFactory.Element("Store Card", null);
        root.Rect().SizeDelta = CardSize;
        Image card = root.AddComponent<Image>();
        card.Color = ItemButtonTemplate.Card;
        card.CornerRadius = 24f;
        card.OutlineWidth = 3f;
        card.OutlineColor = Color.Hex("#E0B07A");
        card.ShadowOffset = new Vector2(0f, -5f);
        card.RaycastTarget = false;
        PurchaseObject item = root.AddComponent<PurchaseObject>();

        item.title = UiFactory.Label(root.Rect(), "", UiStyle.Default, TextAnchor.MiddleCenter, 32f, "Title");
        item.title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-20f, 48f));
        item.title.Color = EconomyUi.Ink;
        item.title.BestFit = true;
        item.title.MinSize = 18f;
        item.title.MaxSize = 32f;

        item.image = UiFactory.Element("Picture", root.Rect()).AddComponent<Image>();
        item.image.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(210f, 190f));
        // Keeps the proportions of a sprite that does not match the 210 by 190 frame.
        item.image.PreserveAspect = true;
        item.image.RaycastTarget = false;

        RectTransform price = UiFactory.Element("Price", root.Rect()).Rect();
        price.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(210f, 52f));
        item.currencyImage = UiFactory.Element("Leaf", price).AddComponent<Image>();
        // PurchaseObject.Set does not touch this image, so its sprite and colour are final here.
        item.currencyImage.Sprite = LeafIcon.Sprite;
        item.currencyImage.Color = LeafIcon.Green;
        item.currencyImage.RaycastTarget = false;
        item.currencyImage.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(46f, 46f));
        item.cost = UiFactory.Label(price, "", UiStyle.Default, TextAnchor.MiddleLeft, 40f, "Cost");
        // The label starts at 74 and is narrowed by the same 74, so it ends at the right edge of
        // the price row. The leaf covers 18 to 64, which leaves a gap of 10.
        item.cost.Rect().Anchor(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(74f, 0f), new Vector2(-74f, 0f));
        item.cost.Color = LeafIcon.Green;

        item.buy = UiFactory.Button(root.Rect(), PurchaseObject.BuyText, UiStyle.Default, "Buy Button");
        // The button reaches from 16 to 92 above the card's bottom, just under the price row that
        // starts at 100.
        item.buy.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(210f, 76f));
        item.buy.GetComponentInChildren<Text>().FontSize = 36f;
        return root;
    }
}
