/*
 * Checks buying with leaves in the store: the price charged, the item granted, the save written,
 * and what the cards, panel and carpet chooser show afterwards. The purchase tests set a balance
 * through Prepare before Start, open the store and mostly click a card's buy button, then compare
 * the GameData with the screen. The last tests need no menu: they check PurchaseObject.IsOwned,
 * which picks an owned list by the item's kind flags, and the flag that a new PurchaseItem starts
 * with.
 */
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Tests.Economy;

public class StoreTests
{
    /// <summary>
    /// Titles identify the cards; Single fails the test at once if a title is missing or appears
    /// twice.
    /// </summary>
    private static PurchaseObject CardOf(string title) =>
        Objects.FindObjectsOfType<PurchaseObject>().Single(c => c.title.Content == title);

    /// <summary>
    /// The search includes inactive objects because the panel is hidden until something is bought,
    /// and Single would otherwise throw instead of giving false.
    /// </summary>
    private static bool PanelShown => Objects.FindObjectsOfType<Image>(true).Single(i => i.Name == StorePanel.PurchasedPanelName).GameObject.ActiveSelf;

    /// <summary>
    /// The fraction of a price is dropped before it is compared and charged. 249.9 becomes 249, so
    /// a balance of 249 buys and ends at 0 while 248 does not; 0.9 becomes 0, which even an empty
    /// balance covers.
    /// </summary>
    public static TheoryData<int, float, bool, int> Prices => new()
    {
        // balance, price on the card, bought, balance afterwards
        { 300, 300f, true, 0 },
        { 299, 300f, false, 299 },
        { 1000, 300f, true, 700 },
        { 249, 249.9f, true, 0 },
        { 248, 249.9f, false, 248 },
        { 0, 0.9f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_buy_click_charges_the_whole_part_of_the_price_when_the_balance_covers_it(int balance, float price, bool bought, int after)
    {
        using var menu = new EconomyMenu { Prepare = d => d.leaf = balance };
        menu.Start();
        // The price is changed before the store opens. Index 1 belongs to the lion carpet, the
        // second card in the store.
        Objects.FindObjectOfType<StoreManager>(true).purchaseData.purchaseItems0[1].cost = price;   // the lion carpet
        menu.Open("store");
        // Counting starts after the store is open, so writes made while starting do not blur the
        // number a purchase makes.
        int saves = menu.Saves;

        menu.Click(CardOf("Lion carpet").buy);

        Assert.Equal(after, menu.Data.leaf);
        Assert.Equal(bought, menu.Data.playerPlaygrounds.Contains(PlaygroundType.Lion));
        Assert.Equal(bought, PanelShown);
        // The balance is shown in two places, in the menu and in the store, and both must follow
        // the purchase.
        Assert.Equal(after.ToString(), menu.Balance);
        Assert.Equal(after.ToString(), menu.Find<Text>("Store Balance Digits").Content);
        Text notice = menu.Find<Text>(StorePanel.NoticeName);
        if (bought)
        {
            Assert.Equal(saves + 2, menu.Saves);   // the grant writes, then the store writes once more
            Assert.False(CardOf("Lion carpet").buy.Interactable);
            Assert.Equal(0, menu.Log.Count(StoreManager.NotEnoughMessage));
        }
        else
        {
            Assert.Equal(saves, menu.Saves);
            // A refusal leaves the button usable, so the player can come back with more leaves.
            Assert.True(CardOf("Lion carpet").buy.Interactable);
            Assert.Equal(1, menu.Log.Count(StoreManager.NotEnoughMessage));
            Assert.Contains("Not enough leaves", notice.Content);
        }
    }

    [Fact]
    public void Buying_the_lion_carpet_adds_it_once_the_chooser_lists_it_last_and_shows_the_chosen_carpet_again()
    {
        // 900 leaves would pay for three carpets at 300, so only the disabled button can stop the
        // second purchase, and 600 must remain.
        using var menu = new EconomyMenu { Prepare = d => d.leaf = 900 };
        menu.Start();
        menu.Open("carpets");
        PlaygroundChooser chooser = Objects.FindObjectOfType<PlaygroundChooser>();
        // This moves the chooser off the chosen carpet. Without it, the check that the purchase
        // brings the chosen one back would prove nothing.
        chooser.RightButton();
        menu.Open("store");

        menu.Click(CardOf("Lion carpet").buy);
        menu.Click(menu.Find<Button>(StorePanel.PurchasedPanelName + " OK Button"));
        menu.Click(CardOf("Lion carpet").buy);   // disabled: nothing happens

        Assert.Equal(600, menu.Data.leaf);
        Assert.Single(menu.Data.playerPlaygrounds, PlaygroundType.Lion);
        // The chooser must list the same carpets in the same order as the saved data, with the new
        // one at the end.
        Assert.Equal(menu.Data.playerPlaygrounds, chooser.playgroundTypes);
        Assert.Equal(PlaygroundType.Lion, chooser.playgroundTypes[^1]);
        Assert.Equal(menu.Data.choosenPlayground, chooser.ShownType);
        Assert.Equal("Owned", CardOf("Lion carpet").buy.GetComponentInChildren<Text>().Content);
        Assert.True(CardOf("Panda carpet").buy.Interactable);
    }

    [Fact]
    public void The_cards_show_the_items_in_order_with_title_price_leaf_and_the_models_picture()
    {
        using var menu = new EconomyMenu().Start();
        menu.Open("store");
        List<PurchaseObject> cards = Objects.FindObjectsOfType<PurchaseObject>();
        // This order also gives the indexes below their meaning: 0 is the Panda carpet and 3 the
        // Wooden train.
        Assert.Equal(["Panda carpet", "Lion carpet", "Block train", "Wooden train"], cards.Select(c => c.title.Content));
        Assert.All(cards, c => Assert.NotNull(c.currencyImage.Sprite));
        Assert.Equal(ItemPictures.Carpet(PlaygroundType.Panda), cards[0].image.Sprite.Texture);
        Assert.Equal(ItemPictures.Train(TrainType.Wooden), cards[3].image.Sprite.Texture);
        // The expected text is made with the current culture, as the card's is, so the test does
        // not depend on the machine's language.
        Assert.Equal(300f.ToString(System.Globalization.CultureInfo.CurrentCulture), cards[0].cost.Content);
    }

    [Fact]
    public void A_bought_train_is_owned_once_saved_and_on_its_card_as_owned()
    {
        using var menu = new EconomyMenu { Prepare = d => d.leaf = 500 };
        menu.Start();
        menu.Open("store");
        menu.Click(CardOf("Wooden train").buy);
        Assert.Equal(300, menu.Data.leaf);
        Assert.Contains(TrainType.Wooden, menu.Data.playerTrains);
        // Reading the file back proves that the purchase reached the disk and not only the data in
        // memory.
        GameData saved = GameDataReader.Read(File.ReadAllBytes(Path.Combine(menu.Folder, "gameData.gd")));
        Assert.Contains(TrainType.Wooden, saved.playerTrains);
        Assert.Equal(300, saved.leaf);
        Assert.False(CardOf("Wooden train").buy.Interactable);
        Assert.Contains("Wooden train", menu.Find<Text>("Message").Content);
    }

    [Fact]
    public void A_key_the_store_does_not_know_takes_nothing()
    {
        using var menu = new EconomyMenu { Prepare = d => d.leaf = 500 };
        menu.Start();
        menu.Open("store");
        // The method is called directly with a price that 500 leaves cover, so only the unknown
        // key can be the reason for taking nothing.
        Objects.FindObjectOfType<StoreManager>().buyWithLeaf("PandaCarpet", 100);   // the keys are case-sensitive
        Assert.Equal(500, menu.Data.leaf);
        Assert.DoesNotContain(PlaygroundType.Panda, menu.Data.playerPlaygrounds);
        Assert.False(PanelShown);
    }

    /// <summary>
    /// The kinds are asked in the order rail, train, scenery, carpet, and the first flag set
    /// decides alone. In the second row rail T is not owned, so the answer is false although the
    /// carpet is owned. The rows for other kinds switch isRail off because a new item starts with
    /// it on, and with no flag at all nothing is owned.
    /// </summary>
    public static TheoryData<PurchaseItem, bool> Flags => new()
    {
        // owned: rails A, trains A, scenery R0, carpets PuzzleCarpet
        { new PurchaseItem { isRail = true, railType = RailType.A, isCarpet = true, carpetType = PlaygroundType.Lion }, true },
        { new PurchaseItem { isRail = true, railType = RailType.T, isCarpet = true, carpetType = PlaygroundType.PuzzleCarpet }, false },
        { new PurchaseItem { isRail = false, isTrain = true, trainType = TrainType.A, isCarpet = true, carpetType = PlaygroundType.Lion }, true },
        { new PurchaseItem { isRail = false, isTrain = true, trainType = TrainType.Voxel, isEnv = true, envType = EnvType.R0 }, false },
        { new PurchaseItem { isRail = false, isEnv = true, envType = EnvType.R0, isCarpet = true, carpetType = PlaygroundType.Lion }, true },
        { new PurchaseItem { isRail = false, isCarpet = true, carpetType = PlaygroundType.PuzzleCarpet }, true },
        { new PurchaseItem { isRail = false, isCarpet = true, carpetType = PlaygroundType.Panda }, false },
        { new PurchaseItem { isRail = false }, false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_first_kind_flag_set_decides_which_owned_list_is_asked(PurchaseItem item, bool owned)
    {
        var data = new GameData();
        data.playerRails.Add(RailType.A);
        data.playerTrains.Add(TrainType.A);
        data.playerEnvs.Add(EnvType.R0);
        data.playerPlaygrounds.Add(PlaygroundType.PuzzleCarpet);
        Assert.Equal(owned, PurchaseObject.IsOwned(item, data));
    }

    [Fact]
    public void A_new_item_counts_as_a_rail()
    {
        Assert.True(new PurchaseItem().isRail);
        // Since the rail flag is on by default and asked first, a store item that kept it would be
        // looked up among the rails and never among its own kind.
        Assert.All(StoreItems.Create().All, i => Assert.False(i.isRail));
    }
}
