using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>Reads a picture file (a save slot's screenshot) into a texture.</summary>
public class ImageImporter
{
    /// <summary>Far above any slot picture; a larger file is not a picture of ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public Vector2 size = new(1080f, 1080f);

    /// <summary>
    /// The picture of the file as a smoothly filtered texture of the picture's own size; <paramref name="size"/> is
    /// only the starting size of the texture the picture is decoded into. A missing or unreadable file throws.
    /// </summary>
    public static Texture2D loadImage(Vector2 size, string filePath)
    {
        // The path comes from the save file or a shared layout: only an ordinary file of a picture's size is read,
        // never a device, a pipe or something huge.
        byte[] bytes = RegularFile.ReadAllBytes(filePath, MaxFileBytes, attempts: 1);
        // Decoding gives the texture the picture's own size, whatever size it started with.
        Texture2D texture = Png.Decode(bytes);
        texture.Name = Path.GetFileName(filePath);
        texture.Bilinear = true;
        return texture;
    }
}
