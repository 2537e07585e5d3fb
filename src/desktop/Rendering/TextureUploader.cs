using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Logging;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Rendering;

/// <summary>Loads image files onto the GPU with premultiplied alpha, and makes silhouettes of them for flashes.</summary>
internal sealed class TextureUploader(GraphicsDevice device)
{
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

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
            using FileStream stream = File.OpenRead(texture.FilePath);
            Texture2D image = Texture2D.FromStream(device, stream);
            XnaColor[] pixels = new XnaColor[image.Width * image.Height];
            image.GetData(pixels);
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = XnaColor.FromNonPremultiplied(pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
            }

            image.SetData(pixels);
            GpuTexture uploaded = new(image);
            texture.BackendHandle = uploaded;
            return uploaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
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
}
