using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Rendering;

/// <summary>Loads image files onto the GPU with premultiplied alpha, and makes silhouettes of them for flashes.</summary>
internal sealed class TextureUploader(GraphicsDevice device)
{
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

    // Kept under the large object heap's threshold, so uploading leaves no large garbage behind.
    private byte[] band = new byte[64 * 1024];

    /// <summary>The uploaded texture, or null (warned once per file) when the file cannot be read.</summary>
    public GpuTexture? Get(Engine.Content.Texture texture)
    {
        if (texture.BackendHandle is GpuTexture ready)
        {
            return ready;
        }

        if (failed.Contains(texture.FilePath))
        {
            return null;
        }

        try
        {
            using PngRowReader? rows = PngRowReader.TryOpen(texture.FilePath);
            GpuTexture uploaded = new(rows is null ? Decode(texture.FilePath) : Upload(rows));
            texture.BackendHandle = uploaded;
            return uploaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or InvalidDataException)
        {
            failed.Add(texture.FilePath);
            Log.Warning($"Cannot load texture \"{texture.FilePath}\": {e.Message}");
            return null;
        }
    }

    public Texture2D SilhouetteOf(GpuTexture texture)
    {
        if (texture.Silhouette is not null)
        {
            return texture.Silhouette;
        }

        Texture2D image = texture.Image;
        XnaColor[] pixels = new XnaColor[image.Width * image.Height];
        image.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            byte a = pixels[i].A;
            pixels[i] = new XnaColor(a, a, a, a);
        }

        Texture2D silhouette = new(device, image.Width, image.Height);
        silhouette.SetData(pixels);
        texture.Silhouette = silhouette;
        return silhouette;
    }

    /// <summary>Our own kind of PNG, a band of rows at a time through one small buffer: no copy of the whole image.</summary>
    private Texture2D Upload(PngRowReader rows)
    {
        int stride = rows.Stride;
        if (band.Length < stride)
        {
            band = new byte[stride];
        }

        var image = new Texture2D(device, rows.Width, rows.Height);
        try
        {
            int y = 0;
            while (rows.ReadRows(band) is var count and > 0)
            {
                image.SetData(0, new Rectangle(0, y, rows.Width, count), band, 0, count * stride);
                y += count;
            }

            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    /// <summary>Any other image, through MonoGame's decoder, premultiplied on the way.</summary>
    private Texture2D Decode(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Texture2D.FromStream(device, stream, PremultiplyAlpha);
    }

    private static void PremultiplyAlpha(byte[] rgba) => PngRowReader.Premultiply(rgba, rgba);
}
