using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object, around the sprite's pivot, in world units (the sprite's size times the
/// object's scale). Flips mirror it about the pivot. In <see cref="SpriteDrawMode.Sliced"/> mode the sprite is
/// stretched to <see cref="size"/> keeping its borders. The tint parameters of the property block and the
/// material become the command's overlay. A sprite tipped out of the view plane is drawn laid flat, facing the
/// viewer, with only its turn about z.
/// </summary>
public sealed class SpriteRenderer : Renderer, IFadeable
{
    public Sprite? sprite;

    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Size in world units when sliced.</summary>
    public Vector2 size = Vector2.One;

    [RuntimeState]
    private PropertyBlock? properties;

    // The overlay resolved from the block and material as they stood at these versions.
    private bool tintResolved;
    private Material? tintMaterial;
    private int tintBlockVersion;
    private int tintMaterialVersion;
    private Color tintOverlay;
    private float tintAmount;

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>Copies the block's values into this renderer's own block (later changes to the block are not seen).</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null)
        {
            properties?.Clear();
            return;
        }

        properties ??= new PropertyBlock();
        block.CopyTo(properties);
    }

    /// <summary>Fills <paramref name="target"/> with this renderer's block (empty when none was set).</summary>
    public void GetPropertyBlock(PropertyBlock target)
    {
        if (properties is null)
        {
            target.Clear();
            return;
        }

        properties.CopyTo(target);
    }

    public bool HasPropertyBlock => properties is not null && !properties.IsEmpty;

    internal override void ResetForReuse()
    {
        properties?.Clear();
        tintResolved = false;
    }

    private void ResolveTint()
    {
        int blockVersion = properties?.Version ?? -1;
        int materialVersion = material?.Properties.Version ?? -1;
        if (tintResolved && blockVersion == tintBlockVersion && materialVersion == tintMaterialVersion && ReferenceEquals(material, tintMaterial))
        {
            return;
        }

        SpriteTint.Resolve(properties, material, out tintOverlay, out tintAmount);
        tintResolved = true;
        tintBlockVersion = blockVersion;
        tintMaterialVersion = materialVersion;
        tintMaterial = material;
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        Sprite? current = sprite;
        if (current is null || current.PixelsPerUnit <= 0f)
        {
            return;
        }

        Transform transform = drawTransform ?? Transform;
        Rect region = current.Region;
        float ppu = current.PixelsPerUnit;
        Vector4 border = current.Border;
        if (drawMode == SpriteDrawMode.Simple || border == Vector4.Zero)
        {
            Vector2 extent = drawMode == SpriteDrawMode.Simple ? current.Size : size;
            if (transform.WorldMatrixStale && transform.Parent is null && SurelyOffScreen(view, transform, extent, current.Pivot))
            {
                return;
            }

            Emit(list, view, transform.FlatWorldMatrix * view.WorldToScreen, current.Texture, extent, current.Pivot, 0f, extent.X, 0f, extent.Y, region);
            return;
        }

        Matrix3x2 toScreen = transform.FlatWorldMatrix * view.WorldToScreen;

        // Columns left, middle, right and rows top, middle, bottom, in texture pixels and in world units.
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        Span<float> srcX = [region.X, region.X + l, region.XMax - r, region.XMax];
        Span<float> srcY = [region.Y, region.Y + t, region.YMax - b, region.YMax];
        float midW = MathF.Max(0f, size.X - ((l + r) / ppu));
        float midH = MathF.Max(0f, size.Y - ((t + b) / ppu));
        Span<float> dstX = [0f, l / ppu, (l / ppu) + midW, (l / ppu) + midW + (r / ppu)];
        Span<float> dstY = [0f, t / ppu, (t / ppu) + midH, (t / ppu) + midH + (b / ppu)];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float sw = srcX[col + 1] - srcX[col];
                float sh = srcY[row + 1] - srcY[row];
                if (sw <= 0f || sh <= 0f || dstX[col + 1] <= dstX[col] || dstY[row + 1] <= dstY[row])
                {
                    continue;
                }

                Emit(list, view, toScreen, current.Texture, size, current.Pivot, dstX[col], dstX[col + 1], dstY[row], dstY[row + 1],
                    new Rect(srcX[col], srcY[row], sw, sh));
            }
        }
    }

    /// <summary>
    /// A test that needs no world matrix, for the many sprites of a crowd that are off screen (a moving object's
    /// matrix would otherwise be built here, just to be thrown away; one that is already built is cheaper to use). Seen from its root object's position, every corner
    /// of the quad lies within the pivot's reach along each axis, times the larger scale, however it is turned;
    /// a pixel of margin covers rounding. Only what surely misses the screen is skipped: the rest is tested exactly.
    /// </summary>
    private static bool SurelyOffScreen(in CameraView view, Transform root, Vector2 extent, Vector2 pivot)
    {
        Vector3 scale = root.LocalScale;
        float reachX = MathF.Max(MathF.Abs(pivot.X), MathF.Abs(1f - pivot.X)) * MathF.Abs(extent.X);
        float reachY = MathF.Max(MathF.Abs(pivot.Y), MathF.Abs(1f - pivot.Y)) * MathF.Abs(extent.Y);
        float reach = ((reachX + reachY) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit) + 1f;
        Vector3 position = root.LocalPosition;
        Vector2 centre = Vector2.Transform(new Vector2(position.X, position.Y), view.WorldToScreen);
        return centre.X + reach < 0f || centre.X - reach > view.ScreenWidth || centre.Y + reach < 0f || centre.Y - reach > view.ScreenHeight;
    }

    /// <summary>
    /// Adds one piece spanning [u0, u1] × [v0, v1] of the sprite's rectangle (units from its top-left) to the list,
    /// placed about the pivot and mirrored by the flips.
    /// </summary>
    private void Emit(DrawList list, in CameraView view, in Matrix3x2 toScreen, Texture texture, Vector2 extent, Vector2 pivot,
        float u0, float u1, float v0, float v1, Rect source)
    {
        float left = u0 - (pivot.X * extent.X);
        float right = u1 - (pivot.X * extent.X);
        float top = ((1f - pivot.Y) * extent.Y) - v0;
        float bottom = ((1f - pivot.Y) * extent.Y) - v1;
        if (flipX)
        {
            (left, right) = (-right, -left);
        }

        if (flipY)
        {
            (top, bottom) = (-bottom, -top);
        }

        Matrix3x2 local = new(right - left, 0f, 0f, bottom - top, left, top);
        Matrix3x2 placed = local * toScreen;
        if (!view.IsOnScreen(placed))
        {
            return;
        }

        // Only now: most of a crowd is off screen, and the tint lives in a block of its own, another cache miss.
        ResolveTint();

        // Written straight into the list, every field of it: thousands of sprites a frame, each command built once.
        ref DrawCommand command = ref list.Append();
        command.Kind = DrawKind.Quad;
        command.Texture = texture;
        command.Source = source;
        command.Transform = placed;
        command.Color = color;
        command.Overlay = tintOverlay;
        command.OverlayAmount = tintAmount;
        command.FlipX = flipX;
        command.FlipY = flipY;
        command.Text = null;
        command.FontSize = 0f;
        command.Bold = false;
        command.OutlineColor = default;
        command.OutlineWidth = 0f;
        command.Source2 = this;
    }
}
