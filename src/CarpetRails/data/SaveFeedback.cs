using System.Collections;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Data;

/// <summary>
/// Tells the player what a free-build save did: the save button bounces and the notice says "Layout saved",
/// adds when the oldest layout gave way, and says so plainly when the picture could not be written.
/// </summary>
public class SaveFeedback : Component
{
    public const string SavedText = "Layout saved";
    public const string OldestGaveWayText = "Layout saved; the oldest saved layout gave way to make room";
    public const string NoPictureText = "Layout saved, but without its picture: the picture could not be written";

    public ScreenshotHandler screenshots;
    public GameUIManager ui;

    /// <summary>What the last save told the player.</summary>
    public string lastMessage;

    protected override void Start()
    {
        screenshots ??= Objects.FindObjectOfType<ScreenshotHandler>();
        ui ??= Objects.FindObjectOfType<GameUIManager>();
        if (screenshots != null) screenshots.Saved += OnSaved;
    }

    protected override void OnDestroy()
    {
        if (screenshots != null) screenshots.Saved -= OnSaved;
    }

    public static string MessageFor(ScreenshotHandler.SaveOutcome outcome)
    {
        if (!outcome.PictureWritten) return outcome.OldestGaveWay ? NoPictureText + "; the oldest saved layout gave way" : NoPictureText;
        return outcome.OldestGaveWay ? OldestGaveWayText : SavedText;
    }

    private void OnSaved(ScreenshotHandler.SaveOutcome outcome)
    {
        lastMessage = MessageFor(outcome);
        ui?.TellPlayer(lastMessage);
        Button save = ui?.saveButton;
        if (save != null && save.GameObject.ActiveInHierarchy) StartCoroutine(Bounce(save.Transform, save.Image));
    }

    // A quick swell and settle with a white flash, so the press is seen to have done something.
    private static IEnumerator Bounce(Transform button, Image face)
    {
        Color colour = face != null ? face.Color : Color.White;
        const float seconds = 0.45f;
        for (float t = 0f; t < seconds; t += Time.unscaledDeltaTime)
        {
            float k = t / seconds;
            float s = 1f + 0.22f * MathF.Sin(k * MathF.PI) * (1f - k * 0.5f);
            button.LocalScale = new Vector3(s, s, 1f);
            if (face != null) face.Color = Color.Lerp(Color.White, colour, k);
            yield return null;
        }
        button.LocalScale = Vector3.One;
        if (face != null) face.Color = colour;
    }
}
