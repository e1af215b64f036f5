using CarpetRails.Engine;

namespace CarpetRails.Content.UI;

/// <summary>
/// Item and button pictures and carpet patterns are painted pixel by pixel, which takes a while for all of them: each one is
/// painted when first shown, and meanwhile a background thread paints them ahead, so neither the game's
/// start nor the first opening of the item bar waits for them.
/// </summary>
public static class LazyPictures
{
    public static Texture2D Square(int size, string name, Func<Texture2D> draw) => Of(size, size, name, draw);

    public static Texture2D Of(int width, int height, string name, Func<Texture2D> draw)
    {
        var picture = new Texture2D(width, height, name, () => draw().Pixels);
        ThreadPool.QueueUserWorkItem(PaintAhead, picture, preferLocal: false);
        return picture;
    }

    private static void PaintAhead(Texture2D picture)
    {
        // A painter that fails here fails again, and is seen, on the main thread when the picture is shown.
        try { picture.EnsurePainted(); }
        catch (Exception) { }
    }
}
