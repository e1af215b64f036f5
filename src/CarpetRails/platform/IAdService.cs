namespace CarpetRails.Platform;

/// <summary>How ad requests treat the audience; the game leaves it to the service's own rules.</summary>
public enum ChildDirectedTreatment { Unspecified, ChildDirected, NotChildDirected }

/// <summary>Settings that apply to every later ad request.</summary>
public sealed class AdRequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment = ChildDirectedTreatment.Unspecified;
}

/// <summary>A request for one ad; the game asks with no options.</summary>
public sealed class AdRequest
{
}

/// <summary>What the service reports when it has started; the game does not look into it.</summary>
public sealed class InitializationStatus
{
    public bool Ready { get; init; }
}

/// <summary>What the viewer earned by watching a rewarded video.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "";
    public double Amount { get; init; }
}

/// <summary>Why an ad could not be loaded.</summary>
public sealed class AdFailedEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}

/// <summary>
/// A rewarded-video advertising service. A real one calls back from threads of its own, so every callback
/// that touches the game goes through <see cref="RunOnMainThread"/> first.
/// </summary>
public interface IAdService
{
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the service; the callback comes once when it has finished.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Runs the action on the engine's main thread during a following frame; safe from any thread.</summary>
    void RunOnMainThread(Action action);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded ad: loaded once, shown once.</summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs> OnAdLoaded;
    event EventHandler<AdFailedEventArgs> OnAdFailedToLoad;
    event EventHandler<Reward> OnUserEarnedReward;
    event EventHandler<EventArgs> OnAdClosed;

    void LoadAd(AdRequest request);

    /// <summary>True once the loaded event has been raised and until the ad is shown.</summary>
    bool IsLoaded();

    /// <summary>Plays the video; raises earned when the viewer has earned the reward and closed when it is dismissed.</summary>
    void Show();
}
