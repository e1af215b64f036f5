using System.Numerics;

namespace CarpetRails.Engine.UI;

/*
 * How the user interface reaches the screen
 * -----------------------------------------
 * The UI is retained: canvases of RectTransforms and Graphics live in the world. Once a frame, after the
 * 3D pass, the window backend asks for the frame's draw list and paints it in order:
 *
 *     UiDrawList list = UiRenderer.BuildDrawList(world);
 *     foreach (UiDrawCommand c in list.Commands) ...   // in order; later commands paint over earlier ones
 *
 * Every rectangle is in screen pixels with the origin at the BOTTOM-LEFT of the window (the engine's screen
 * convention); the backend flips y for its own top-left drawing. Colours are straight (not premultiplied)
 * alpha. Kinds:
 *
 *   Rect        fill Rect with Color; CornerRadius > 0 rounds the corners by that many pixels
 *               (already clamped to half the shorter side).
 *   Texture     draw the part UV of Texture over Rect, multiplied by Color. UV is normalised with
 *               (0,0) at the texture's bottom-left (row 0 of Texture2D.Pixels), so a full picture is
 *               (0, 0, 1, 1). A 9-slice picture arrives as nine Texture commands.
 *   Text        one line of text, already broken and placed by the UI: draw Text at FontSize pixels in
 *               Color with the line's top-left corner at (Rect.X, Rect.YMax). Rect is the line's box as
 *               measured by the world's ITextMeasurer; Alignment says how the line sits in its label,
 *               for backends that want to re-align after their own kerning.
 *   PushScissor clip everything that follows to Rect (already intersected with the clip in force).
 *   PopScissor  end the current clip; when HasClip is set, Rect is the outer clip that applies again.
 *
 * Text measurement: the backend that owns the real font registers it for its world with
 * TextMeasurement.Register(world, measurer) before the first frame. Without one (headless runs and tests)
 * ApproximateTextMeasurer gives deterministic sizes, so layouts are repeatable.
 */

public enum UiDrawKind { Rect, Texture, Text, PushScissor, PopScissor }

/// <summary>Where a label places its text inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One thing to paint; which fields matter depends on <see cref="Kind"/>.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float CornerRadius;
    public Texture2D Texture;
    public Rect Uv;
    public string Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool HasClip;

    public override readonly string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text '{Text}' {FontSize}px at {Rect}",
        UiDrawKind.Texture => $"Texture {Texture?.Name} at {Rect}",
        _ => $"{Kind} {Rect} {Color}",
    };
}

/// <summary>The frame's user interface as an ordered list of paint commands.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();
    private readonly Stack<Rect> _clips = new();

    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void Clear()
    {
        _commands.Clear();
        _clips.Clear();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f || IsClippedAway(rect)) return;
        float r = MathF.Max(0f, MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f));
        _commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = rect, Color = color, CornerRadius = r });
    }

    public void DrawTexture(Rect rect, Texture2D texture, Rect uv, Color tint)
    {
        if (texture == null || tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f || IsClippedAway(rect)) return;
        _commands.Add(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = rect, Texture = texture, Uv = uv, Color = tint });
    }

    public void DrawText(Rect lineBox, string text, float fontSize, Color color, TextAnchor alignment)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fontSize <= 0f || IsClippedAway(lineBox)) return;
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = lineBox, Text = text, FontSize = fontSize, Color = color, Alignment = alignment,
        });
    }

    /// <summary>Clips what follows to <paramref name="rect"/> within the clip already in force.</summary>
    public void PushScissor(Rect rect)
    {
        Rect clip = _clips.Count > 0 ? Rect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        _commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushScissor, Rect = clip, HasClip = true });
    }

    public void PopScissor()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopScissor without a PushScissor.");
        _clips.Pop();
        bool outer = _clips.Count > 0;
        _commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopScissor, HasClip = outer, Rect = outer ? _clips.Peek() : default });
    }

    /// <summary>True when a rectangle lies wholly outside the clip, so painting it would show nothing.</summary>
    public bool IsClippedAway(Rect rect) => _clips.Count > 0 && !_clips.Peek().Overlaps(rect);
}

/// <summary>Measures text in the font the player sees.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/> pixels, the distance from one line's top to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A fixed-advance stand-in for a real font: narrow letters, wide letters and the rest each have one width.
/// Headless runs use it so text layout is the same on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' => 0.65f,
        >= '0' and <= '9' => 0.55f,
        _ => 0.52f,
    };
}

/// <summary>Which text measurer a world uses; the window backend registers the one of its font.</summary>
public static class TextMeasurement
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, ITextMeasurer> Measurers = new();

    public static void Register(World world, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(world);
        Measurers.AddOrUpdate(world, measurer ?? ApproximateTextMeasurer.Instance);
    }

    public static ITextMeasurer For(World world) =>
        world != null && Measurers.TryGetValue(world, out ITextMeasurer m) ? m : ApproximateTextMeasurer.Instance;

    public static ITextMeasurer Current => For(World.CurrentOrNull);
}
