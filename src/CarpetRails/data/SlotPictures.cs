using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// The slot pictures read so far, so that opening the list again shows the same textures instead of decoding
/// (and uploading) every picture anew each time; a picture file that changed is read again.
/// </summary>
public static class SlotPictures
{
    /// <summary>More than the slots a player has; the least recently shown go first.</summary>
    public const int Kept = 24;

    private static readonly object Gate = new();
    private static readonly LinkedList<(string key, Texture2D texture)> Recent = new();

    /// <summary>The picture of a file, as <see cref="ImageImporter.loadImage"/> reads it; throws as it does.</summary>
    public static Texture2D Load(string path)
    {
        var info = new FileInfo(path);
        string key = path + "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks;
        lock (Gate)
        {
            for (LinkedListNode<(string key, Texture2D texture)> n = Recent.First; n != null; n = n.Next)
            {
                if (n.Value.key != key) continue;
                Recent.Remove(n);
                Recent.AddFirst(n);
                return n.Value.texture;
            }
        }
        Texture2D texture = ImageImporter.loadImage(new Vector2(1080f, 1080f), path);
        lock (Gate)
        {
            Recent.AddFirst((key, texture));
            while (Recent.Count > Kept) Recent.RemoveLast();
        }
        return texture;
    }
}
