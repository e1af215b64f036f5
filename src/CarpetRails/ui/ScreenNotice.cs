using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// A short message under the caption that says why something the player asked for did not happen (nothing
/// to join, a name of a camera view): it shows for a few seconds, fades and steps aside.
/// </summary>
public class ScreenNotice : Component
{
    public const float ShowSeconds = 3f;
    public const float FadeSeconds = 0.4f;

    public Text text;
    public Image background;

    /// <summary>The background's own alpha at full strength.</summary>
    public float backgroundAlpha = 0.92f;

    private float _left;

    /// <summary>What the notice says now, or null when it is away.</summary>
    public string Current => GameObject.ActiveSelf && _left > 0f ? text?.Content : null;

    public void Show(string message, float seconds = ShowSeconds)
    {
        if (text == null || string.IsNullOrEmpty(message)) return;
        text.Content = message;
        _left = seconds;
        SetAlpha(1f);
        GameObject.SetActive(true);
    }

    public void HideNow()
    {
        _left = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Real time: a notice must also go while the game runs slowed or stands still.
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            HideNow();
            return;
        }
        SetAlpha(MathF.Min(1f, _left / FadeSeconds));
    }

    private void SetAlpha(float a)
    {
        if (text != null)
        {
            Color c = text.Color;
            c.A = a;
            text.Color = c;
        }
        if (background != null)
        {
            Color c = background.Color;
            c.A = a * backgroundAlpha;
            background.Color = c;
        }
    }
}
