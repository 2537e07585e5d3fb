using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

/// <summary>A headless world with a main camera at the origin and helpers to place sprites and read the recorded frame.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        SceneObject cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera = cameraObject.AddComponent<Camera>();
        Texture = new Texture { FilePath = "atlas.png", Width = 256, Height = 256 };
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Texture Texture { get; }

    public RecordingRenderBackend Recorder => (RecordingRenderBackend)Host.World.RenderBackend;

    /// <summary>A 64×64 px sprite (one unit) at the texture's top-left, pivot in the middle.</summary>
    public Sprite MakeSprite(float x = 0f, float y = 0f, float width = 64f, float height = 64f, Vector4 border = default, Vector2? pivot = null) =>
        new() { Texture = Texture, Region = new Rect(x, y, width, height), Border = border, Pivot = pivot ?? new Vector2(0.5f, 0.5f) };

    public SpriteRenderer AddSprite(string name, Vector3 position, string layer = SortingLayers.Default, int order = 0)
    {
        SceneObject obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = MakeSprite();
        renderer.sortingLayerName = layer;
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>Steps one frame and returns the quads drawn by renderers (the camera's clear is left out).</summary>
    public List<DrawCommand> Frame()
    {
        Host.StepFrames(1);
        List<DrawCommand> draws = [];
        foreach (DrawCommand command in Recorder.LastFrame)
        {
            if (command.Source2 is not Engine.Rendering.Camera)
            {
                draws.Add(command);
            }
        }

        return draws;
    }

    public void Dispose() => Host.Dispose();
}
