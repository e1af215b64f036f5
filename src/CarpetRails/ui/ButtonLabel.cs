using System.Collections;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.UI;

/// <summary>
/// The name of a button, shown while the button is held or hovered: the text fades in and out, its
/// background is only switched on and off.
/// </summary>
public class ButtonLabel : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image labelBG;
    public Text label;
    public float fadeOutDuration = 0.5f;
    public bool fadeIn;

    protected override void Start()
    {
        labelBG = Transform.GetChild(0).GameObject.GetComponent<Image>();
        label = labelBG.Transform.GetChild(0).GameObject.GetComponent<Text>();
        fadeIn = false;
        StartCoroutine(FadeOut());
    }

    /// <summary>
    /// A button hidden under the pointer never hears it leave: its name goes with it, so that it does not come
    /// back with the button, half faded and beside nothing.
    /// </summary>
    protected override void OnDisable()
    {
        fadeIn = false;
        if (label == null || labelBG == null) return;
        SetAlpha(0f);
        SetShown(false);
    }

    public void OnPointerDown(PointerEventData e) => OnPointerHoverOrHoldUI();

    public void OnPointerUp(PointerEventData e) => OnPointerExitOrLeftUI();

    public void OnPointerHoverOrHoldUI()
    {
        fadeIn = true;
        StartCoroutine(FadeIn());
    }

    public void OnPointerExitOrLeftUI()
    {
        fadeIn = false;
        StartCoroutine(FadeOut());
    }

    private IEnumerator FadeIn()
    {
        SetShown(true);
        while (true)
        {
            if (label.Color.A >= 1f) yield break;
            SetAlpha(label.Color.A + Time.deltaTime / fadeOutDuration);
            if (!fadeIn) yield break;
            yield return null;
        }
    }

    private IEnumerator FadeOut()
    {
        while (true)
        {
            if (label.Color.A <= 0f)
            {
                SetShown(false);
                yield break;
            }
            SetAlpha(label.Color.A - Time.deltaTime / fadeOutDuration);
            if (fadeIn)
            {
                SetShown(false);
                yield break;
            }
            yield return null;
        }
    }

    private void SetAlpha(float a)
    {
        Color c = label.Color;
        c.A = a;
        label.Color = c;
    }

    private void SetShown(bool shown)
    {
        label.GameObject.SetActive(shown);
        labelBG.GameObject.SetActive(shown);
    }
}
