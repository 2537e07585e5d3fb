/*
 * Decodes an image file into a texture, reads its pixels back and wraps them in an SDL surface
 * that becomes the window's icon. It acts on Linux only: a missing file or another system returns
 * silently, and the listed exceptions end as a logged warning, so the caller carries on without an
 * icon.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>Sets the window's icon from a PNG of the resource store, through the SDL window MonoGame opened.</summary>
public static partial class WindowIcon
{
    private const string Sdl = "libSDL2-2.0.so.0";

    // Bytes R, G, B, A in memory, as MonoGame's Color lays them out.
    private const uint PixelFormatAbgr8888 = 0x16762004;

    public static void TrySet(GameWindow window, GraphicsDevice device, string path, EngineLog log)
    {
        if (!File.Exists(path) || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            using var texture = Texture2D.FromFile(device, path);
            var pixels = new Color[texture.Width * texture.Height];
            texture.GetData(pixels);
            GCHandle pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // The surface points into the array instead of copying it, so the pin must outlast
                // the surface. Pitch is bytes per row at four a pixel: an image 32 wide gives 128.
                IntPtr surface = CreateSurface(pinned.AddrOfPinnedObject(), texture.Width, texture.Height, 32, texture.Width * 4, PixelFormatAbgr8888);
                if (surface != IntPtr.Zero)
                {
                    SetWindowIcon(window.Handle, surface);
                    // SDL keeps its own copy of the icon, so the surface can be freed here, while
                    // the pixels are still pinned.
                    FreeSurface(surface);
                }
            }
            finally
            {
                pinned.Free();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Warning, "Cannot set the window icon from " + path + ": " + e.Message);
        }
    }

    [LibraryImport(Sdl, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    private static partial IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Sdl, EntryPoint = "SDL_SetWindowIcon")]
    private static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Sdl, EntryPoint = "SDL_FreeSurface")]
    private static partial void FreeSurface(IntPtr surface);
}
