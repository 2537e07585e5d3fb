using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// Unpredictable integers for the stand-in's local identity. Where the system has /dev/urandom it is read
/// directly: the runtime's own generator would load the system's cryptography library (30–50 ms and about
/// 5 MB at a first start) for a few hundred bytes. Elsewhere, or if that file cannot be read, the runtime's
/// generator serves.
/// </summary>
internal sealed class SecureRandom
{
    private const string Device = "/dev/urandom";

    private readonly byte[] pool = new byte[512];
    private int used;

    public SecureRandom()
    {
        used = pool.Length;
    }

    /// <summary>An integer uniform in [0, <paramref name="below"/>).</summary>
    public int Below(int below)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(below);

        // Values under 2^32 mod n would make the small results more likely; they are drawn again.
        uint n = (uint)below;
        uint reject = (0u - n) % n;
        uint value;
        do
        {
            value = NextUInt32();
        }
        while (value < reject);

        return (int)(value % n);
    }

    /// <summary>An integer uniform in [<paramref name="from"/>, <paramref name="below"/>).</summary>
    public int Between(int from, int below) => from + Below(below - from);

    private uint NextUInt32()
    {
        if (used + sizeof(uint) > pool.Length)
        {
            Fill(pool);
            used = 0;
        }

        uint value = BinaryPrimitives.ReadUInt32LittleEndian(pool.AsSpan(used));
        used += sizeof(uint);
        return value;
    }

    private static void Fill(byte[] buffer)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                device.ReadExactly(buffer);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Falls through to the runtime's generator.
            }
        }

        RandomNumberGenerator.Fill(buffer);
    }
}
