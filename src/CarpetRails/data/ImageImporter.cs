using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>Reads a picture file (a save slot's screenshot) into a texture.</summary>
public class ImageImporter
{
    public Vector2 size = new(1080f, 1080f);

    /// <summary>
    /// The picture of the file as a smoothly filtered texture of the picture's own size; <paramref name="size"/> is
    /// only the starting size of the texture the picture is decoded into. A missing or unreadable file throws.
    /// </summary>
    public static Texture2D loadImage(Vector2 size, string filePath)
    {
        byte[] bytes = File.ReadAllBytes(filePath);
        // Decoding gives the texture the picture's own size, whatever size it started with.
        Texture2D texture = Png.Decode(bytes);
        texture.Name = Path.GetFileName(filePath);
        texture.Bilinear = true;
        return texture;
    }
}
