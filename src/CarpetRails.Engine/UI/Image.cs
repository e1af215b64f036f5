using System.Numerics;

namespace CarpetRails.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite, or without one a plain panel of colour, optionally with rounded corners, an outline and a soft
/// drop shadow (the game's toy-box panels). Sliced sprites keep their borders; filled ones show a part.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    /// <summary>How much shows of a filled image, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>True fills from the right or top instead of the left or bottom.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Corner rounding of a plain panel, in canvas units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Width of the outline of a plain panel, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.25f);
    /// <summary>Offset of a drop shadow under a plain panel, in canvas units; zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.2f);

    public override Vector2 PreferredSize => Sprite?.Size ?? new Vector2(-1f, -1f);

    protected internal override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        Color color = EffectiveColor(ctx.Alpha);
        Rect r = ctx.ScreenRect;
        if (Type == ImageType.Filled) r = FilledPart(r);
        if (Sprite == null)
        {
            PaintPanel(list, r, color, ctx);
            return;
        }
        if (PreserveAspect && Type == ImageType.Simple) r = FitAspect(r, Sprite.Size);
        if (Type == ImageType.Sliced && Sprite.HasBorder) PaintSliced(list, r, color, ctx.UnitScale);
        else if (Type == ImageType.Filled) list.DrawTexture(r, Sprite.Texture, FilledUv(Sprite.Uv), color);
        else list.DrawTexture(r, Sprite.Texture, Sprite.Uv, color);
    }

    private void PaintPanel(UiDrawList list, Rect r, Color color, in UiPaintContext ctx)
    {
        float k = ctx.UnitScale;
        float radius = CornerRadius * k;
        if (ShadowOffset != Vector2.Zero)
        {
            Color shadow = ShadowColor;
            shadow.A *= ctx.Alpha * (Color.A * TransitionTint.A);
            list.FillRect(new Rect(r.X + ShadowOffset.X * k, r.Y + ShadowOffset.Y * k, r.Width, r.Height), shadow, radius);
        }
        if (OutlineWidth > 0f)
        {
            Color outline = OutlineColor;
            outline.A *= ctx.Alpha * (Color.A * TransitionTint.A);
            list.FillRect(r, outline, radius);
            float w = OutlineWidth * k;
            r = new Rect(r.X + w, r.Y + w, r.Width - 2 * w, r.Height - 2 * w);
            radius = MathF.Max(0f, radius - w);
        }
        list.FillRect(r, color, radius);
    }

    private Rect FilledPart(Rect r)
    {
        float f = Mathf.Clamp01(FillAmount);
        if (FillMethod == FillMethod.Horizontal)
            return FillFromEnd ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height);
        return FillFromEnd ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : new Rect(r.X, r.Y, r.Width, r.Height * f);
    }

    private Rect FilledUv(Rect uv)
    {
        float f = Mathf.Clamp01(FillAmount);
        if (FillMethod == FillMethod.Horizontal)
            return FillFromEnd ? new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height) : new Rect(uv.X, uv.Y, uv.Width * f, uv.Height);
        return FillFromEnd ? new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f) : new Rect(uv.X, uv.Y, uv.Width, uv.Height * f);
    }

    internal static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float k = MathF.Min(r.Width / size.X, r.Height / size.Y);
        Vector2 s = size * k;
        return new Rect(r.Center - s * 0.5f, s);
    }

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the middle both.</summary>
    private void PaintSliced(UiDrawList list, Rect r, Color color, float unitScale)
    {
        Sprite s = Sprite;
        Vector4 b = s.Border;
        float shrink = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-3f, (b.X + b.Z) * unitScale), r.Height / MathF.Max(1e-3f, (b.Y + b.W) * unitScale)));
        float k = unitScale * shrink;
        float[] xs = { r.X, r.X + b.X * k, r.XMax - b.Z * k, r.XMax };
        float[] ys = { r.Y, r.Y + b.Y * k, r.YMax - b.W * k, r.YMax };
        Rect px = s.Rect;
        float tw = s.Texture.Width, th = s.Texture.Height;
        float[] us = { px.X / tw, (px.X + b.X) / tw, (px.XMax - b.Z) / tw, px.XMax / tw };
        float[] vs = { px.Y / th, (px.Y + b.Y) / th, (px.YMax - b.W) / th, px.YMax / th };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            var cell = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
            var uv = Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
            list.DrawTexture(cell, s.Texture, uv, color);
        }
    }
}

/// <summary>A whole texture (or a part of it by its UV rectangle), such as a camera's picture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Vector2 PreferredSize => Texture == null ? new Vector2(-1f, -1f) : new Vector2(Texture.Width, Texture.Height);

    protected internal override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        Color color = EffectiveColor(ctx.Alpha);
        if (Texture == null) list.FillRect(ctx.ScreenRect, color);
        else list.DrawTexture(ctx.ScreenRect, Texture, UvRect, color);
    }
}
