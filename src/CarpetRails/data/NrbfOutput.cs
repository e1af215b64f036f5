using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace CarpetRails.Data;

/// <summary>Record and type codes of the object-stream format that our save file uses.</summary>
internal static class Nrbf
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;

    // Member and array element kinds.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;

    public const byte ArraySingle = 0;

    // Primitive kinds.
    public const byte Boolean = 1;
    public const byte Int32 = 8;
    public const byte Single = 11;
    public const byte DateTime = 13;
    public const byte UInt32 = 15;
}

/// <summary>
/// A growable little-endian byte buffer with the format's basic encodings. The buffer comes from the
/// shared pool, so saving again and again does not keep feeding the garbage collector.
/// </summary>
internal sealed class NrbfOutput : IDisposable
{
    private byte[] buffer;
    private int length;

    public NrbfOutput(int capacity = 4096)
    {
        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 64));
    }

    private void Grow(int needed)
    {
        byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, needed));
        buffer.AsSpan(0, length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }

    public void Dispose()
    {
        if (buffer != null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }

    private Span<byte> Take(int count)
    {
        if (buffer.Length - length < count)
        {
            Grow(length + count);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void Byte(byte value)
    {
        if (length == buffer.Length)
        {
            Grow(length + 1);
        }
        buffer[length++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    /// <summary>Ticks in bits 0 to 61, the kind (0 unspecified, 1 UTC, 2 local) in bits 62 and 63.</summary>
    public void DateTime(DateTime value)
    {
        ulong raw = (ulong)value.Ticks | ((ulong)value.Kind << 62);
        BinaryPrimitives.WriteUInt64LittleEndian(Take(8), raw);
    }

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void RecordWithId(byte record, int id)
    {
        var span = Take(5);
        span[0] = record;
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(1), id);
    }

    /// <summary>A length-prefixed string: UTF-8 bytes after their count in 7-bit groups.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            Byte((byte)(rest | 0x80));
            rest >>= 7;
        }
        Byte((byte)rest);
        if (count > 0)
        {
            Encoding.UTF8.GetBytes(value, Take(count));
        }
    }

    public void CopyTo(Stream stream) => stream.Write(buffer, 0, length);

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
}
