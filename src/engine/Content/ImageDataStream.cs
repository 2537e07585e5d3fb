using System.Buffers.Binary;

namespace Quellmarch.Engine.Content;

/// <summary>
/// The compressed image data of a PNG, its IDAT chunks joined, read from a file positioned just past the
/// header chunk; other chunks are skipped and the image end chunk ends the stream.
/// </summary>
internal sealed class ImageDataStream(Stream file) : Stream
{
    private long left;
    private bool ended;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        while (left == 0)
        {
            if (ended || !NextDataChunk())
            {
                return 0;
            }
        }

        int read = file.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
        if (read == 0)
        {
            throw new InvalidDataException("the file ends inside an image data chunk");
        }

        left -= read;
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            file.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Moves to the next chunk that carries image data; false at the image end (or the file's).</summary>
    private bool NextDataChunk()
    {
        Span<byte> header = stackalloc byte[8];

        // The check sum of the chunk before (the header chunk's, or an image data chunk's) is not verified:
        // damage shows up in the inflating instead.
        Skip(4);
        while (true)
        {
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                ended = true;
                return false;
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(header);
            ReadOnlySpan<byte> type = header[4..];
            if (type.SequenceEqual("IDAT"u8))
            {
                left = length;
                return true;
            }

            if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
                return false;
            }

            Skip(length + 4L);
        }
    }

    private void Skip(long bytes)
    {
        if (file.CanSeek)
        {
            file.Seek(bytes, SeekOrigin.Current);
            return;
        }

        Span<byte> scratch = stackalloc byte[256];
        while (bytes > 0)
        {
            int read = file.Read(scratch[..(int)Math.Min(bytes, scratch.Length)]);
            if (read == 0)
            {
                return;
            }

            bytes -= read;
        }
    }
}
