/*
 * Converts between textures and PNG bytes. Encode flips the rows, picks a filter for each,
 * compresses them all together and wraps the result in checksummed chunks. DecodePixels goes the
 * other way: it walks the chunks, checks the header before allocating the picture, inflates the
 * joined data, undoes the filters row by row and turns samples into RGBA. Filter and Unfilter must
 * stay exact inverses, and both need the previous row in its unfiltered form. Malformed input is
 * reported as FormatException, which Texture2D.LoadImage turns into false.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CarpetRails.Engine;

/// <summary>
/// PNG files for save-slot pictures and screenshots: writes 24-bit RGB (no alpha), reads the common
/// non-interlaced kinds (grey, RGB, palette, with or without alpha, 1 to 16 bits). Texture row 0 is the
/// bottom of the picture; PNG rows run from the top.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pictures larger than this are refused rather than allocated.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Limits the area separately from the sides: 16384 x 4096 is exactly this many pixels and
    /// passes, while 16384 x 16384 passes the side check but is refused here.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height, stride = w * 3;
        // Every row takes one extra byte in front for its filter number, so a 2 x 1 picture needs
        // 7 bytes.
        var raw = new byte[h * (stride + 1)];
        // Starts as zeros, which is what the format prescribes as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int row = 0; row < h; row++)
        {
            int srcRow = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                Color32 c = texture.Pixels[srcRow * w + x];
                cur[x * 3] = c.R;
                cur[x * 3 + 1] = c.G;
                cur[x * 3 + 2] = c.B;
            }
            // The usual heuristic: the filter whose output has the smallest sum of magnitudes compresses best.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = Filter(f, cur, prev, candidate, 3);
                // A tie keeps the lower filter number. Swapping the buffers below keeps the winner
                // in best and leaves the loser's buffer free for the next try, without copying.
                if (score >= bestScore) continue;
                bestScore = score;
                bestFilter = f;
                (best, candidate) = (candidate, best);
            }
            int o = row * (stride + 1);
            raw[o] = bestFilter;
            Buffer.BlockCopy(best, 0, raw, o + 1, stride);
            (prev, cur) = (cur, prev);
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero, meaning standard compression, standard filtering and no
        // interlacing, the only values DecodePixels accepts.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 2;  // RGB
        WriteChunk(output, "IHDR", ihdr);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream must be disposed before ToArray, since closing it writes the last
            // compressed data and the checksum.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    public static void Write(string path, Texture2D texture)
    {
        // GetFullPath lets a bare file name resolve to the current directory. Encoding finishes
        // before the file is opened, so a failed encode leaves an existing file as it was.
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    public static Texture2D Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a PNG into a new texture of the picture's own size.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data)
    {
        var (w, h, pixels) = DecodePixels(data);
        var tex = new Texture2D(w, h, "PNG");
        pixels.CopyTo(tex.Pixels, 0);
        tex.Apply();
        return tex;
    }

    /// <summary>Width, height and RGBA pixels (row 0 at the bottom) of a PNG file.</summary>
    public static (int width, int height, Color32[] pixels) DecodePixels(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new FormatException("Not a PNG file.");
        int pos = 8;
        int w = 0, h = 0, bitDepth = 0, colorType = -1;
        byte[] palette = null, transparency = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum around an empty body. The
        // loop also ends quietly when fewer remain, so a missing IEND is not an error in itself.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // 12L makes the sum a long, so a huge length cannot overflow and slip past the check.
            if (length < 0 || pos + 12L + length > data.Length) throw new FormatException("PNG chunk runs past the end of the file.");
            ReadOnlySpan<byte> typeAndBody = data.Slice(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The checksum covers the type and body but not the length. Chunk types the switch
            // does not name are still checked here, then skipped.
            if (Crc32(typeAndBody) != crc) throw new FormatException("PNG chunk checksum does not match.");
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            ReadOnlySpan<byte> body = typeAndBody[4..];
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) throw new FormatException("PNG header has the wrong size.");
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new FormatException("Unknown PNG compression or filter method.");
                    if (body[12] != 0) throw new FormatException("Interlaced PNG files are not supported.");
                    if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
                        throw new FormatException($"PNG size {w} x {h} is out of range.");
                    if (!ValidDepth(colorType, bitDepth)) throw new FormatException($"PNG colour type {colorType} with {bitDepth} bits is not valid.");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks at any byte, so the
                // bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": sawEnd = true; break;
            }
            // A break inside the switch leaves only the switch, so the flag is needed to end the
            // loop.
            if (sawEnd) break;
        }
        if (colorType < 0) throw new FormatException("PNG file has no header.");
        if (colorType == 3 && palette == null) throw new FormatException("PNG palette picture without a palette.");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        int bitsPerPixel = channels * bitDepth;
        // Filters look back whole bytes, at least one: 3 for 8-bit RGB, 8 for 16-bit RGBA, and 1
        // for a 1-bit picture.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Rows are padded to a full byte, so 10 pixels of 1 bit take 2 bytes.
        int stride = (int)((w * (long)bitsPerPixel + 7) / 8);
        var raw = new byte[(long)(stride + 1) * h];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, hence the loop. Only a return of 0
                // means the data has ended.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new FormatException("PNG picture data ends early.");
                read += n;
            }
        }
        catch (InvalidDataException e) { throw new FormatException("PNG picture data is damaged.", e); }

        var pixels = new Color32[w * h];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int row = 0; row < h; row++)
        {
            int o = row * (stride + 1);
            Buffer.BlockCopy(raw, o + 1, cur, 0, stride);
            // Restores cur in place, so it must run before ReadPixel. After the swap below, the
            // restored row serves as prev for the next one.
            Unfilter(raw[o], cur, prev, bpp);
            int dstRow = h - 1 - row;
            for (int x = 0; x < w; x++)
                pixels[dstRow * w + x] = ReadPixel(cur, x, colorType, bitDepth, palette, transparency);
            (prev, cur) = (cur, prev);
        }
        return (w, h, pixels);
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Expects an unfiltered row and a type and depth that passed ValidDepth; the default branch
    /// relies on samples being whole bytes.
    /// </summary>
    private static Color32 ReadPixel(byte[] row, int x, int colorType, int depth, byte[] palette, byte[] trns)
    {
        switch (colorType)
        {
            case 0:
            {
                int v = Sample(row, x, depth);
                byte g = Scale(v, depth);
                // The transparent grey is compared with the raw sample, before scaling, because
                // tRNS stores it at the picture's own depth.
                byte a = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == v ? (byte)0 : (byte)255;
                return new Color32(g, g, g, a);
            }
            case 3:
            {
                int i = Sample(row, x, depth);
                if (i * 3 + 2 >= palette.Length) throw new FormatException("PNG palette index out of range.");
                // The transparency table may be shorter than the palette; entries beyond its end
                // are opaque.
                byte a = trns != null && i < trns.Length ? trns[i] : (byte)255;
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
            }
            default:
            {
                int channels = colorType switch { 2 => 3, 4 => 2, _ => 4 };
                int bytes = depth / 8;
                int b = x * channels * bytes;
                // Ch returns the full sample for matching the transparent colour, while C returns
                // only the high byte for output. Comparing with C would make 16-bit colours that
                // differ only in the low byte transparent too.
                int Ch(int c) => bytes == 1 ? row[b + c] : BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(b + c * 2));
                byte C(int c) => bytes == 1 ? row[b + c] : row[b + c * 2];
                if (colorType == 4) return new Color32(C(0), C(0), C(0), C(1));
                if (colorType == 6) return new Color32(C(0), C(1), C(2), C(3));
                byte alpha = 255;
                if (trns is { Length: >= 6 } &&
                    BinaryPrimitives.ReadUInt16BigEndian(trns) == Ch(0) &&
                    BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == Ch(1) &&
                    BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == Ch(2)) alpha = 0;
                return new Color32(C(0), C(1), C(2), alpha);
            }
        }
    }

    /// <summary>
    /// Small samples are packed from the high bits down. For depth 2 and x = 5 the bit offset is
    /// 10, so this reads byte 1, shifts right by 8 - 2 - 2 = 4 and masks with 3.
    /// </summary>
    private static int Sample(byte[] row, int x, int depth) => depth switch
    {
        16 => BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(x * 2)),
        8 => row[x],
        _ => (row[x * depth / 8] >> (8 - depth - (x * depth) % 8)) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Stretches small depths so that the largest sample becomes 255: at depth 2, a sample of 2
    /// gives 2 * 255 / 3 = 170. 16-bit samples keep their high byte.
    /// </summary>
    private static byte Scale(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    private static long Filter(byte filter, byte[] cur, byte[] prev, byte[] dst, int bpp)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            byte v = (byte)(cur[i] - pred);
            dst[i] = v;
            // Reads the byte as a signed difference, so 250 counts as 6. Small steps up or down
            // therefore score alike.
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>
    /// Must run from left to right, since a is read from bytes of cur that are already restored.
    /// The byte cast wraps modulo 256, which undoes the wrap in Filter: 10 predicted as 20 is
    /// stored as 246, and 246 + 20 wraps back to 10.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int pred = filter switch
            {
                0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c),
                _ => throw new FormatException($"Unknown PNG row filter {filter}."),
            };
            cur[i] = (byte)(cur[i] + pred);
        }
    }

    /// <summary>
    /// Returns whichever neighbour lies nearest to a + b - c, with ties going to a, then b. For a =
    /// 10, b = 20, c = 12 the target is 18 and the result is 20. The tie order is part of the
    /// format; changing it would garble pictures exchanged with other programs.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length field counts the body alone, while the checksum runs over type and body, so the
    /// two are joined in crcInput first. The type must be four ASCII characters to fill its field.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        var crcInput = new byte[4 + body.Length];
        head[4..].CopyTo(crcInput);
        body.CopyTo(crcInput, 4);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Works out the effect of each possible byte on the checksum in advance, bit by bit from the
    /// lowest, so that Crc32 needs one lookup per byte.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The standard CRC-32: it starts from all ones and inverts the result at the end, so empty
    /// input gives 0. Encoding and decoding both use it.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
