/*
 * Tests the carpet chooser and the inventory through the entrance's own panels. The chooser tests
 * click the arrows and the choose button, then compare the visible preview with the stored choice
 * and the number of saves, since looking at a carpet must change nothing and choosing one must
 * save once. The inventory tests set what the player owns, open the panel and read its cards back.
 * Prepare edits the live data after the scene loads but before its first frame, so the panels
 * start from the test's values.
 */
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.UI;
using CarpetRails.Engine.UI;
using CarpetRails.Platform;

namespace CarpetRails.Tests.Economy;

public class PlaygroundChooserTests
{
    private static PlaygroundChooser Chooser => Objects.FindObjectOfType<PlaygroundChooser>();

    /// <summary>
    /// The two lists are parallel: a preview's position in playgrounds gives its type in
    /// playgroundTypes. Returning all active previews lets the tests catch two shown at once as
    /// well as a wrong one.
    /// </summary>
    private static List<PlaygroundType> Visible() =>
        Chooser.playgrounds.Where(p => p.ActiveSelf).Select(p => Chooser.playgroundTypes[Chooser.playgrounds.IndexOf(p)]).ToList();

    /// <summary>
    /// Traced for "LLRL" from CarpetDull, the second of three: left to PuzzleCarpet, left round to
    /// Lion, right round to PuzzleCarpet, left round to Lion. A single owned carpet always wraps to
    /// itself.
    /// </summary>
    public static TheoryData<PlaygroundType[], PlaygroundType, string, PlaygroundType> Steps => new()
    {
        // owned, chosen, clicks (R right, L left), shown afterwards
        { [PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull, PlaygroundType.Lion], PlaygroundType.Lion, "R", PlaygroundType.PuzzleCarpet },
        { [PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull, PlaygroundType.Lion], PlaygroundType.PuzzleCarpet, "L", PlaygroundType.Lion },
        { [PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull, PlaygroundType.Lion], PlaygroundType.PuzzleCarpet, "RRR", PlaygroundType.PuzzleCarpet },
        { [PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull, PlaygroundType.Lion], PlaygroundType.CarpetDull, "LLRL", PlaygroundType.Lion },
        { [PlaygroundType.Panda], PlaygroundType.Panda, "RLR", PlaygroundType.Panda },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_arrows_step_through_the_owned_carpets_wrapping_round_and_show_one_at_a_time(PlaygroundType[] owned, PlaygroundType chosen, string clicks, PlaygroundType shown)
    {
        using var menu = new EconomyMenu
        {
            Prepare = d =>
            {
                d.playerPlaygrounds = owned.ToList();
                d.choosenPlayground = chosen;
            },
        };
        menu.Start();
        menu.Open("carpets");
        // Before any click the chooser must open on the carpet in use, not on the first one owned.
        Assert.Equal([chosen], Visible());
        foreach (char c in clicks)
        {
            // With one carpet the arrows are off; the chooser itself still keeps showing it.
            if (owned.Length == 1) { if (c == 'R') Chooser.RightButton(); else Chooser.LeftButton(); menu.Host.Step(); }
            else menu.Click(menu.Find<Button>(c == 'R' ? "Carpet Right Button" : "Carpet Left Button"));
        }
        Assert.Equal([shown], Visible());
        Assert.Equal(chosen, menu.Data.choosenPlayground);   // stepping chooses nothing
        // The previews must stay on their own layer, hidden ones included.
        Assert.All(Chooser.playgrounds, p => Assert.Equal(GameLayers.Preview, p.Layer));
    }

    [Fact]
    public void Choosing_writes_once_names_the_carpet_and_choosing_it_again_writes_nothing()
    {
        using var menu = new EconomyMenu().Start();
        menu.Open("carpets");
        Assert.Equal("Puzzle carpet", menu.Find<Text>("Carpet Name").Content);
        Button choose = menu.Find<Button>("Choose Carpet Button");
        Assert.False(choose.Interactable);   // the shown carpet is already in use

        int saves = menu.Saves;
        // Called directly because the button is disabled here and a click would not reach the
        // chooser. This tests the chooser's own guard against saving an unchanged choice.
        Chooser.ChoosePlayground();
        Assert.Equal(saves, menu.Saves);

        menu.Click(menu.Find<Button>("Carpet Right Button"));
        Assert.Equal("Plain carpet", menu.Find<Text>("Carpet Name").Content);
        Assert.True(choose.Interactable);
        // The one click that may save. The count stays at saves + 1 to the end of the test,
        // including after the second click on the same carpet.
        menu.Click(choose);
        Assert.Equal(PlaygroundType.CarpetDull, menu.Data.choosenPlayground);
        Assert.Equal(saves + 1, menu.Saves);
        menu.Host.Step();
        // The entrance's own diorama lies on the new carpet at once.
        Assert.Equal(PlaygroundType.CarpetDull, Objects.FindObjectOfType<CarpetRails.Scenery.PlaygroundManager>().playground.playgroundType);
        // The previews are PlayGround objects too, so those under the chooser are left out.
        // Exactly one may remain, which fails if the old carpet still lies beneath the new one.
        Assert.Single(Objects.FindObjectsOfType<CarpetRails.Scenery.PlayGround>(), g => g.GetComponentInParent<PlaygroundChooser>() == null);
        Assert.Equal(PlaygroundChooserPanel.ChosenText, choose.GetComponentInChildren<Text>().Content);
        menu.Click(choose);
        Assert.Equal(saves + 1, menu.Saves);
    }

    [Fact]
    public void Hiding_the_panel_hides_every_preview_and_the_index_survives_reopening()
    {
        using var menu = new EconomyMenu().Start();
        menu.Open("carpets");
        menu.Click(menu.Find<Button>("Carpet Right Button"));
        menu.Open("store");
        // No preview may stay active once another panel is open, and the preview camera must be
        // off as well.
        Assert.Empty(Visible());
        Assert.False(Objects.FindObjectsOfType<Camera>().Single(c => c.Name == "Carpet Preview Camera").Enabled);
        menu.Open("carpets");
        // The right arrow moved to CarpetDull without choosing it, so seeing it again shows that
        // reopening keeps the position and does not return to the carpet in use.
        Assert.Equal([PlaygroundType.CarpetDull], Visible());
        Assert.True(Objects.FindObjectsOfType<Camera>().Single(c => c.Name == "Carpet Preview Camera").Enabled);
    }
}

public class InventoryTests
{
    [Fact]
    public void Every_owned_rail_scenery_kind_and_train_shows_once_with_its_picture_and_a_readable_name()
    {
        using var menu = new EconomyMenu
        {
            Prepare = d =>
            {
                d.playerRails = [RailType.A, RailType.EL, RailType.A];   // rewarded twice
                d.playerEnvs = [EnvType.OT];
                d.playerTrains = [TrainType.A, TrainType.AA];
            },
        };
        menu.Start();
        menu.Open("inventory");
        Inventory inventory = Objects.FindObjectOfType<Inventory>();
        // Inactive children are skipped, so only the cards a player can see are counted.
        var cards = inventory.content.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        string[] names = cards.Select(c => ItemCard.Of(c.GameObject).ItemName).ToArray();
        // The order matters: rails, then scenery, then trains, each in the order owned. Four
        // distinct kinds plus the repeated rail give five cards, not six.
        Assert.Equal(["Straight", "Curve left", "Oak", "Steam train", "Double steam train"], names);
        // The picture is expected on the card's first child, so changing the card's layout would
        // break this lookup.
        Texture2D[] pictures = cards.Select(c => c.GetChild(0).GameObject.GetComponent<Image>().Sprite?.Texture).ToArray();
        Assert.All(pictures, Assert.NotNull);
        // Index 4 is the fifth card, the double steam train. Comparing its texture catches a card
        // that has a picture, but the wrong one.
        Assert.Equal(ItemPictures.Train(TrainType.AA), pictures[4]);
    }

    [Fact]
    public void The_inventory_rebuilds_each_time_it_opens_and_lists_a_bought_train()
    {
        // The leaves are there to pay for the train bought below.
        using var menu = new EconomyMenu { Prepare = d => d.leaf = 200 };
        menu.Start();
        menu.Open("inventory");
        // Counted before the purchase, so the test does not depend on how many items a new player
        // owns.
        int before = Objects.FindObjectOfType<Inventory>().content.Transform.Children.Count(c => c.GameObject.ActiveSelf);
        menu.Open("store");
        menu.Click(Objects.FindObjectsOfType<PurchaseObject>().Single(c => c.title.Content == "Block train").buy);
        menu.Open("inventory");
        var cards = Objects.FindObjectOfType<Inventory>().content.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        // Exactly one more card: a list that was not rebuilt would give the same number, and one
        // that kept its old cards would give too many.
        Assert.Equal(before + 1, cards.Count);
        // Trains are listed last and the bought one is the newest, so its card is at the end.
        Assert.Equal("Block train", ItemCard.Of(cards[^1].GameObject).ItemName);
    }
}
