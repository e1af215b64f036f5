using CarpetRails.Data;
using CarpetRails.Content.UI;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>
/// The pictures of carpets and trains on store cards, in the inventory and in the item bar, taken from the real
/// models: each starts as a soft blank card and gets the rendered model as soon as a window has drawn it once
/// (see <see cref="ItemPictureStudio"/>). One picture per kind for the whole run.
/// </summary>
public static class ItemPictures
{
    public const int Size = 256;
    // The colour of the cards the pictures sit on, so a picture reads as part of its card.
    public static readonly Color Background = Color.Hex("#FFFDF7");

    private static readonly object Gate = new();
    private static readonly Dictionary<TrainType, Picture> Trains = new();
    private static readonly Dictionary<PlaygroundType, Picture> Carpets = new();

    /// <summary>A picture and whether the model has been drawn into it.</summary>
    public sealed class Picture(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public bool Taken { get; internal set; }
    }

    public static Texture2D Train(TrainType type) => TrainPicture(type).Texture;

    public static Texture2D Carpet(PlaygroundType type) => CarpetPicture(type).Texture;

    public static Picture TrainPicture(TrainType type)
    {
        lock (Gate)
        {
            if (!Trains.TryGetValue(type, out Picture p)) Trains[type] = p = new Picture(Blank("Train picture " + type, ButtonIcons.For(GameIcon.Trains), BarPictures.TrainsColour));
            return p;
        }
    }

    public static Picture CarpetPicture(PlaygroundType type)
    {
        lock (Gate)
        {
            if (!Carpets.TryGetValue(type, out Picture p)) Carpets[type] = p = new Picture(Blank("Carpet picture " + type, null, Color.White));
            return p;
        }
    }

    // Until the model is drawn (and where no window draws it) the picture shows the kind's drawing, as the
    // item bar does for items without a picture.
    private static Texture2D Blank(string name, Sprite stand, Color tint)
    {
        var tex = new Texture2D(Size, Size, name);
        tex.Fill(Background);
        Texture2D icon = stand?.Texture;
        if (icon != null && icon.Width > 0 && icon.Height > 0)
        {
            int inset = Size / 6, side = Size - 2 * inset;
            for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                Color c = icon.GetPixel(x * icon.Width / side, y * icon.Height / side);
                c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
                tex.SetPixel(x + inset, y + inset, Color.Lerp(Background, c with { A = 1f }, c.A));
            }
        }
        tex.Apply();
        return tex;
    }
}
