using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>
/// The menu's watch-a-video button and the panel that follows it. The button only takes a press while a
/// video is ready; while one loads, or when the service has none, the menu says so instead. The panel opens
/// at the press and tells what came of the video: the reward (the balance shows it at once) or none.
/// </summary>
public class AdUI : Component
{
    public const string WatchText = "Watch a video: +100 leaves";
    public const string LoadingText = "Getting a video ready...";
    public const string NoVideoText = "No video available right now";
    public const string PlayingText = "Enjoy the video!";
    public const string EarnedText = "You earned 100 leaves!";
    public const string NoRewardText = "The video was closed before the end: no leaves this time.";

    public Button rewardedVideoButton;
    public GameObject rewardRecievedPanel;

    /// <summary>What the panel says.</summary>
    public Text panelMessage;
    /// <summary>The panel's own button: closes it and brings the watch button back.</summary>
    public Button panelCloseButton;
    /// <summary>Shown instead of the watch button when the service has no video.</summary>
    public GameObject noVideoNotice;
    public Button retryButton;

    private Text buttonLabel;
    private EntranceUI entranceUI;
    private RewardedVideoManager manager;
    private bool pressed, rewardedSincePress, closedSincePress;

    protected override void Start()
    {
        entranceUI = Objects.FindObjectOfType<EntranceUI>();
        manager = RewardedVideoManager.instance;
        buttonLabel = rewardedVideoButton?.GetComponentInChildren<Text>();
        rewardedVideoButton?.OnClick.AddListener(() => RewardedVideoManager.instance?.ShowRewardedAd());
        rewardedVideoButton?.OnClick.AddListener(OnClickRewardedVideoButton);
        panelCloseButton?.OnClick.AddListener(ClosePanel);
        retryButton?.OnClick.AddListener(() => RewardedVideoManager.instance?.RetryLoad());
        if (manager != null)
        {
            manager.Rewarded += OnRewarded;
            manager.VideoClosed += OnVideoClosed;
        }
        rewardRecievedPanel?.SetActive(false);
        ShowAvailability();
    }

    protected override void OnDestroy()
    {
        if (manager == null) return;
        manager.Rewarded -= OnRewarded;
        manager.VideoClosed -= OnVideoClosed;
    }

    private void OnClickRewardedVideoButton()
    {
        pressed = true;
        rewardedSincePress = closedSincePress = false;
        rewardedVideoButton.GameObject.SetActive(false);
        if (panelMessage != null) panelMessage.Content = PlayingText;
        rewardRecievedPanel?.SetActive(true);
    }

    private void OnRewarded()
    {
        rewardedSincePress = true;
        entranceUI?.UpdateLeaftext();
        if (panelMessage != null) panelMessage.Content = EarnedText;
    }

    private void OnVideoClosed() => closedSincePress = true;

    protected override void Update() => ShowAvailability();

    protected override void LateUpdate()
    {
        // A close without a reward in the same frame means none came: some services report the reward
        // after the close, in the same hand-off, so this is decided once the frame's events are in.
        if (pressed && closedSincePress && !rewardedSincePress && panelMessage != null) panelMessage.Content = NoRewardText;
    }

    private void ClosePanel()
    {
        rewardRecievedPanel?.SetActive(false);
        pressed = false;
        ShowAvailability();
    }

    private void ShowAvailability()
    {
        if (rewardedVideoButton == null) return;
        RewardedVideoManager m = RewardedVideoManager.instance;
        bool noVideo = m == null || m.NoVideoAvailable;
        rewardedVideoButton.GameObject.SetActive(!pressed && !noVideo);
        noVideoNotice?.SetActive(!pressed && noVideo);
        retryButton?.GameObject.SetActive(m != null);
        bool ready = m != null && m.IsVideoReady;
        rewardedVideoButton.Interactable = ready;
        if (buttonLabel != null) buttonLabel.Content = ready ? WatchText : LoadingText;
    }
}
