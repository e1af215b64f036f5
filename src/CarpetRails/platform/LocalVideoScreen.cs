using System.Globalization;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Platform;

/// <summary>
/// The local service's "video", drawn over everything: a toy train puffing along a track under a sky, a
/// countdown to the reward, a way out without the reward while it counts, and a close button once the reward
/// is earned. The backdrop takes every click, so nothing of the menu behind can be pressed meanwhile.
/// </summary>
public sealed class LocalVideoScreen : Component
{
    public const string ObjectName = "Local Video";
    public const string CloseButtonName = "Video Close Button";
    public const string SkipButtonName = "Video Skip Button";

    private static readonly UiStyle Style = new();

    private LocalRewardedAd _ad;
    /// <summary>
    /// _played counts unscaled seconds since opening and keeps growing after the reward, because
    /// the train and smoke go on until the screen is closed.
    /// </summary>
    private float _seconds, _played;
    private Text _countdown, _caption;
    private Button _close, _skip;
    private RectTransform _train, _screen;
    /// <summary>
    /// Live puffs with the _played value at which each appeared; AnimateSmoke adds to the list and
    /// removes from it.
    /// </summary>
    private readonly List<(RectTransform puff, float born)> _puffs = new();
    private float _nextPuff;

    /// <summary>
    /// Held at zero because _played runs past _seconds while the earned screen waits to be closed.
    /// </summary>
    public float Remaining => MathF.Max(0f, _seconds - _played);
    public Button CloseButton => _close;
    public Button SkipButton => _skip;
    public string Countdown => _countdown.Content;

    internal static LocalVideoScreen Open(LocalRewardedAd ad, float seconds)
    {
        Canvas canvas = UiFactory.Canvas(ObjectName, sortingOrder: 1000);
        // A real video shows over whatever scene is open; it goes when it is closed, not with a scene load.
        Objects.DontDestroyOnLoad(canvas.GameObject);
        LocalVideoScreen screen = canvas.GameObject.AddComponent<LocalVideoScreen>();
        screen._ad = ad;
        // A zero or negative length becomes 0.1 seconds, so the countdown still has something to
        // run.
        screen._seconds = MathF.Max(0.1f, seconds);
        // Build must come after the two assignments above, since it ends in ShowCountdown, which
        // reads the ad and the remaining time.
        screen.Build(canvas.RectTransform);
        return screen;
    }

    private void Build(RectTransform root)
    {
        Image backdrop = UiFactory.Element("Video Backdrop", root).AddComponent<Image>();
        backdrop.Rect().Stretch();
        backdrop.Color = new Color(0.05f, 0.05f, 0.08f, 0.94f);

        Image frame = UiFactory.Element("Video Frame", root).AddComponent<Image>();
        // The labels and buttons below share this anchor, so their offsets count from the same
        // point as the frame. Half its height is 281.5, which puts the countdown at 320 and the
        // caption at -330 just outside the picture.
        frame.Rect().Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(1000f, 563f));
        frame.Color = Color.Hex("#9ED8F5");
        frame.CornerRadius = 18f;
        frame.RaycastTarget = false;
        _screen = frame.Rect();
        // A corner radius of half the height rounds the ends fully: 55 on a 110 square gives a
        // round sun, and the hills use 130 of 260 and 120 of 240.
        Fill("Sun", _screen, new Vector2(0.82f, 0.78f), new Vector2(110f, 110f), Color.Hex("#FFE27A"), 55f);
        Fill("Hill Back", _screen, new Vector2(0.3f, 0.3f), new Vector2(700f, 260f), Color.Hex("#7CC97A"), 130f);
        Fill("Hill Front", _screen, new Vector2(0.75f, 0.24f), new Vector2(760f, 240f), Color.Hex("#5DB36A"), 120f);
        Image ground = Fill("Ground", _screen, new Vector2(0.5f, 0f), new Vector2(1000f, 150f), Color.Hex("#C9A36A"), 0f);
        ground.Rect().Pivot = new Vector2(0.5f, 0f);
        // The half step centres each sleeper in its fourteenth of the width, so the first stands
        // at about 0.036, the last at about 0.964, and the gaps match at both ends.
        for (int i = 0; i < 14; i++)
            Fill($"Sleeper {i}", _screen, new Vector2((i + 0.5f) / 14f, 0f), new Vector2(22f, 14f), Color.Hex("#7A4E2D"), 3f)
                .Rect().AnchoredPosition = new Vector2(0f, 112f);
        Fill("Rail", _screen, new Vector2(0.5f, 0f), new Vector2(1000f, 8f), Color.Hex("#8C8C96"), 2f).Rect().AnchoredPosition = new Vector2(0f, 120f);
        _train = BuildTrain(_screen);

