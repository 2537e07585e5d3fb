/*
 * Reads a real music file through LoopingDecoder in buffers of the size set below, once with
 * looping on and once without. The first test compares the bytes after the track's end with those
 * a second, fresh decoder gives for its start; the second checks how a track that plays once runs
 * out.
 */
using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.Audio;

/// <summary>The streamed music, decoded buffer by buffer as the window plays it.</summary>
public sealed class LoopingDecoderTests
{
    /// <summary>
    /// 4096 frames of two 16-bit channels, 16384 bytes.
    /// </summary>
    private const int BufferBytes = 4096 * 2 * 2;

    private static readonly string Music =
        Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources", "Audio", "Falling Leaves.ogg");

    [Fact]
    public void A_looping_track_joins_its_end_to_its_start_inside_one_buffer()
    {
        using var looping = new LoopingDecoder(Music) { Loop = true };
        using var fresh = new LoopingDecoder(Music);
        long trackBytes = looping.TotalFrames * looping.Channels * 2;
        Assert.Equal(64 * 44100, looping.TotalFrames);

        var buffer = new byte[BufferBytes];
        long played = 0;
        // Stops before the buffer that would cross the end. In stereo the track has 11289600
        // bytes, so 689 whole buffers leave a tail of 1024.
        while (played + BufferBytes <= trackBytes)
        {
            Assert.Equal(BufferBytes, looping.Read(buffer));
            played += BufferBytes;
        }

        // This buffer holds the track's last samples and then, with no gap, its first ones again.
        Assert.Equal(BufferBytes, looping.Read(buffer));
        int tail = (int)(trackBytes - played);
        byte[] seam = buffer[tail..];
        var start = new byte[BufferBytes];
        Assert.Equal(BufferBytes, fresh.Read(start));

        Assert.True(tail > 0 && tail < BufferBytes, "the seam should fall inside the buffer for this test to mean anything");
        Assert.Equal(start[..seam.Length], seam);
    }

    [Fact]
    public void A_track_that_does_not_loop_ends_with_a_short_buffer_and_then_nothing()
    {
        using var once = new LoopingDecoder(Music);
        long trackBytes = once.TotalFrames * once.Channels * 2;
        var buffer = new byte[BufferBytes];
        long total = 0;
        int last;
        while ((last = once.Read(buffer)) == BufferBytes)
        {
            total += last;
        }

        // The short read that ended the loop still carries the last samples.
        total += last;

        Assert.Equal(trackBytes, total);
        Assert.Equal(0, once.Read(buffer));
    }
}
