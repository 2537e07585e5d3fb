/*
 * Round-trips named inputs through Deflate.ZLib and the platform's ZLibStream, so the packed bytes
 * are judged by an independent decoder. Inputs supplies only names, and Make turns each into
 * bytes.
 */
using System.IO.Compression;
using Quellmarch.AssetGen.Core;

namespace Quellmarch.Content.Tests;

public sealed class DeflateTests
{
    public static TheoryData<string> Inputs() => new() { "empty", "one byte", "long run", "noise", "text", "past one block", "all byte values" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Our_zlib_stream_inflates_back_to_the_input(string name)
    {
        byte[] input = Make(name);
        byte[] packed = Deflate.ZLib(input);
        using var inflater = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflater.CopyTo(output);
        Assert.Equal(input, output.ToArray());
    }

    [Fact]
    public void Repetitive_data_actually_shrinks()
    {
        byte[] input = Make("long run");
        // 100,000 equal bytes must pack into fewer than 2,000, which a stored, uncompressed stream
        // would fail although it round-trips.
        Assert.True(Deflate.ZLib(input).Length < input.Length / 50);
    }

    private static byte[] Make(string name)
    {
        // A fresh generator with a fixed seed gives each case the same bytes whatever order the
        // tests run in.
        var rng = new Rng(7);
        // A name without its own arm, such as "all byte values", gets 0 to 255 repeated 40 times.
        return name switch
        {
            "empty" => [],
            "one byte" => [42],
            "long run" => Enumerable.Repeat((byte)9, 100_000).ToArray(),
            "noise" => Enumerable.Range(0, 70_000).Select(_ => (byte)rng.Next(256)).ToArray(),
            "text" => System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("moss and stone, moss and leaves; ", 3000))),
            "past one block" => Enumerable.Range(0, 700_000).Select(i => (byte)((i * 7 / 1000) ^ (rng.Next(8) == 0 ? rng.Next(256) : 0))).ToArray(),
            _ => Enumerable.Range(0, 256 * 40).Select(i => (byte)(i % 256)).ToArray(),
        };
    }
}
