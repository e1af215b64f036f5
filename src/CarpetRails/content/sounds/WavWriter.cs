/*
 * Builds a fixed 44-byte header, then converts the samples to 16-bit integers and writes them in
 * one block. The path overload creates or overwrites the file and closes it; the stream overload
 * leaves its stream open for the caller.
 */
using System.Buffers.Binary;

namespace CarpetRails.Content.Sounds;

/// <summary>Writes mono float PCM as a 16-bit PCM WAV file (RIFF, little-endian).</summary>
public static class WavWriter
{
    const short BitsPerSample = 16;
    const short Channels = 1;

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var file = File.Create(path);
        Write(file, samples, sampleRate);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        // The product is formed before the division, so from 134,217,728 samples on this throws
        // OverflowException, before anything is written to the stream.
        int dataBytes = checked(samples.Length * BitsPerSample / 8);
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], checked(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(Channels * BitsPerSample / 8));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), ToInt16(samples[i]));
        stream.Write(data);
    }

    /// <summary>Full scale ±1 maps to ±32767; anything beyond is clipped rather than wrapped around.</summary>
    public static short ToInt16(float sample)
    {
        // Clamp passes NaN through, and casting NaN to short has no defined result.
        if (float.IsNaN(sample)) return 0;
        // Scaling by 32767 on both sides keeps the range symmetric: -1 gives -32767, and -32768
        // never occurs.
        return (short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
