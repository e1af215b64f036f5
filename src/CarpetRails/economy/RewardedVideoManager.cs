using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;

namespace CarpetRails.Economy;

/// <summary>
/// Keeps one rewarded video ready from the advertising service, shows it on request and pays the reward;
/// every closed video is replaced by a fresh one. Lives from the first entrance scene to the end.
/// </summary>
public class RewardedVideoManager : Component
{
    public const int RewardLeaves = 100;
    public const string ObjectName = "RewardedVideoManager";
    public const string NotReadyMessage = "Rewarded ad is not ready yet.";
    public const string LoadedMessage = "HandleRewardedAdLoaded event received";
    public const string ClosedMessage = "HandleRewardBasedVideoClosed event received";
    public const string RewardMessage = "HandleUserEarnedReward event received: 100 leaves";

    public static RewardedVideoManager instance
    {
        get => Singleton<RewardedVideoManager>.Instance;
        set => Singleton<RewardedVideoManager>.Instance = value;
    }

    /// <summary>The rewarded-ad unit identifier; a setting of the build.</summary>
    public string rewardedAd_ID;
    /// <summary>The current ad; none until the service has started.</summary>
    public IRewardedAd rewardedAd;
    public IAdService adService;

    /// <summary>Raised on the main thread after a reward has been paid.</summary>
    public event Action Rewarded;
    /// <summary>Raised on the main thread when a shown video has been closed (with or without a reward).</summary>
    public event Action VideoClosed;

    // An ad is shown once, so it pays at most once, whenever its earned event comes.
    private readonly HashSet<IRewardedAd> paid = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IRewardedAd> failed = new(ReferenceEqualityComparer.Instance);

    /// <summary>The manager's object as the entrance scene makes it, with its service and ad unit set before it wakes.</summary>
    public static RewardedVideoManager Create(IAdService service, string adUnitId) =>
        Objects.Instantiate(new Template(ObjectName, () =>
        {
            var go = new GameObject(ObjectName);
            RewardedVideoManager m = go.AddComponent<RewardedVideoManager>();
            m.adService = service;
            m.rewardedAd_ID = adUnitId;
            return go;
        })).GetComponent<RewardedVideoManager>();

    /// <summary>The desktop build's manager: the local video service with the settings of the data folder.</summary>
    public static RewardedVideoManager CreateLocal()
    {
        AdSettings settings = AdSettings.Load(World.Current.DataPath);
        return Create(new LocalVideoService(settings), settings.RewardedAdUnitId);
    }

    protected override void Awake()
    {
        Objects.DontDestroyOnLoad(GameObject);
        if (!Singleton<RewardedVideoManager>.TryClaim(this))
        {
            // The copy a later load of the entrance scene makes takes itself away.
            Objects.Destroy(GameObject);
            return;
        }
    }

    protected override void OnDestroy() => Singleton<RewardedVideoManager>.Release(this);

    protected override void Start()
    {
        if (instance != this || adService == null) return;
        adService.SetRequestConfiguration(new AdRequestConfiguration { TagForChildDirectedTreatment = ChildDirectedTreatment.Unspecified });
        adService.Initialize(HandleInitCompleteAction);
    }

    /// <summary>May come from the service's own thread: it only hands the work to the main thread.</summary>
    public void HandleInitCompleteAction(InitializationStatus status) =>
        adService.RunOnMainThread(() => rewardedAd = CreateAndLoadRewardedAd(rewardedAd_ID));

    public IRewardedAd CreateAndLoadRewardedAd(string adUnitId)
    {
        IRewardedAd ad = adService.CreateRewardedAd(adUnitId);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(new AdRequest());
        return ad;
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null) rewardedAd.Show();
        else Log.Info(NotReadyMessage);
    }

    /// <summary>A video can be started now.</summary>
    public bool IsVideoReady => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>The service said it has no video to give for the current ad.</summary>
    public bool NoVideoAvailable => rewardedAd != null && failed.Contains(rewardedAd);

    /// <summary>Asks for a fresh ad after the service had none to give (the menu's "try again").</summary>
    public void RetryLoad()
    {
        if (adService == null || rewardedAd == null || !NoVideoAvailable) return;
        rewardedAd = CreateAndLoadRewardedAd(rewardedAd_ID);
    }

    public void HandleRewardedAdLoaded(object sender, EventArgs args) => Log.Info(LoadedMessage);

    public void HandleRewardedAdFailedToLoad(object sender, AdFailedEventArgs args)
    {
        if (sender is IRewardedAd ad) failed.Add(ad);
        Log.Info("Rewarded ad failed to load: " + args?.Message);
    }

    public void HandleUserEarnedReward(object sender, Reward reward)
    {
        if (sender is IRewardedAd ad && !paid.Add(ad)) return;
        Log.Info(RewardMessage);
        GameDataManager.instance?.AddLeaf(RewardLeaves);
        Rewarded?.Invoke();
    }

    public void HandleRewardedAdClosed(object sender, EventArgs args)
    {
        Log.Info(ClosedMessage);
        // A second close of an ad already replaced must not make yet another ad.
        if (sender != null && !ReferenceEquals(sender, rewardedAd)) return;
        rewardedAd = CreateAndLoadRewardedAd(rewardedAd_ID);
        VideoClosed?.Invoke();
    }
}
