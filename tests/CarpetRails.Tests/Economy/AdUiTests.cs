/*
 * Plays through the rewarded video panel as a player would: wait for a video, watch or skip it,
 * and read the message and the leaf balance. EconomyMenu supplies the headless entrance and turns
 * clicks into pointer input, while the local video service is given short times to keep the runs
 * quick. Readiness is awaited with WaitForVideo or StepUntil, and a further frame lets the panel
 * catch up before its button is checked.
 */
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Platform;

namespace CarpetRails.Tests.Economy;

public class AdUiTests
{
    private static Button Watch(EconomyMenu menu) => menu.Find<Button>(VideoPanel.WatchButtonName);
    private static Text Message(EconomyMenu menu) => Objects.FindObjectOfType<AdUI>().panelMessage;
    /// <summary>
    /// Inactive objects are included in the search, since a hidden panel would otherwise not be
    /// found and Single would throw.
    /// </summary>
    private static bool PanelShown => Objects.FindObjectsOfType<Image>(true).Single(i => i.Name == VideoPanel.RewardPanelName).GameObject.ActiveSelf;

    /// <summary>
    /// The flag covers both orders of events: the reward reported before the video closes, or after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void A_watched_video_shows_the_reward_and_the_balance_at_once_and_the_button_comes_back(RuntimePlatform platform, bool earnedAfterClosed)
    {
        using var menu = new EconomyMenu(platform: platform);
        // Must be set before Start, because the service is tuned while the entrance scene is
        // built.
        menu.TuneService = s => { s.LoadSeconds = 0.3f; s.VideoSeconds = 1f; s.EarnedAfterClosed = earnedAfterClosed; };
        menu.Start();
        menu.Open("video");
        Assert.False(Watch(menu).Interactable);   // still loading: no dead button, it says so
        Assert.Equal(AdUI.LoadingText, Watch(menu).GetComponentInChildren<Text>().Content);
        menu.WaitForVideo();
        menu.Host.Step();
        Assert.True(Watch(menu).Interactable);
        Assert.Equal(AdUI.WatchText, Watch(menu).GetComponentInChildren<Text>().Content);

        menu.Click(Watch(menu));
        Assert.NotNull(menu.Screen);
        Assert.True(PanelShown);
        Assert.False(Watch(menu).GameObject.ActiveSelf);
        Assert.Equal(AdUI.PlayingText, Message(menu).Content);
        // The video lasts 1 second, so 1.2 seconds carries it past its end before the close button
        // is clicked.
        menu.Host.Run(1.2f);
        menu.Click(menu.Screen.CloseButton);
        menu.Host.Step(2);

        // The label and the stored data are both checked, so a reward that was added but not shown
        // would fail.
        Assert.Equal("100", menu.Balance);
        Assert.Equal(100, menu.Data.leaf);
        Assert.Equal(AdUI.EarnedText, Message(menu).Content);
        menu.Click(menu.Find<Button>(VideoPanel.RewardPanelName + " OK Button"));
        Assert.False(PanelShown);
        Assert.True(Watch(menu).GameObject.ActiveSelf);
        menu.WaitForVideo();   // the next video is on its way
    }

    [Fact]
    public void A_video_closed_early_says_no_leaves_came()
    {
        using var menu = new EconomyMenu().Start();
        menu.Open("video");
        menu.WaitForVideo();
        menu.Host.Step();
        menu.Click(Watch(menu));
        // Skipped with no time run since the click, so the video cannot have reached its 1 second
        // end.
        menu.Click(menu.Screen.SkipButton);
        menu.Host.Step(2);
        Assert.Equal("0", menu.Balance);
        Assert.Equal(AdUI.NoRewardText, Message(menu).Content);
    }

    [Fact]
    public void Without_a_video_the_menu_says_so_and_a_retry_brings_one()
    {
        using var menu = new EconomyMenu();
        menu.TuneService = s => { s.LoadSeconds = 0.1f; s.VideosAvailable = false; };
        menu.Start();
        menu.Open("video");
        menu.StepUntil(() => menu.Videos.NoVideoAvailable);
        menu.Host.Step();
        Assert.False(Watch(menu).GameObject.ActiveSelf);
        // The reference is kept because the same notice is checked again once it should be hidden.
        GameObject notice = Objects.FindObjectOfType<AdUI>().noVideoNotice;
        Assert.True(notice.ActiveSelf);

        // The service must have videos again before the retry is clicked, or the new request would
        // fail like the first.
        menu.Service.VideosAvailable = true;
        menu.Click(menu.Find<Button>(VideoPanel.RetryButtonName));
        menu.WaitForVideo();
        menu.Host.Step();
        Assert.False(notice.ActiveSelf);
        Assert.True(Watch(menu).Interactable);
    }
}
