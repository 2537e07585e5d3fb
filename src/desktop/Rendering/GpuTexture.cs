using Microsoft.Xna.Framework.Graphics;

namespace Quellmarch.Desktop.Rendering;

/// <summary>
/// What the renderer keeps in a texture's backend handle: the uploaded image (premultiplied alpha) and, once a
/// hit flash needs it, a white silhouette of it (its alpha in every channel) to tint toward the flash colour.
/// </summary>
internal sealed class GpuTexture(Texture2D image)
{
    public Texture2D Image { get; } = image;

    public Texture2D? Silhouette { get; set; }
}
