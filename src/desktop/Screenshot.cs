using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>Writes the back buffer, as drawn so far this frame, to a PNG file.</summary>
public static class Screenshot
{
    public static void Save(GraphicsDevice device, string path, EngineLog log)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            using var texture = new Texture2D(device, width, height);
            texture.SetData(pixels);
            using FileStream file = File.Create(path);
            texture.SaveAsPng(file, width, height);
            log.Write(LogLevel.Info, "screenshot " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, "Cannot write screenshot " + path + ": " + e.Message);
        }
    }
}
