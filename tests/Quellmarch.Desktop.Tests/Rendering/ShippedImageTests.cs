/*
 * Holds PngRowReader to MonoGame's results in two ways. One test decodes each shipped PNG a second
 * time with StbImageSharp, premultiplies it with XnaColor.FromNonPremultiplied and compares it
 * with the reader's bands byte for byte. The other feeds PngRowReader.Premultiply a made-up image
 * that covers the byte values, so the rule is checked even where no shipped image uses a value.
 */
using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.Engine.Content;
using StbImageSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Tests.Rendering;

/// <summary>
/// The window reads our images itself, a band of rows at a time; what reaches the GPU must be exactly what
/// MonoGame's decoder gave before, premultiplied with MonoGame's own rule.
/// </summary>
public sealed class ShippedImageTests
{
    /// <summary>
    /// The images are taken from beside the game's executable, so the test reads what the game
    /// itself loads.
    /// </summary>
    private static readonly string Resources = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources");

    [Fact]
    public void Every_shipped_image_reads_as_monogame_decodes_and_premultiplies_it()
    {
        string[] images = Directory.GetFiles(Resources, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(images);
        foreach (string image in images)
        {
            using PngRowReader? reader = PngRowReader.TryOpen(image);
            Assert.True(reader is not null, image + " is not of the kind the window reads itself");

            ImageResult decoded;
            using (FileStream stream = File.OpenRead(image))
            {
                decoded = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }

            byte[] expected = decoded.Data;
            for (int i = 0; i < expected.Length; i += 4)
            {
                // Alpha is left as decoded, since premultiplying changes the three colours alone.
                XnaColor premultiplied = XnaColor.FromNonPremultiplied(expected[i], expected[i + 1], expected[i + 2], expected[i + 3]);
                (expected[i], expected[i + 1], expected[i + 2]) = (premultiplied.R, premultiplied.G, premultiplied.B);
            }

            // Bands of 64 rows make the reader carry its state from call to call: an image 100
            // rows high comes as 64, then 36, then 0 to end the loop.
            var band = new byte[reader.Stride * 64];
            int at = 0;
            while (reader.ReadRows(band) is var rows and > 0)
            {
                int bytes = rows * reader.Stride;
                // The row in the message is the first of the band that differs, not the exact row.
                Assert.True(expected.AsSpan(at, bytes).SequenceEqual(band.AsSpan(0, bytes)), image + " differs from row " + (at / reader.Stride));
                at += bytes;
            }

            // Without this, a reader that stopped early would pass on the rows it did give.
            Assert.Equal(expected.Length, at);
        }
    }

    [Fact]
    public void Premultiplying_follows_monogame_for_every_channel_value_and_alpha()
    {
        var pixels = new byte[256 * 256 * 4];
        for (int value = 0; value < 256; value++)
        {
            for (int alpha = 0; alpha < 256; alpha++)
            {
                // Each pair of value and alpha has its own pixel: value 200 with alpha 128 is
                // pixel 51,328 and holds (200, 55, 100, 128).
                int i = ((value * 256) + alpha) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)value, (byte)(255 - value), (byte)(value / 2), (byte)alpha);
            }
        }

        // The copy is premultiplied in place, which also proves that source and target may be the
        // same array, while the untouched pixels serve to work out the expected colours.
        byte[] ours = (byte[])pixels.Clone();
        PngRowReader.Premultiply(ours, ours);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            XnaColor expected = XnaColor.FromNonPremultiplied(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            Assert.Equal((expected.R, expected.G, expected.B, expected.A), (ours[i], ours[i + 1], ours[i + 2], ours[i + 3]));
        }
    }
}
