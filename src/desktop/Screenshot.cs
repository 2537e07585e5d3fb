using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>Writes the back buffer, as drawn so far this frame, to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, found before the game starts; null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path}: {e.Message}";
        }

        if (Directory.Exists(full))
        {
            return $"--screenshot {path} is a folder; give the path of a file";
        }

        // Folders are not made for the picture: a mistyped path should fail, not scatter folders (as root, anywhere).
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            return $"--screenshot {path}: the folder {folder} does not exist";
        }

        try
        {
            string probe = Path.Combine(folder, $".quellmarch-screenshot-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write))
                {
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path} cannot be written: {e.Message}";
        }
    }

    /// <summary>Writes the picture; false (with the reason logged) when it could not be written.</summary>
    public static bool Save(GraphicsDevice device, string path, EngineLog log)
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
            using var texture = new Texture2D(device, width, height);
            texture.SetData(pixels);
            using FileStream file = File.Create(path);
            texture.SaveAsPng(file, width, height);
            log.Write(LogLevel.Info, "screenshot " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, "Cannot write screenshot " + path + ": " + e.Message);
            return false;
        }
    }
}
