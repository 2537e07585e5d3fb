using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Rendering;
using EngineColor = Quellmarch.Engine.Maths.Color;
using EngineTexture = Quellmarch.Engine.Content.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop;

/// <summary>
/// Has the GPU driver build the sprite shader before the first frame asks for it. A software driver (Mesa's
/// llvmpipe) compiles it at the first draw, once per kind of texture it meets — sides a power of two or not,
/// across and down — and the menu's first frame meets all four kinds. One tiny quad of each kind goes through
/// the renderer's own batch and states while MonoGame waits out its first frame's time step, and the
/// frame's clear covers them; nothing of them reaches the screen.
/// </summary>
internal static class FirstDrawWarmup
{
    private static readonly (int Width, int Height)[] Kinds = [(1, 1), (3, 1), (1, 3), (3, 3)];

    public static void Run(GraphicsDevice device, MonoGameRenderer renderer)
    {
        var images = new List<Texture2D>(Kinds.Length);
        try
        {
            var list = new DrawList();
            foreach ((int width, int height) in Kinds)
            {
                var image = new Texture2D(device, width, height);
                images.Add(image);
                image.SetData(Enumerable.Repeat(XnaColor.White, width * height).ToArray());
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Quad,
                    Texture = new EngineTexture { FilePath = "", Width = width, Height = height, BackendHandle = new GpuTexture(image) },
                    Transform = Matrix3x2.CreateScale(width, height),
                    Color = EngineColor.White,
                });
            }

            renderer.Submit(list);
        }
        finally
        {
            foreach (Texture2D image in images)
            {
                image.Dispose();
            }
        }
    }
}
