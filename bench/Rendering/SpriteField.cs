/*
 * Builds a repeatable scene of sprites for the drawing benchmarks. The constructor makes its new
 * world current before creating the camera and sprites, since SceneObject.Create is given no
 * world. It only records the atlas path and size, so a caller that really draws must supply the
 * file. The field owns its host, and disposing the field disposes it.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Bench.Rendering;

/// <summary>A headless world with a main camera and many sprites on the screen, spread over the sorting layers.</summary>
internal sealed class SpriteField : IDisposable
{
    public const int AtlasSize = 256;
    public const int Cell = 32;

    public SpriteField(int count, string atlasPath)
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        SceneObject cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        Texture atlas = new() { FilePath = atlasPath, Width = AtlasSize, Height = AtlasSize };
        Sprite[] sprites = new Sprite[(AtlasSize / Cell) * (AtlasSize / Cell)];
        for (int i = 0; i < sprites.Length; i++)
        {
            // Cells run row by row: i = 10 is column 2, row 1, so its region starts at (64, 32).
            // The literal 8 must stay equal to AtlasSize / Cell.
            sprites[i] = new Sprite { Texture = atlas, Region = new Rect(i % 8 * Cell, i / 8 * Cell, Cell, Cell) };
        }

        RandomSource random = new(7);
        Renderers = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            SceneObject obj = SceneObject.Create("s");
            // The seed is fixed, so the order of the random draws (x, y, then sorting order)
            // decides the layout; an extra draw would change the sprites after it.
            obj.Transform.Position = new Vector3(random.Range(-9.5f, 9.5f), random.Range(-5.2f, 5.2f), 0f);
            SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
            renderer.sprite = sprites[i % sprites.Length];
            renderer.sortingLayerName = SortingLayers.All[i % SortingLayers.All.Count];
            renderer.sortingOrder = random.Range(-3, 4);
            renderer.flipX = (i & 1) == 0;
            renderer.color = new Color(1f, 1f, 1f, 0.9f);
            Renderers[i] = renderer;
        }
    }

    public HeadlessHost Host { get; }

    public SpriteRenderer[] Renderers { get; }

    public void Dispose() => Host.Dispose();
}
