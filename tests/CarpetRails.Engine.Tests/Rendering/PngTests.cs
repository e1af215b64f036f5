/*
 * Checks the PNG writer by a round trip, and the reader on files assembled byte by byte. Handmade
 * lays out the chunks through Chunk, which adds length and checksum, while Average and Paeth
 * filter rows the way an encoder would, so the decoder's undoing of them can be compared with
 * plain rows. Broken supplies damaged files, which Decode must refuse with a FormatException and
 * LoadImage with false.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>Save-slot pictures: our 24-bit writer, and the reader on the kinds of PNG other programs write.</summary>
public sealed class PngTests
{
    /// <summary>A PNG built by hand: header fields, optional palette and transparency, and filtered rows.</summary>
    private static byte[] Handmade(int w, int h, byte depth, byte colorType, byte[][] rows, byte[] palette = null, byte[] trns = null, byte interlace = 0, bool damageData = false)
    {
        using var s = new MemoryStream();
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Width and height fill bytes 0 to 7. Bytes 10 and 11, compression and filter method, stay
        // 0, the only value the standard defines for them.
        ihdr[8] = depth; ihdr[9] = colorType; ihdr[12] = interlace;
        Chunk(s, "IHDR", ihdr);
        if (palette != null) Chunk(s, "PLTE", palette);
        if (trns != null) Chunk(s, "tRNS", trns);
        using var z = new MemoryStream();
        // The inner using must close the compressor before the bytes are taken, since closing
        // writes the end of the zlib data; the true keeps the memory stream open for that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
            foreach (byte[] r in rows) zs.Write(r);
        byte[] data = z.ToArray();
        if (damageData) data[0] = 0x7F;   // a zlib header no decoder accepts, under a valid checksum
        // Split the data over two chunks, as encoders with small buffers do.
        Chunk(s, "IDAT", data[..(data.Length / 2)]);
        Chunk(s, "IDAT", data[(data.Length / 2)..]);
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and checksum; the three fixed fields take 4 bytes each, hence 12 +
    /// body. The checksum covers type and body but not the length, so it starts at offset 4.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var buf = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buf.AsSpan(4));
        body.CopyTo(buf, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + body.Length), Png.Crc32(buf.AsSpan(4, 4 + body.Length)));
        s.Write(buf);
    }

    [Fact]
    public void Written_pictures_are_rgb_and_read_back_the_same_way_up()
    {
        var t = new Texture2D(37, 23);
        var rng = new System.Random(3);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)rng.Next(256), (byte)(i % 256), (byte)(i / 7 % 256), (byte)rng.Next(256));
        t.SetPixel(0, 0, new Color32(255, 0, 0));     // bottom-left of the picture
        byte[] png = t.EncodeToPNG();
        // Byte 25 is the colour type: 8 signature bytes, 8 of chunk length and type, then offset 9
        // in the header. 2 means RGB without alpha, which is why alpha reads back as 255 below.
        Assert.Equal(2, png[25]);
        Texture2D back = Png.Decode(png);
        Assert.Equal((37, 23), (back.Width, back.Height));
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            Color32 a = t.Pixels[i], b = back.Pixels[i];
            Assert.Equal((a.R, a.G, a.B, (byte)255), (b.R, b.G, b.B, b.A));
        }
        // The file's first row is the top of the picture, so its last row holds our row 0.
        var (_, _, pixels) = Png.DecodePixels(png);
        // Finding the red pixel at index 0 shows that DecodePixels already returns the rows bottom
        // first.
        Assert.Equal(new Color32(255, 0, 0), pixels[0]);
    }

    [Fact]
    public void Palette_grey_16_bit_and_alpha_pictures_decode_with_every_row_filter()
    {
        // 2 x 2 palette picture, 2 bits per pixel: top row indices 0 1, bottom row 2 3; index 1 half transparent.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255];
        // Each row opens with its filter byte, here 0. The bits 00 01 give indices 0 and 1, and 10
        // 11 give 2 and 3. The transparency list has two entries, so colours 2 and 3 stay opaque.
        Texture2D p = Png.Decode(Handmade(2, 2, 2, 3, [[0, 0b0001_0000], [0, 0b1011_0000]], palette, trns: [255, 128]));
        Assert.Equal(new Color32(255, 0, 0), p.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 128), p.GetPixel(1, 1));
        Assert.Equal(new Color32(255, 255, 255), p.GetPixel(1, 0));

        // 16-bit grey, Sub then Up filtered rows.
        Texture2D g = Png.Decode(Handmade(2, 2, 16, 0, [[1, 0x80, 0x00, 0x10, 0x00], [2, 0x01, 0x00, 0x00, 0x00]]));
        // Sub adds the sample to the left, 0x1000 + 0x8000 = 0x9000, and Up adds the row above,
        // 0x01 + 0x80 = 0x81 in the high byte. Only the high byte of each sample reaches the
        // colour.
        Assert.Equal(new Color32(0x80, 0x80, 0x80), g.GetPixel(0, 1));
        Assert.Equal(new Color32(0x90, 0x90, 0x90), g.GetPixel(1, 1));
        Assert.Equal(new Color32(0x81, 0x81, 0x81), g.GetPixel(0, 0));

        // RGBA with Average and Paeth filters against an unfiltered reference.
        byte[] top = [10, 20, 30, 40, 50, 60, 70, 80], bottom = [15, 25, 35, 45, 55, 65, 75, 85];
        Texture2D plain = Png.Decode(Handmade(2, 2, 8, 6, [[0, .. top], [0, .. bottom]]));
        // Paeth gets the unfiltered top row, because a decoder predicts from rows it has already
        // restored.
        Texture2D filtered = Png.Decode(Handmade(2, 2, 8, 6, [[3, .. Average(top, null)], [4, .. Paeth(bottom, top)]]));
        Assert.Equal(plain.Pixels, filtered.Pixels);
        Assert.Equal(new Color32(50, 60, 70, 80), plain.GetPixel(1, 1));
    }

    /// <summary>
    /// Subtracts half the sum of the left and upper bytes; 4 is the size of an RGBA pixel, and a
    /// missing neighbour counts as 0. For the top row's byte 4: 50 - ((10 + 0) &gt;&gt; 1) = 45.
    /// The cast wraps modulo 256, as the decoder's addition does.
    /// </summary>
    private static byte[] Average(byte[] row, byte[] prev)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++) o[i] = (byte)(row[i] - (((i >= 4 ? row[i - 4] : 0) + (prev?[i] ?? 0)) >> 1));
        return o;
    }

    /// <summary>
    /// Subtracts whichever of left, above and upper left is closest to a + b - c, with ties going
    /// in that order, as the decoder must choose too. For the bottom row's byte 4: a = 15, b = 50,
    /// c = 10, p = 55, so b wins and 55 - 50 = 5 is stored.
    /// </summary>
    private static byte[] Paeth(byte[] row, byte[] prev)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            o[i] = (byte)(row[i] - (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
        }
        return o;
    }

    public static TheoryData<string, byte[]> Broken()
    {
        byte[] good = new Texture2D(4, 4).EncodeToPNG();
        byte[] badCrc = (byte[])good.Clone();
        // Byte 30 lies in the header chunk's checksum, which takes bytes 29 to 32, so the fields
        // themselves stay valid.
        badCrc[30] ^= 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "not a png", "GIF89a........"u8.ToArray() },
            { "cut short", good[..(good.Length - 20)] },
            { "checksum", badCrc },
            { "huge", Handmade(100000, 100000, 8, 2, [[0]]) },
            { "interlaced", Handmade(1, 1, 8, 2, [[0, 1, 2, 3]], interlace: 1) },
            { "damaged data", Handmade(2, 2, 8, 2, [[0, 1, 2, 3, 4, 5, 6], [0, 1, 2, 3, 4, 5, 6]], damageData: true) },
            { "rows missing", Handmade(4, 4, 8, 2, [[0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]]) },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Damaged_files_are_refused_and_leave_the_texture_as_it_was(string what, byte[] data)
    {
        Assert.Throws<FormatException>(() => Png.Decode(data));
        var t = new Texture2D(3, 5);
        t.Fill(new Color32(1, 2, 3));
        Assert.False(t.LoadImage(data), what);
        Assert.Equal((3, 5, new Color32(1, 2, 3)), (t.Width, t.Height, t.GetPixel(2, 4)));
    }

    [Fact]
    public void Loading_a_picture_gives_the_texture_the_picture_size()
    {
        var src = new Texture2D(12, 7);
        src.Fill(new Color32(9, 8, 7));
        var t = new Texture2D(1080, 1080);
        // The version has to change on loading, so that holders of the old number can tell the
        // pixels are new.
        int version = t.Version;
        Assert.True(t.LoadImage(src.EncodeToPNG()));
        Assert.Equal((12, 7), (t.Width, t.Height));
        Assert.Equal(new Color32(9, 8, 7), t.GetPixel(11, 6));
        Assert.NotEqual(version, t.Version);
    }
}
