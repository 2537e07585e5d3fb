/*
 * Collects bits in a 64-bit buffer and moves whole bytes to a growing array, so at most seven bits
 * stay pending between calls. A direct Put skips that buffer: call AlignToByte first once bits
 * have been written, and also before ToArray, which returns only completed bytes.
 */
namespace Quellmarch.AssetGen.Core;

/// <summary>Packs bits least-significant first, the order deflate streams use.</summary>
internal sealed class BitWriter
{
    private byte[] _bytes = new byte[1 << 16];
    private int _length;
    private ulong _bits;
    private int _count;

    public void Write(uint value, int count)
    {
        // The mask stops stray high bits from spilling into later fields. With 3 bits pending, a
        // 5-bit value lands at bit 3 and completes one byte.
        _bits |= (ulong)(value & ((1u << count) - 1)) << _count;
        _count += count;
        while (_count >= 8)
        {
            Put((byte)_bits);
            _bits >>= 8;
            _count -= 8;
        }
    }

    /// <summary>Writes a Huffman code, which deflate stores most-significant bit first.</summary>
    public void WriteCode(uint code, int length)
    {
        uint reversed = 0;
        for (int i = 0; i < length; i++)
        {
            reversed = (reversed << 1) | ((code >> i) & 1);
        }

        Write(reversed, length);
    }

    public void AlignToByte()
    {
        if (_count > 0)
        {
            Write(0, 8 - _count);
        }
    }

    public void Put(byte b)
    {
        if (_length == _bytes.Length)
        {
            Array.Resize(ref _bytes, _bytes.Length * 2);
        }

        _bytes[_length++] = b;
    }

    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();
}
