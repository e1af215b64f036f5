/*
 * Takes one ad through load, show, earn and close, with flags that are not reset, so another video
 * needs a new object. LoadAd hands the ad to the service, FinishLoad records the outcome, and Show
 * opens the screen. Earn and Close do nothing until the ad was shown. Listeners are reached only
 * through the service's RunOnMainThread.
 */
using CarpetRails.Engine;

namespace CarpetRails.Platform;

/// <summary>A rewarded ad of the local video service: loads once, shows once, raises each event at most once.</summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    public const string RewardType = "leaf";
    public const string NoFillMessage = "No video available";

    private readonly LocalVideoService _service;
    private bool _loadAsked, _loaded, _shown, _earned, _closed, _earnedHeld;

    public string AdUnitId { get; }
    internal float LoadDueAt { get; private set; }

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedEventArgs> OnAdFailedToLoad;
    public event EventHandler<Reward> OnUserEarnedReward;
    public event EventHandler<EventArgs> OnAdClosed;

    internal LocalRewardedAd(LocalVideoService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    public void LoadAd(AdRequest request)
    {
        if (_loadAsked) return;
        _loadAsked = true;
        // Set before BeginLoad so the service can already read it: Now 10 with LoadSeconds 2 gives
        // 12.
        LoadDueAt = _service.Now + _service.LoadSeconds;
        _service.BeginLoad(this);
    }

    internal void FinishLoad(bool available)
    {
        if (available)
        {
            // Set before the event is queued, so a handler that calls Show finds the ad loaded.
            _loaded = true;
            _service.RunOnMainThread(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            _service.RunOnMainThread(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs { Message = NoFillMessage }));
        }
    }

    public bool IsLoaded() => _loaded && !_shown;

    public bool WasShown => _shown;

    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Info("Local video: the ad is not loaded, nothing to show.");
            return;
        }
        _shown = true;
        _service.Screen = LocalVideoScreen.Open(this, _service.VideoSeconds);
    }

    /// <summary>The countdown has run out: the viewer has earned the reward.</summary>
    internal void Earn()
    {
        if (_earned || !_shown) return;
        _earned = true;
        // With EarnedAfterClosed, a reward earned while the video is open waits for Close;
        // otherwise it is queued at once.
        if (_service.EarnedAfterClosed && !_closed) _earnedHeld = true;
        else RaiseEarned();
    }

    /// <summary>The viewer dismissed the video; a second close of the same video does nothing.</summary>
    internal void Close()
    {
        if (_closed || !_shown) return;
        _closed = true;
        _service.Screen = null;
        _service.RunOnMainThread(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        // Raised after the closed event is queued, which gives the closed-then-earned order; a
        // video closed before Earn holds nothing here.
        if (_earnedHeld)
        {
            _earnedHeld = false;
            RaiseEarned();
        }
    }

    private void RaiseEarned() =>
        _service.RunOnMainThread(() => OnUserEarnedReward?.Invoke(this, new Reward { Type = RewardType, Amount = 100 }));

    internal bool Earned => _earned;
}
