using System.Buffers.Binary;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Whether a file is laid out as a TrueType or OpenType face: the library's font reader trusts the
/// table offsets it finds and reads past the end of anything else, which ends the process. A file that
/// fails this is never handed to it.
/// </summary>
public static class FontFileCheck
{
    private const uint TrueType = 0x00010000, AppleTrue = 0x74727565 /* true */, OpenType = 0x4F54544F /* OTTO */, Collection = 0x74746366 /* ttcf */;

    /// <summary>Reads at most the first 64 MB: no face the game would use is larger.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public static bool LooksLikeFont(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxBytes, attempts: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return LooksLikeFont(bytes);
    }

    public static bool LooksLikeFont(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag == Collection)
        {
            // A collection lists the offsets of its faces; each must be a face itself.
            if (file.Length < 16) return false;
            uint faces = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
            if (faces == 0 || 12 + 4L * faces > file.Length) return false;
            for (int i = 0; i < faces; i++)
            {
                uint at = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * i)..]);
                if (at >= file.Length || !Face(file, (int)at)) return false;
            }
            return true;
        }
        return Face(file, 0);
    }

    /// <summary>An offset table with its table records, each table lying inside the file.</summary>
    private static bool Face(ReadOnlySpan<byte> file, int at)
    {
        if (at + 12L > file.Length) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
        if (tag != TrueType && tag != AppleTrue && tag != OpenType) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 4)..]);
        if (tables == 0 || at + 12L + 16L * tables > file.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = file[(at + 12 + 16 * i)..];
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
    }
}
