/*
 * Plays one economy story by clicks: a refused purchase, five videos, a carpet and a train bought,
 * the carpet chosen, and the Calm scene loaded to look for both. A second EconomyMenu then opens
 * the same temporary folder, so what it finds must have come from disk. The steps depend on each
 * other: the balance from the videos pays for exactly the two purchases, and only an owned carpet
 * can be reached in the chooser.
 */
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenery;
using CarpetRails.UI;

namespace CarpetRails.Tests.Economy;

/// <summary>A new player earns leaves with videos, buys a carpet and a train, chooses the carpet and finds both in free build and after a restart.</summary>
public class EconomyPlaythroughTests
{
    /// <summary>
    /// The order matters: the ad must be loaded before the watch button is clicked, and 1.2 s must
    /// pass for the reward to be earned before the screen is closed. The reward panel is closed
    /// last, so that the next call starts from a clear menu.
    /// </summary>
    private static void WatchOneVideo(EconomyMenu menu)
    {
        menu.Open("video");
        menu.WaitForVideo();
        menu.Host.Step();
        menu.Click(menu.Find<Button>(VideoPanel.WatchButtonName));
        menu.Host.Run(1.2f);
        menu.Click(menu.Screen.CloseButton);
        menu.Click(menu.Find<Button>(VideoPanel.RewardPanelName + " OK Button"));
    }

    /// <summary>
    /// The card is looked up afresh on each call, by its visible title. Single throws when no card
    /// or more than one has that title, so a missing card fails here and not in a later assertion.
    /// </summary>
    private static Button BuyButton(string title) =>
        Objects.FindObjectsOfType<PurchaseObject>().Single(c => c.title.Content == title).buy;

    [Fact]
    public void Videos_pay_for_a_carpet_and_a_train_that_free_build_and_a_restart_keep()
    {
        // The random part of the name keeps runs at the same time from sharing a save.
        string folder = Path.Combine(Path.GetTempPath(), "cr-economy-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new EconomyMenu(folder, realFreeBuild: true))
            {
                menu.Start();
                menu.Open("store");
                menu.Click(BuyButton("Panda carpet"));
                Assert.Contains("Not enough leaves", menu.Find<Text>(StorePanel.NoticeName).Content);

                // Five videos at 100 leaves give 500, which the carpet at 300 and the train at 200
                // use up to the last leaf.
                for (int i = 0; i < 5; i++) WatchOneVideo(menu);
                Assert.Equal("500", menu.Balance);

                menu.Open("store");
                menu.Click(BuyButton("Panda carpet"));
                menu.Click(menu.Find<Button>(StorePanel.PurchasedPanelName + " OK Button"));
                menu.Click(BuyButton("Wooden train"));
                Assert.Equal("0", menu.Balance);
                Assert.False(BuyButton("Panda carpet").Interactable);

                menu.Open("carpets");
                // Stepping right comes to an end only because Panda is now among the owned carpets
                // the chooser lists.
                PlaygroundChooser chooser = Objects.FindObjectOfType<PlaygroundChooser>();
                while (chooser.ShownType != PlaygroundType.Panda) menu.Click(menu.Find<Button>("Carpet Right Button"));
                menu.Click(menu.Find<Button>("Choose Carpet Button"));

                SceneManager.LoadScene(CarpetRails.Scenes.CalmScene.BuildIndex);
                menu.Host.Step(3);
                Assert.Equal(PlaygroundType.Panda, Objects.FindObjectOfType<PlaygroundManager>().playground.playgroundType);
                NavbarUIManager bar = Objects.FindObjectOfType<NavbarUIManager>();
                // The train's name is read from the first child of the card's second child, so a
                // change to the card's hierarchy must be followed here.
                string[] trains = bar.trainsContent.Transform.Children
                    .Select(c => c.GetChild(1).GetChild(0).GameObject.GetComponent<Text>().Content).ToArray();
                Assert.Contains("Wooden train", trains);
            }
            // Nothing is bought or prepared in this second menu; the shared folder is its only
            // link to the first.
            using (var again = new EconomyMenu(folder))
            {
                again.Start();
                Assert.Equal(0, again.Data.leaf);
                Assert.Contains(PlaygroundType.Panda, again.Data.playerPlaygrounds);
                Assert.Contains(TrainType.Wooden, again.Data.playerTrains);
                Assert.Equal(PlaygroundType.Panda, again.Data.choosenPlayground);
                again.Open("carpets");
                Assert.Equal(PlaygroundType.Panda, Objects.FindObjectOfType<PlaygroundChooser>().ShownType);
            }
        }
        finally
        {
            // Deleting a missing folder throws, and an exception from a finally block would hide
            // the one that made the test fail.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