        Text badge = UiFactory.Label(_screen, "Toy shop video", Style, TextAnchor.UpperLeft, 28f, "Video Badge");
        badge.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(360f, 40f));
        badge.Color = Color.Hex("#24445C");

        _countdown = UiFactory.Label(root, "", Style, TextAnchor.MiddleCenter, 40f, "Video Countdown");
        _countdown.Rect().Place(new Vector2(0.5f, 0.56f), new Vector2(0f, 320f), new Vector2(1000f, 60f));
        _countdown.Color = Color.White;
        _caption = UiFactory.Label(root, "Watch to the end to earn the reward.", Style, TextAnchor.MiddleCenter, 30f, "Video Caption");
        _caption.Rect().Place(new Vector2(0.5f, 0.56f), new Vector2(0f, -330f), new Vector2(1000f, 50f));
        _caption.Color = new Color(1f, 1f, 1f, 0.85f);

        _skip = UiFactory.Button(root, "Close without reward", Style, SkipButtonName);
        _skip.Rect().Place(new Vector2(0.5f, 0.56f), new Vector2(0f, -410f), new Vector2(420f, 72f));
        _skip.GetComponent<Image>().Color = Color.Hex("#828282");
        _skip.GetComponentInChildren<Text>().FontSize = 28f;
        _skip.OnClick.AddListener(Dismiss);

        _close = UiFactory.Button(root, "Close", Style, CloseButtonName);
        _close.Rect().Place(new Vector2(0.5f, 0.56f), new Vector2(0f, -410f), new Vector2(320f, 84f));
        _close.GetComponent<Image>().Color = Color.Hex("#3E8E5A");
        _close.OnClick.AddListener(Dismiss);
        // Both buttons sit at the same spot, so one is active at a time; Update swaps them when
        // the reward is earned.
        _close.GameObject.SetActive(false);
        ShowCountdown();
    }

    private static Image Fill(string name, RectTransform parent, Vector2 anchor, Vector2 size, Color colour, float radius)
    {
        Image img = UiFactory.Element(name, parent).AddComponent<Image>();
        img.Rect().Place(anchor, Vector2.Zero, size);
        img.Color = colour;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    private static RectTransform BuildTrain(RectTransform parent)
    {
        RectTransform train = UiFactory.Element("Toy Train", parent).Rect();
        // Anchored to the frame's lower left corner with the pivot at the train's bottom middle,
        // so x is the train's centre measured from the left edge. Update and AnimateSmoke repeat
        // the height 124; change them together.
        train.Anchor(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(300f, 150f));
        // Locomotive on the right, a coach behind it; the wheels sit on the rail.
        Part(train, "Coach", new Vector2(-70f, 28f), new Vector2(120f, 70f), Color.Hex("#3E8E5A"), 12f);
        Part(train, "Coach Window", new Vector2(-70f, 50f), new Vector2(80f, 22f), Color.Hex("#DFF3FF"), 6f);
        Part(train, "Boiler", new Vector2(80f, 26f), new Vector2(130f, 62f), Color.Hex("#D64541"), 24f);
        Part(train, "Cab", new Vector2(40f, 54f), new Vector2(64f, 88f), Color.Hex("#B53531"), 8f);
        Part(train, "Cab Window", new Vector2(40f, 78f), new Vector2(36f, 26f), Color.Hex("#DFF3FF"), 5f);
        // The smoke starts 118 right of the train's centre, so moving the chimney means moving
        // that offset in AnimateSmoke too.
        Part(train, "Chimney", new Vector2(118f, 64f), new Vector2(22f, 40f), Color.Hex("#333333"), 4f);
        foreach (float x in new[] { -100f, -40f, 40f, 80f, 120f })
            Part(train, $"Wheel {x}", new Vector2(x, 0f), new Vector2(30f, 30f), Color.Hex("#2B2B2B"), 15f);
        return train;
    }

    /// <summary>
    /// Positions count from the middle of the train's bottom edge: x is negative towards the coach,
    /// and y is the height of the part's own lower edge.
    /// </summary>
    private static void Part(RectTransform train, string name, Vector2 at, Vector2 size, Color colour, float radius)
    {
        Image img = UiFactory.Element(name, train).AddComponent<Image>();
        img.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), at, size);
        img.Color = colour;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
    }

    protected override void Update()
    {
        // Unscaled time keeps the video and its countdown running even when the game's time scale
        // is zero.
        float dt = Time.unscaledDeltaTime;
        _played += dt;
        // Three runs across the frame per video, then round again.
        float width = _screen.Size.X + 300f;
        // The speed is a third of the width per second, so one pass takes three seconds whatever
        // the video's length. With a 1000 wide frame, width is 1300 and x runs from -150, just
        // outside the left edge, to 1150; at 1.5 seconds it is 500, the middle.
        float x = (_played * width / 3f) % width - 150f;
        _train.AnchoredPosition = new Vector2(x, 124f);
        AnimateSmoke(x);
        // The Earned test keeps the reward from being given again on later frames, when _played is
        // still past _seconds.
        if (!_ad.Earned && _played >= _seconds)
        {
            _ad.Earn();
            _skip.GameObject.SetActive(false);
            _close.GameObject.SetActive(true);
            _caption.Content = "Reward earned! Close the video to go on.";
        }
        ShowCountdown();
    }

    private void AnimateSmoke(float trainX)
    {
        // _nextPuff starts at zero, so the first puff appears on the first frame, then one about
        // every quarter second.
        if (_played >= _nextPuff)
        {
            _nextPuff = _played + 0.25f;
            // Puffs are children of the frame and not of the train, so they stay behind as it
            // drives on.
            Image puff = UiFactory.Element("Puff", _screen).AddComponent<Image>();
            puff.Rect().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(trainX + 118f, 124f + 100f), new Vector2(24f, 24f));
            puff.CornerRadius = 12f;
            puff.Color = new Color(1f, 1f, 1f, 0.8f);
            puff.RaycastTarget = false;
            _puffs.Add((puff.Rect(), _played));
        }
        // Walking backwards lets RemoveAt drop an old puff without skipping the next one.
        for (int i = _puffs.Count - 1; i >= 0; i--)
        {
            var (rect, born) = _puffs[i];
            float age = _played - born;
            if (age > 1.2f)
            {
                Objects.Destroy(rect.GameObject);
                _puffs.RemoveAt(i);
                continue;
            }
            // A puff grows from 24 to 84 over its 1.2 seconds while its opacity falls from 0.8 to
            // 0; at 0.6 seconds it is 54 wide at 0.4.
            float size = 24f + age * 50f;
            rect.SizeDelta = new Vector2(size, size);
            rect.AnchoredPosition += new Vector2(-30f, 60f) * Time.unscaledDeltaTime;
            Image img = rect.GameObject.GetComponent<Image>();
            img.CornerRadius = size / 2f;
            img.Color = new Color(1f, 1f, 1f, 0.8f * (1f - age / 1.2f));
        }
    }

    private void ShowCountdown()
    {
        // Rounding up means 4.2 seconds left reads as 5, and the count does not show 0 while any
        // time remains.
        _countdown.Content = _ad.Earned
            ? "Reward earned"
            : "Reward in " + ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.CurrentCulture) + " s";
    }

    /// <summary>The viewer closes the video, with the reward or, while it still counts, without.</summary>
    public void Dismiss()
    {
        // Both buttons come here, so nothing is passed on about which one was pressed; the ad has
        // already been told if the reward was earned.
        _ad.Close();
        Objects.Destroy(GameObject);
    }
}
