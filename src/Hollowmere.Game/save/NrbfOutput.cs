/*
 * Collects encoded values in one array that grows on demand. Each writing method gets its room
 * from Take, which moves the length forward, so values land in call order with nothing between
 * them. Clear rewinds the length but keeps the array, so a span from Written can be overwritten by
 * later writes, while ToArray gives a copy.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hollowmere.Game.Save;

/// <summary>A growable little-endian byte buffer with the primitive encodings of MS-NRBF.</summary>
internal sealed class NrbfOutput
{
    byte[] buffer;
    int length;

    public NrbfOutput(int capacity = 16 * 1024) => buffer = new byte[capacity];

    public int Length => length;
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);
    public byte[] ToArray() => Written.ToArray();
    public void Clear() => length = 0;

    Span<byte> Take(int count)
    {
        // Growing replaces the array, so a span from an earlier Take must be filled before the
        // next call.
        if (length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void Byte(byte value) => Take(1)[0] = value;
    public void Bool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);
    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>A length-prefixed string: 7-bit encoded count of UTF-8 bytes, then the bytes.</summary>
    public void String(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)byteCount;
        // Seven bits go out per byte, lowest first, with the top bit set while more follow: 300
        // gives AC 02. A count of 0 writes one zero byte.
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Take(byteCount));
    }

    /// <summary>The date-time primitive: ticks with the kind in the top two bits.</summary>
    public void DateTime(DateTime value) => UInt64((ulong)value.Ticks | ((ulong)value.Kind << 62));
}
