/*
 * Tests rewarded videos at two levels. LocalVideoServiceTests drives the local service alone and
 * records which events an ad raises, in which order and on which thread. RewardedVideoManagerTests
 * goes through EconomyMenu and checks what those events do to the leaves, the saves and the ad
 * held ready. At both levels an ad is loaded, shown once and closed, and the tests move the video
 * along by stepping the host, so the lengths passed to Run must fit the video's length.
 */
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Platform;

namespace CarpetRails.Tests.Economy;

public class LocalVideoServiceTests
{
    /// <summary>
    /// ClosesTwice dismisses the same screen twice with no frame between, which must not raise a
    /// second close.
    /// </summary>
    public enum Viewer { WatchesToTheEnd, ClosesEarly, ClosesTwice }

    /// <summary>What the service raised, in order, for one ad loaded and shown.</summary>
    private static List<string> Run(bool available, bool earnedAfterClosed, Viewer viewer)
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        var service = new LocalVideoService { LoadSeconds = 0.2f, VideoSeconds = 1f, VideosAvailable = available, EarnedAfterClosed = earnedAfterClosed };
        var events = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        bool initialised = false;
        // The callback only queues the flag through RunOnMainThread, so initialised turns true
        // while the host steps, whichever thread the callback came on.
        service.Initialize(_ => service.RunOnMainThread(() => initialised = true));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Initialisation is awaited in real time and not for a fixed number of frames; the
        // ten-second limit turns a service that never answers into a failed assertion instead of a
        // hang.
        while (!initialised && clock.Elapsed.TotalSeconds < 10) { host.Step(); Thread.Sleep(1); }
        Assert.True(initialised);

        IRewardedAd ad = service.CreateRewardedAd("unit");
        // Each event is checked for its thread at the moment it is raised, since the list alone
        // could not show that afterwards.
        void Note(string e)
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            events.Add(e);
        }
        // The handlers are attached before LoadAd, so that no event can be missed.
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.OnAdFailedToLoad += (_, _) => Note("failed");
        ad.OnUserEarnedReward += (_, _) => Note("earned");
        ad.OnAdClosed += (_, _) => Note("closed");
        ad.LoadAd(new AdRequest());
        host.Step(3);
        Assert.Empty(events);   // still loading after three frames of 0.2 s
        // With the three frames before it, this passes the 0.2 s load time, so the ad has now
        // either loaded or failed.
        host.Run(0.3f);
        if (!available)
        {
            // Showing an ad that failed to load must open no screen and raise nothing, even after
            // 2 s, twice the length of a video.
            ad.Show();
            host.Run(2f);
            Assert.Null(Objects.FindObjectOfType<LocalVideoScreen>());
            return events;
        }
        Assert.True(ad.IsLoaded());
        ad.Show();
        host.Step();
        LocalVideoScreen screen = Objects.FindObjectOfType<LocalVideoScreen>();
        Assert.NotNull(screen);
        if (viewer == Viewer.ClosesEarly)
        {
            // Half of the one-second video has played: the viewer may skip, but the close button
            // is still hidden because the reward is not earned.
            host.Run(0.5f);
            Assert.True(screen.SkipButton.GameObject.ActiveSelf);
            Assert.False(screen.CloseButton.GameObject.ActiveSelf);
            screen.Dismiss();
            host.Run(2f);   // past the end of the countdown: nothing more may come
            return events;
        }
        // 1.1 s takes the video past its end at 1 s, which brings up the close button.
        host.Run(1.1f);
        Assert.True(screen.CloseButton.GameObject.ActiveSelf);
        screen.Dismiss();
        if (viewer == Viewer.ClosesTwice) screen.Dismiss();
        host.Step(3);
        Assert.False(ad.IsLoaded());
        ad.Show();   // shown once: a second show plays nothing
        host.Step(2);
        Assert.Null(Objects.FindObjectOfType<LocalVideoScreen>());
        return events;
    }

    /// <summary>
    /// The columns are available, earnedAfterClosed, viewer and the expected events. The second
    /// flag swaps earned and closed for a video seen to its end; it changes nothing for one closed
    /// early, where earned never comes.
    /// </summary>
    public static TheoryData<bool, bool, Viewer, string> Orders => new()
    {
        { true, false, Viewer.WatchesToTheEnd, "loaded earned closed" },
        { true, true, Viewer.WatchesToTheEnd, "loaded closed earned" },
        { true, false, Viewer.ClosesEarly, "loaded closed" },
        { true, true, Viewer.ClosesEarly, "loaded closed" },
        { true, false, Viewer.ClosesTwice, "loaded earned closed" },
        { true, true, Viewer.ClosesTwice, "loaded closed earned" },
        { false, false, Viewer.WatchesToTheEnd, "failed" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Events_come_in_a_real_services_order_on_the_main_thread_and_each_at_most_once(bool available, bool earnedAfterClosed, Viewer viewer, string expected)
    {
        // Joining the events checks order and number at once: a doubled close would read "loaded
        // earned closed closed" and fail.
        Assert.Equal(expected, string.Join(" ", Run(available, earnedAfterClosed, viewer)));
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left_and_the_reward_when_earned()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false });
        // A load time of zero makes the ad ready within two frames, and three seconds leave room
        // to read the countdown at several points.
        var service = new LocalVideoService { LoadSeconds = 0f, VideoSeconds = 3f };
        IRewardedAd ad = service.CreateRewardedAd("unit");
        ad.LoadAd(new AdRequest());
        host.Step(2);
        ad.Show();
        host.Step();
        LocalVideoScreen screen = Objects.FindObjectOfType<LocalVideoScreen>();
        Assert.Equal("Reward in 3 s", screen.Countdown);
        host.Run(1.5f);
        // About 1.5 s are left and the text says 2, so a started second counts as a whole one. The
        // next 1.6 s bring the total to 3.1 s, past the end.
        Assert.Equal("Reward in 2 s", screen.Countdown);
        host.Run(1.6f);
        Assert.Equal("Reward earned", screen.Countdown);
    }
}

