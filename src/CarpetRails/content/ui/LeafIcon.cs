using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Content.UI;

/// <summary>The currency's picture: a leaf (two overlapping discs) on a short stem with its middle vein cut out; white, tinted by the image.</summary>
public static class LeafIcon
{
    public static readonly Color Green = Color.Hex("#3E8E5A");

    private static readonly Lazy<Sprite> Leaf = new(() =>
    {
        IconPainter.Field a = IconPainter.Disc(0.30f, 0.68f, 0.46f), b = IconPainter.Disc(0.70f, 0.32f, 0.46f);
        Texture2D tex = new IconPainter()
            .Add(p => MathF.Max(a(p), b(p)))
            .Add(IconPainter.Line(0.2f, 0.2f, 0.08f, 0.08f, 0.07f))
            .Cut(IconPainter.Line(0.26f, 0.26f, 0.74f, 0.74f, 0.035f))
            .ToTexture("Leaf");
        return new Sprite(tex, name: "Leaf");
    });

    public static Sprite Sprite => Leaf.Value;
}
