/*
 * Checks that copies made from a Template keep the renderer settings stored in it, are sorted by
 * layer, and can be destroyed one at a time.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class RendererCopyTests
{
    [Fact]
    public void Copies_of_a_template_draw_with_its_stored_look_and_live_on_their_own()
    {
        using RenderScene scene = new();
        SceneObject root = new("Item");
        SpriteRenderer stored = root.AddComponent<SpriteRenderer>();
        stored.sprite = scene.MakeSprite();
        stored.sortingLayerName = "Items";
        stored.sortingOrder = 5;
        stored.color = Color.Green;
        stored.flipX = true;
        Template template = new(root);
        scene.AddSprite("hero", Vector3.Zero, "Characters");
        // Only the hero is drawn: the template's own object was never spawned.
        Assert.Single(scene.Frame());

        SceneObject? first = EngineObject.Instantiate(template, new Vector3(-2, 0, 0), Quaternion.Identity);
        EngineObject.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        List<DrawCommand> draws = scene.Frame();

        Assert.Equal(3, draws.Count);
        // Left corners are 640 - 128 - 32 = 480 and 640 + 128 - 32 = 736.
        Assert.Equal([480f, 736f], draws.Take(2).Select(d => d.Transform.Translation.X));
        Assert.All(draws.Take(2), d => Assert.Equal((Color.Green, true), (d.Color, d.FlipX)));
        // The hero comes last although its order is 0 against 5, so the sorting layer outranks the
        // order within it.
        Assert.Equal("hero", ((SpriteRenderer)draws[2].Source2!).Name);

        EngineObject.Destroy(first);
        Assert.Equal([736f, 608f], scene.Frame().Select(d => d.Transform.Translation.X));
    }
}
