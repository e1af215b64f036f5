/*
 * Walks the frame's UI commands in list order, so later ones cover earlier ones, and hands each to
 * a fill, texture, text or clip call. Incoming rectangles have y growing upward while the
 * library's grows downward, so each helper takes the screen height and turns a rectangle's YMax
 * into its top edge. The one state carried between commands is whether a scissor is open, and it
 * lasts only for one Paint call.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Raylib;

/// <summary>Paints the frame's UI draw list over the 3D picture, in order, flipping the engine's bottom-left y.</summary>
internal sealed class UiPainter(FontSet fonts, Func<RenderTexture, GpuTarget> targetOf)
{
    public void Paint(UiDrawList list, int screenHeight)
    {
        bool clipping = false;
        IReadOnlyList<UiDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand c = commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    FillRect(c.Rect, c.Color, c.CornerRadius, screenHeight);
                    break;
                case UiDrawKind.Texture:
                    DrawTexture(c, screenHeight);
                    break;
                case UiDrawKind.Text:
                    fonts.Draw(c.Text, new Vector2(c.Rect.X, screenHeight - c.Rect.YMax), c.FontSize, ToRl(c.Color));
                    break;
                case UiDrawKind.PushScissor:
                    // Scissors don't nest in the library: the open one is ended before the next
                    // begins, and the new rectangle replaces it without being intersected here.
                    if (clipping) RL.EndScissorMode();
                    Scissor(c.Rect, screenHeight);
                    clipping = true;
                    break;
                case UiDrawKind.PopScissor:
                    if (clipping) RL.EndScissorMode();
                    // No stack is kept here; the pop command itself carries the clip to return to,
                    // if any.
                    clipping = c.HasClip;
                    if (clipping) Scissor(c.Rect, screenHeight);
                    break;
            }
        }
        if (clipping) RL.EndScissorMode();
    }

    private static void Scissor(Rect r, int screenHeight)
    {
        // Rounds outward so partly covered edge pixels stay visible: X 10.4 to 20.2 gives 10 to
        // 21, width 11.
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int yTop = (int)MathF.Floor(screenHeight - r.YMax), yBottom = (int)MathF.Ceiling(screenHeight - r.Y);
        RL.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    public static void FillRect(Rect r, Color color, float radius, int screenHeight)
    {
        var rect = new RlRectangle(r.X, screenHeight - r.YMax, r.Width, r.Height);
        if (radius <= 0.5f) RL.DrawRectangleRec(rect, ToRl(color));
        else
        {
            // The library wants roundness as a fraction of half the shorter side: radius 8 on 100
            // by 40 gives 0.4.
            float roundness = Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
            RL.DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radius / 2f), 4, 12), ToRl(color));
        }
    }

    private void DrawTexture(in UiDrawCommand c, int screenHeight)
    {
        RlTexture tex = GpuResources.Texture(c.Texture, targetOf);
        // Texture rows start at the bottom, the library's source rectangle at the top: a negative
        // height makes it read the part upward, so the picture stands the right way up.
        var src = new RlRectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, -c.Uv.Height * tex.Height);
        var dst = new RlRectangle(c.Rect.X, screenHeight - c.Rect.YMax, c.Rect.Width, c.Rect.Height);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, ToRl(c.Color));
    }

    /// <summary>
    /// Clamping first keeps out-of-range channels from wrapping in the byte cast: 1.2 becomes 255.
    /// </summary>
    public static RlColor ToRl(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
