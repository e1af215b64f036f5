/*
 * Builds the interface for earning leaves with a video and hands its controls to an AdUI on the
 * same root; no click is handled here. The watch button and the no-video notice share the middle
 * of the panel, so the notice starts hidden. The reward panel is added last, after everything it
 * has to cover.
 */
using System.Numerics;
using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>The rewarded video as the entrance menu shows it: the watch button, the no-video notice, and the reward panel.</summary>
public static class VideoPanel
{
    public const string ObjectName = "Rewarded Video";
    public const string WatchButtonName = "Watch Video Button";
    public const string RewardPanelName = "Reward Panel";
    public const string RetryButtonName = "Video Retry Button";

    public static AdUI Build(RectTransform parent, UiStyle style = null)
    {
        style ??= UiStyle.Default;
        RectTransform root = UiFactory.Element(ObjectName, parent).Rect().Stretch();
        AdUI ad = root.GameObject.AddComponent<AdUI>();

        Image leaf = UiFactory.Element("Leaf", root).AddComponent<Image>();
        leaf.Sprite = LeafIcon.Sprite;
        leaf.Color = LeafIcon.Green;
        leaf.RaycastTarget = false;
        leaf.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(150f, 150f));

        // The amount is written out in the text and does not follow
        // RewardedVideoManager.RewardLeaves, so a change to the reward must be made in both
        // places.
        Text about = UiFactory.Label(root, "Watch a short video and earn 100 leaves to spend in the store.", style, TextAnchor.MiddleCenter, 34f, "About");
        about.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-40f, 100f));
        about.Color = EconomyUi.Ink;

        ad.rewardedVideoButton = UiFactory.Button(root, AdUI.WatchText, style, WatchButtonName);
        ad.rewardedVideoButton.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(620f, 110f));
        ad.rewardedVideoButton.GetComponent<Image>().Color = Color.Hex("#3E8E5A");
        ad.rewardedVideoButton.GetComponentInChildren<Text>().FontSize = 40f;

        RectTransform notice = UiFactory.Element("No Video Notice", root).Rect();
        // Around the root's middle this spans -20 to -200 and the watch button -35 to -145, so
        // showing both at once would lay one over the other.
        notice.Anchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(-40f, 180f));
        Text none = UiFactory.Label(notice, AdUI.NoVideoText, style, TextAnchor.MiddleCenter, 36f, "No Video Text");
        none.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 60f));
        none.Color = EconomyUi.Warning;
        ad.retryButton = UiFactory.Button(notice, "Try again", style, RetryButtonName);
        // The 60 high text sits at the top of the 180 high notice and this 84 high button at its
        // bottom, which leaves 36 between them.
        ad.retryButton.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(300f, 84f));
        ad.noVideoNotice = notice.GameObject;
        // Hiding the notice object also hides the text and the retry button, since both are its
        // children.
        notice.GameObject.SetActive(false);

        var (cover, _, message, ok) = EconomyUi.PopUp(root, style, RewardPanelName, "Rewarded video");
        ad.rewardRecievedPanel = cover;
        ad.panelMessage = message;
        // Unlike the store's panel, this one also hands over its close button, so AdUI can respond
        // to it.
        ad.panelCloseButton = ok;
        return ad;
    }
}