public class RewardedVideoManagerTests
{
    [Fact]
    public void One_watched_video_pays_exactly_100_writes_once_and_replaces_the_ad()
    {
        using var menu = new EconomyMenu().Start();
        menu.WaitForVideo();
        IRewardedAd first = menu.Videos.rewardedAd;
        // The starting values are taken once the ad is ready, so only the video can account for
        // the differences below.
        int saves = menu.Saves, leaf = menu.Data.leaf;

        menu.Videos.ShowRewardedAd();
        menu.Host.Run(1.2f);
        Assert.Equal(leaf + 100, menu.Data.leaf);   // paid when earned, while the video is still up
        menu.Screen.Dismiss();
        menu.Host.Step(2);

        Assert.Equal(leaf + 100, menu.Data.leaf);
        Assert.Equal(saves + 1, menu.Saves);
        // An ad plays only once, so the manager must hold a different one after the close.
        Assert.NotSame(first, menu.Videos.rewardedAd);
        Assert.Equal(1, menu.Log.Count(RewardedVideoManager.RewardMessage));
        Assert.Contains("100 leaves", RewardedVideoManager.RewardMessage);
        Assert.DoesNotContain("300", RewardedVideoManager.RewardMessage);
        Assert.Equal(1, menu.Log.Count(RewardedVideoManager.ClosedMessage));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_videos_in_a_row_pay_200_in_either_event_order_and_each_close_makes_a_new_ad(bool earnedAfterClosed)
    {
        using var menu = new EconomyMenu().Start();
        // The service is already running; the switch has to take effect on ads shown from now on.
        menu.Service.EarnedAfterClosed = earnedAfterClosed;
        var ads = new List<IRewardedAd>();
        for (int i = 0; i < 2; i++)
        {
            menu.WaitForVideo();
            ads.Add(menu.Videos.rewardedAd);
            menu.Videos.ShowRewardedAd();
            menu.Host.Run(1.2f);
            menu.Screen.Dismiss();
            menu.Host.Step(2);
        }
        Assert.Equal(200, menu.Data.leaf);
        // Two shown ads and the one now waiting make three; reusing any of them would leave the
        // set smaller.
        Assert.Equal(3, new HashSet<IRewardedAd>(ads.Append(menu.Videos.rewardedAd)).Count);
    }

    [Fact]
    public void A_video_closed_before_the_reward_pays_nothing_but_still_replaces_the_ad()
    {
        using var menu = new EconomyMenu().Start();
        menu.WaitForVideo();
        IRewardedAd first = menu.Videos.rewardedAd;
        int saves = menu.Saves;
        menu.Videos.ShowRewardedAd();
        menu.Host.Run(0.4f);
        menu.Screen.Dismiss();
        // The extra 2 s would bring out a reward that a still running countdown paid late.
        menu.Host.Run(2f);
        Assert.Equal(0, menu.Data.leaf);
        Assert.Equal(saves, menu.Saves);
        Assert.NotSame(first, menu.Videos.rewardedAd);
    }

    [Fact]
    public void Stale_or_repeated_events_of_a_shown_ad_neither_pay_twice_nor_make_more_ads()
    {
        using var menu = new EconomyMenu().Start();
        menu.WaitForVideo();
        IRewardedAd first = menu.Videos.rewardedAd;
        // The handlers are called directly, with no video shown, so that the test alone decides
        // the order and the repeats.
        var reward = new Reward { Type = "leaf", Amount = 100 };
        // Closed first, then earned (the order some services use), then both again.
        menu.Videos.HandleRewardedAdClosed(first, EventArgs.Empty);
        IRewardedAd second = menu.Videos.rewardedAd;
        // The first ad has already been replaced, yet its reward is still owed: this call pays the
        // 100. The two repeats that follow must leave both the balance and the second ad as they
        // are.
        menu.Videos.HandleUserEarnedReward(first, reward);
        menu.Videos.HandleRewardedAdClosed(first, EventArgs.Empty);
        menu.Videos.HandleUserEarnedReward(first, reward);
        Assert.Equal(100, menu.Data.leaf);
        Assert.NotSame(first, second);
        Assert.Same(second, menu.Videos.rewardedAd);
    }

    [Fact]
    public void Before_the_service_has_started_a_show_only_says_so()
    {
        using var menu = new EconomyMenu();
        menu.TuneService = null;
        menu.Host.World.Scenes.LoadNow(EconomyMenu.Entrance);   // no frame yet: the service has not been started
        menu.Videos.ShowRewardedAd();
        Assert.Equal(1, menu.Log.Count(RewardedVideoManager.NotReadyMessage));
        Assert.Null(menu.Videos.rewardedAd);
    }

    [Fact]
    public void A_second_entrance_keeps_the_first_manager_and_its_ad()
    {
        using var menu = new EconomyMenu().Start();
        menu.WaitForVideo();
        RewardedVideoManager first = menu.Videos;
        IRewardedAd ad = first.rewardedAd;
        // Going to Calm and back enters the Entrance scene a second time. The manager and its
        // loaded ad must outlive both loads, and no second manager may remain.
        SceneManager.LoadScene(EconomyMenu.Calm);
        menu.Host.Step();
        Assert.Same(first, menu.Videos);
        SceneManager.LoadScene(EconomyMenu.Entrance);
        menu.Host.Step(3);
        Assert.Same(first, menu.Videos);
        Assert.Same(ad, menu.Videos.rewardedAd);
        Assert.Single(Objects.FindObjectsOfType<RewardedVideoManager>());
    }
}
