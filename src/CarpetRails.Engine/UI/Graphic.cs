using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>Where and how strongly a graphic paints this frame.</summary>
public readonly struct UiPaintContext(Rect screenRect, Vector2 scale, float alpha)
{
    /// <summary>The element's rectangle on the screen.</summary>
    public readonly Rect ScreenRect = screenRect;
    /// <summary>Screen pixels per unit of the element.</summary>
    public readonly Vector2 Scale = scale;
    /// <summary>The fade of the canvas groups above it.</summary>
    public readonly float Alpha = alpha;
    public float UnitScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}

/// <summary>
/// Something visible on a canvas. It paints into the frame's draw list and, when it is a raycast target,
/// catches the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintStart, _tintDuration;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The colour transitions of buttons and other controls multiply this in.</summary>
    public Color TransitionTint => CurrentTint();

    /// <summary>The colour it paints with: its colour times any transition tint and the groups' fade.</summary>
    public Color EffectiveColor(float groupAlpha)
    {
        Color c = Color * CurrentTint();
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>Fades the transition tint toward a colour over a while of unscaled time (0 = at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (target == _tintTo)
        {
            if (duration <= 0f) _tintDuration = 0f;
            return;
        }
        _tintFrom = CurrentTint();
        _tintTo = target;
        _tintStart = GameObject?.World.Time.UnscaledTime ?? 0f;
        _tintDuration = MathF.Max(0f, duration);
    }

    private Color CurrentTint()
    {
        if (_tintDuration <= 0f) return _tintTo;
        float now = GameObject?.World.Time.UnscaledTime ?? 0f;
        float t = (now - _tintStart) / _tintDuration;
        if (t >= 1f) { _tintDuration = 0f; return _tintTo; }
        return Color.Lerp(_tintFrom, _tintTo, t);
    }

    /// <summary>Adds the paint commands of this graphic.</summary>
    protected internal abstract void Paint(UiDrawList list, in UiPaintContext context);

    /// <summary>Whether a screen point inside the rectangle counts as a hit (a circle may say no at its corners).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The size this graphic would like in a layout, or negative on an axis it has no wish about.</summary>
    public virtual Vector2 PreferredSize => new(-1f, -1f);
}

/// <summary>A picture cut out of a texture; borders in texture pixels mark the fixed edges of a 9-slice picture.</summary>
public sealed class Sprite
{
    public Texture2D Texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left corner.</summary>
    public Rect Rect { get; }
    /// <summary>Left, bottom, right and top border widths in texture pixels.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; }

    public Sprite(Texture2D texture, Rect? rect = null, Vector4? border = null, string name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border ?? Vector4.Zero;
        Name = name ?? texture.Name;
    }

    public static Sprite Create(Texture2D texture) => new(texture);

    public Vector2 Size => Rect.Size;
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's rectangle as normalised texture coordinates.</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite {Name}";
}
