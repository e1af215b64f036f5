using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// Keeps the caption clear of the buttons along the top edge at any window size: it stands between the menu
/// button and the buttons shown at the top right, and where that gap is too narrow (a tall or narrow window)
/// it takes a row of its own beneath them, between the menu's fold-out column and the context buttons. The
/// notice follows under the caption.
/// </summary>
public class GameScreenLayout : Component
{
    public const float CaptionHeight = 76f;
    public const float MaxCaptionWidth = 760f;
    /// <summary>Narrower than this, the caption's words no longer read at a glance: it moves down a row.</summary>
    public const float MinCaptionWidth = 520f;
    public const float Gap = 16f;

    public RectTransform root;
    public RectTransform caption;
    public RectTransform notice;
    /// <summary>The buttons at the top right, from the corner inwards.</summary>
    public RectTransform[] topRight;
    /// <summary>The buttons at the top left (the menu, and beside it what the scene puts there).</summary>
    public RectTransform[] topLeft = Array.Empty<RectTransform>();
    /// <summary>What stands at the left of the second row (under the buttons beside the menu), which a caption moved down keeps clear of.</summary>
    public RectTransform[] secondRowLeft = Array.Empty<RectTransform>();
    /// <summary>Notices of other screens over this one (a level's refused payment), kept where the notice stands.</summary>
    public List<RectTransform> otherNotices = new();

    /// <summary>Whether the caption had to leave the top row.</summary>
    public bool CaptionOnSecondRow { get; private set; }

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (root == null || caption == null) return;
        float width = root.Size.X;
        const float m = GameScreenBuilder.Margin;
        float left = m + GameScreenBuilder.CornerSize + Gap;
        foreach (RectTransform b in topLeft)
            if (b != null && b.GameObject.ActiveSelf) left = MathF.Max(left, b.AnchoredPosition.X + b.SizeDelta.X + Gap);
        float right = m;
        foreach (RectTransform b in topRight)
            if (b != null && b.GameObject.ActiveSelf) right = MathF.Max(right, -b.AnchoredPosition.X + b.SizeDelta.X + Gap);

        float space = width - left - right;
        float y;
        float x0, x1;
        if (space >= MinCaptionWidth)
        {
            CaptionOnSecondRow = false;
            y = -m;
            x0 = left;
            x1 = width - right;
        }
        else
        {
            // Beneath the top row: clear of the menu's fold-out column on the left and the context buttons on the right.
            CaptionOnSecondRow = true;
            y = -(2 * m + GameScreenBuilder.CornerSize);
            x0 = 2 * m + GameScreenBuilder.CornerSize;
            foreach (RectTransform b in secondRowLeft)
                if (b != null && b.GameObject.ActiveSelf) x0 = MathF.Max(x0, b.AnchoredPosition.X + b.SizeDelta.X + Gap);
            x1 = width - (2 * m + GameScreenBuilder.ContextSize);
        }
        float w = MathF.Min(MaxCaptionWidth, x1 - x0);
        // As near the middle of the screen as the free stretch allows.
        float centre = Mathf.Clamp(width / 2f, x0 + w / 2f, x1 - w / 2f);
        caption.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(centre, y), new Vector2(w, CaptionHeight));
        // The notice stands under the caption, between the column of context buttons on the right and whatever
        // stands at the left of the second row; a caption on the second row has those beside it, so the notice,
        // wider, goes beneath them instead.
        float ny = y - CaptionHeight - 12f;
        float xl = m + GameScreenBuilder.ContextSize, xr = width - m - GameScreenBuilder.ContextSize;
        foreach (RectTransform b in secondRowLeft)
        {
            if (b == null || !b.GameObject.ActiveSelf) continue;
            if (CaptionOnSecondRow) ny = MathF.Min(ny, b.AnchoredPosition.Y - b.SizeDelta.Y - 12f);
            else xl = MathF.Max(xl, b.AnchoredPosition.X + b.SizeDelta.X + Gap);
        }
        float nw = MathF.Max(0f, MathF.Min(900f, xr - xl));
        var noticeAt = new Vector2(Mathf.Clamp(centre, xl + nw / 2f, xr - nw / 2f), ny);
        if (notice != null)
            notice.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), noticeAt, new Vector2(nw, notice.SizeDelta.Y));
        foreach (RectTransform n in otherNotices)
            if (n != null) n.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), noticeAt, new Vector2(nw, n.SizeDelta.Y));
    }
}
