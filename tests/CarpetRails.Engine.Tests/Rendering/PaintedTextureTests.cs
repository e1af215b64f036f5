/*
 * Builds 2 x 2 textures from a painter callback and counts its runs against what the texture
 * reports. One test lets a background task and a direct read compete for the first painting; the
 * other makes the painter throw or return too few pixels.
 */
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>Pictures painted on first use: nothing is painted before a read, the painter runs once, a faulty one is seen.</summary>
public class PaintedTextureTests
{
    [Fact]
    public void The_painter_runs_once_on_the_first_read_from_whichever_thread_comes_first()
    {
        int runs = 0;
        var tex = new Texture2D(2, 2, "Lazy", () =>
        {
            Interlocked.Increment(ref runs);
            // Keeps the painter busy long enough for the second thread to arrive meanwhile;
            // without locking, that would show as a second run.
            Thread.Sleep(20);
            return new[] { new Color32(1, 2, 3), new Color32(4, 5, 6), new Color32(7, 8, 9), new Color32(10, 11, 12) };
        });
        Assert.False(tex.IsPainted);
        Assert.Equal(0, runs);
        Assert.Equal(2, tex.Width);

        Task ahead = Task.Run(tex.EnsurePainted);
        // Pixels run row by row, so (1, 1) is index 1 * 2 + 1 = 3.
        Assert.Equal(new Color32(10, 11, 12), tex.GetPixel(1, 1));
        ahead.Wait();
        Assert.True(tex.IsPainted);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_painter_that_fails_or_gives_the_wrong_size_is_reported_on_the_read_and_tried_again(int pixels)
    {
        int runs = 0;
        var tex = new Texture2D(2, 2, "Broken", () =>
        {
            runs++;
            if (pixels < 0) throw new InvalidOperationException("no paint");
            return new Color32[pixels];
        });
        Assert.ThrowsAny<InvalidOperationException>(() => tex.Pixels);
        Assert.False(tex.IsPainted);
        Assert.ThrowsAny<InvalidOperationException>(() => tex.Pixels);
        // A failure is not remembered: the second read called the painter again.
        Assert.Equal(2, runs);
    }
}
