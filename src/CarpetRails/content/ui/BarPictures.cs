using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Content.UI;

/// <summary>
/// The backgrounds of the item bar, one per tab: a rounded, 9-sliced panel in the tab's colour with a
/// lighter inner field and a darker rim, so the open tab reads at a glance.
/// </summary>
public static class BarPictures
{
    public static readonly Color RailsColour = Color.Hex("#F2994A");
    public static readonly Color SceneryColour = Color.Hex("#6FCF97");
    public static readonly Color TrainsColour = Color.Hex("#56CCF2");

    private static readonly Lazy<Sprite> RailsBar = new(() => Draw("Rails Bar", RailsColour));
    private static readonly Lazy<Sprite> SceneryBar = new(() => Draw("Scenery Bar", SceneryColour));
    private static readonly Lazy<Sprite> TrainsBar = new(() => Draw("Trains Bar", TrainsColour));

    public static Sprite Rails => RailsBar.Value;
    public static Sprite Scenery => SceneryBar.Value;
    public static Sprite Trains => TrainsBar.Value;

    private const int Size = 96, Radius = 30, Rim = 7, Border = 36;

    private static Sprite Draw(string name, Color colour)
    {
        var tex = new Texture2D(Size, Size, name);
        Color rim = Color.Lerp(colour, Color.Black, 0.18f);
        Color field = Color.Lerp(colour, Color.White, 0.72f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float d = RoundedBox(x + 0.5f, y + 0.5f, Size / 2f - 0.5f, Radius);
            float outer = Math.Clamp(0.5f - d, 0f, 1f);
            float inner = Math.Clamp(0.5f - (d + Rim), 0f, 1f);
            Color c = Color.Lerp(rim, field, inner);
            // A light lip along the top edge, like a plastic tray.
            if (y > Size - Rim - 4 && inner > 0f) c = Color.Lerp(c, Color.White, 0.35f);
            c.A = outer;
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, border: new Vector4(Border, Border, Border, Border), name: name);
    }

    private static float RoundedBox(float x, float y, float half, float r)
    {
        float qx = MathF.Abs(x - Size / 2f) - (half - r), qy = MathF.Abs(y - Size / 2f) - (half - r);
        return new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
