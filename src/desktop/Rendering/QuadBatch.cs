using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumericsMatrix = System.Numerics.Matrix3x2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Rendering;

/// <summary>
/// Textured quads in submission order, drawn with SpriteBatch's own shader, states and corner order, so the
/// picture is the one SpriteBatch would give. A draw command's quad is already an affine map of the unit
/// square: its four corners go straight into the vertex array, with none of SpriteBatch's per-sprite records,
/// their second copy into vertices, or the split of the matrix into position, angle and scale.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    // Enough quads that a screen full of sprites takes a handful of draw calls, few enough to stay in the cache.
    private const int Capacity = 2048;

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[Capacity * 4];
    private readonly short[] indices = new short[Capacity * 6];
    private readonly SpriteEffect effect;
    private BlendState blend = BlendState.AlphaBlend;
    private SamplerState sampler = SamplerState.LinearClamp;
    private DepthStencilState depthStencil = DepthStencilState.None;
    private RasterizerState rasterizer = RasterizerState.CullCounterClockwise;
    private Texture2D? texture;
    private int count;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new SpriteEffect(device);
        for (int i = 0; i < Capacity; i++)
        {
            // Two triangles: top-left, top-right, bottom-left, then top-right, bottom-right, bottom-left.
            int v = i * 4, at = i * 6;
            indices[at] = (short)v;
            indices[at + 1] = (short)(v + 1);
            indices[at + 2] = (short)(v + 2);
            indices[at + 3] = (short)(v + 1);
            indices[at + 4] = (short)(v + 3);
            indices[at + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice { get; }

    public void Begin(BlendState blendState, SamplerState samplerState, DepthStencilState depthStencilState, RasterizerState rasterizerState, Matrix transform)
    {
        blend = blendState;
        sampler = samplerState;
        depthStencil = depthStencilState;
        rasterizer = rasterizerState;
        effect.TransformMatrix = transform;
        texture = null;
        count = 0;
    }

    /// <summary>
    /// The unit square through <paramref name="quad"/>, filled with <paramref name="source"/> of <paramref name="image"/>;
    /// the flips mirror the texture inside the quad.
    /// </summary>
    public void Draw(Texture2D image, in NumericsMatrix quad, Rectangle source, XnaColor color, bool flipX, bool flipY)
    {
        // Texel sizes as reciprocals, multiplied as SpriteBatch does, so coordinates come out the same.
        float texelWidth = 1f / image.Width, texelHeight = 1f / image.Height;
        float u0 = source.X * texelWidth, u1 = (source.X + source.Width) * texelWidth;
        float v0 = source.Y * texelHeight, v1 = (source.Y + source.Height) * texelHeight;
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (flipY)
        {
            (v0, v1) = (v1, v0);
        }

        Put(image, quad.M31, quad.M32, quad.M11, quad.M12, quad.M21, quad.M22, color, u0, v0, u1, v1);
    }

    /// <summary>As SpriteBatch draws with no origin and no flip: the source's top-left at <paramref name="position"/>, turned about it.</summary>
    public void Draw(Texture2D image, Vector2 position, Rectangle source, XnaColor color, float rotation, Vector2 scale)
    {
        float w = source.Width * scale.X, h = source.Height * scale.Y;
        float cos = 1f, sin = 0f;
        if (rotation != 0f)
        {
            (sin, cos) = MathF.SinCos(rotation);
        }

        float texelWidth = 1f / image.Width, texelHeight = 1f / image.Height;
        Put(image, position.X, position.Y, w * cos, w * sin, -h * sin, h * cos, color,
            source.X * texelWidth, source.Y * texelHeight, (source.X + source.Width) * texelWidth, (source.Y + source.Height) * texelHeight);
    }

    public void End() => Flush();

    public void Dispose() => effect.Dispose();

    /// <summary>Corners at origin o, o + a, o + b and o + a + b, with texture coordinates (u0, v0) at o and (u1, v1) opposite.</summary>
    private void Put(Texture2D image, float ox, float oy, float ax, float ay, float bx, float by, XnaColor color, float u0, float v0, float u1, float v1)
    {
        if (!ReferenceEquals(image, texture) || count == Capacity)
        {
            Flush();
            texture = image;
        }

        int at = count++ * 4;
        ref VertexPositionColorTexture topLeft = ref vertices[at];
        topLeft.Position = new Vector3(ox, oy, 0f);
        topLeft.Color = color;
        topLeft.TextureCoordinate = new Vector2(u0, v0);
        ref VertexPositionColorTexture topRight = ref vertices[at + 1];
        topRight.Position = new Vector3(ox + ax, oy + ay, 0f);
        topRight.Color = color;
        topRight.TextureCoordinate = new Vector2(u1, v0);
        ref VertexPositionColorTexture bottomLeft = ref vertices[at + 2];
        bottomLeft.Position = new Vector3(ox + bx, oy + by, 0f);
        bottomLeft.Color = color;
        bottomLeft.TextureCoordinate = new Vector2(u0, v1);
        ref VertexPositionColorTexture bottomRight = ref vertices[at + 3];
        bottomRight.Position = new Vector3(ox + ax + bx, oy + ay + by, 0f);
        bottomRight.Color = color;
        bottomRight.TextureCoordinate = new Vector2(u1, v1);
    }

    private void Flush()
    {
        if (count == 0 || texture is null)
        {
            return;
        }

        GraphicsDevice device = GraphicsDevice;
        device.BlendState = blend;
        device.DepthStencilState = depthStencil;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = sampler;
        effect.CurrentTechnique.Passes[0].Apply();
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, count * 4, indices, 0, count * 2);
        count = 0;
    }
}
