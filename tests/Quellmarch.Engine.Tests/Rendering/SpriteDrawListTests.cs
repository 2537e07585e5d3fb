/*
 * Checks which draw commands a scene's sprites become, in what order and with which values. Each
 * test fills a RenderScene, changes renderers or the world, and reads the commands that Frame
 * returns; a command's Source2 is the SpriteRenderer behind it, so order is compared by name.
 * Several tests draw a frame before the change, so that the next one starts from lists already in
 * use. Pixel values rest on a 1280×720 screen at 64 px a unit: the world origin lands on (640,
 * 360), and world y runs up while screen y runs down. DrawAndDestroy and TextPass serve the tests
 * on what the draw lists retain.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class SpriteDrawListTests
{
    /// <summary>
    /// The sprites are added out of order so that each key has to do some work. Layer outranks
    /// order: "ground" has order 100 yet comes before "item-low" with -3, because Background lies
    /// below Items. "item-b" and "item-a" tie on both keys, so the one added first is drawn first,
    /// against their alphabetical order.
    /// </summary>
    [Fact]
    public void Renderers_are_drawn_by_layer_then_order_then_registration()
    {
        using RenderScene scene = new();
        scene.AddSprite("front", Vector3.Zero, "Foreground", -5);
        scene.AddSprite("item-b", Vector3.Zero, "Items", 5);
        scene.AddSprite("hero", Vector3.Zero, "Characters");
        scene.AddSprite("item-a", Vector3.Zero, "Items", 5);
        scene.AddSprite("ground", Vector3.Zero, "Background", 100);
        scene.AddSprite("behind", Vector3.Zero, SortingLayers.Default, -1);
        scene.AddSprite("item-low", Vector3.Zero, "Items", -3);

        string[] drawn = [.. scene.Frame().Select(c => ((SpriteRenderer)c.Source2!).Name)];

        Assert.Equal(["behind", "ground", "item-low", "item-b", "item-a", "hero", "front"], drawn);
    }

    [Fact]
    public void Changing_sorting_order_at_run_time_reorders_the_next_frame()
    {
        using RenderScene scene = new();
        SpriteRenderer a = scene.AddSprite("a", Vector3.Zero);
        scene.AddSprite("b", Vector3.Zero);
        // Draws once with "a" ahead of "b", so the key changes below must move a renderer that has
        // already been placed in the order.
        scene.Frame();

        a.sortingOrder = 1;
        a.sortingLayerName = "Items";

        Assert.Equal(["b", "a"], scene.Frame().Select(c => ((SpriteRenderer)c.Source2!).Name));
    }

    /// <summary>
    /// Compares the drawn order with a plain model that is sorted from scratch in each round. The
    /// model stores an enable number beside every live renderer, because ties in layer and order go
    /// to the one enabled earlier, not the one created earlier. Each round takes eight out of the
    /// live list, makes four and re-enables three, so the list shrinks from 40 to 28 over the
    /// twelve rounds and TakeLive never meets an empty one.
    /// </summary>
    [Fact]
    public void Order_holds_while_renderers_come_and_go_and_change_their_keys()
    {
        using RenderScene scene = new();
        // The fixed seed repeats the same choices in each run on a given runtime, so a failure can
        // be reproduced.
        Random random = new(5);
        List<(SpriteRenderer Renderer, int Enabled)> live = [];
        List<SpriteRenderer> disabled = [];
        int enables = 0, made = 0;

        void Make()
        {
            // Three layers times three orders (-1 to 1) give nine key pairs for 40 sprites, so
            // ties are certain and the enable number has to settle them.
            SpriteRenderer r = scene.AddSprite($"s{made++}", Vector3.Zero, SortingLayers.All[random.Next(3)], random.Next(-1, 2));
            live.Add((r, enables++));
        }

        // A renderer that comes back gets a fresh number and so goes behind its equals, even if it
        // was made long before them.
        void Enable(SpriteRenderer r)
        {
            r.Enabled = true;
            live.Add((r, enables++));
        }

        // Removes the entry from the model as well, so the caller must destroy, disable or
        // re-enable the renderer before the next frame to keep model and scene in step.
        SpriteRenderer TakeLive()
        {
            int i = random.Next(live.Count);
            SpriteRenderer r = live[i].Renderer;
            live.RemoveAt(i);
            return r;
        }

        for (int i = 0; i < 40; i++)
        {
            Make();
        }

        for (int round = 0; round < 12; round++)
        {
            // The camera looks away for two rounds: the order must still be kept through them.
            scene.Camera.Enabled = round is not (4 or 5);
            for (int i = 0; i < 4; i++)
            {
                EngineObject.Destroy(TakeLive().SceneObject);
                SpriteRenderer off = TakeLive();
                off.Enabled = false;
                disabled.Add(off);
                Make();
            }

            for (int i = 0; i < 3 && disabled.Count > 0; i++)
            {
                int pick = random.Next(disabled.Count);
                Enable(disabled[pick]);
                disabled.RemoveAt(pick);
            }

            // Off and on again in the same frame: it counts as enabled last.
            SpriteRenderer blink = TakeLive();
            blink.Enabled = false;
            Enable(blink);
            // Only the key changes here, not the enable number: among its new equals the renderer
            // still ranks by when it was last enabled.
            live[random.Next(live.Count)].Renderer.sortingOrder = random.Next(-2, 3);

            List<DrawCommand> frame = scene.Frame();
            if (!scene.Camera.Enabled)
            {
                // With the camera off nothing is drawn, but the model has already taken in this
                // round's changes. Round 6 then checks the outcome of rounds 4 and 5 together with
                // its own.
                Assert.Empty(frame);
                continue;
            }

            string[] expected = [.. live
                .OrderBy(e => SortingLayers.IndexOf(e.Renderer.sortingLayerName))
                .ThenBy(e => e.Renderer.sortingOrder)
                .ThenBy(e => e.Enabled)
                .Select(e => e.Renderer.Name)];
            Assert.Equal(expected, frame.Select(c => ((SpriteRenderer)c.Source2!).Name));
        }
    }

    /// <summary>
    /// A 64 px sprite centred on (640, 360) starts at 640 - 32 = 608 and 360 - 32 = 328. One unit
    /// right and up adds 64 to x and takes 64 from y. A flip leaves the placement alone and travels
    /// as a flag, whereas a negative x scale goes into the matrix: the quad starts at its right
    /// edge, 640 + 32 = 672, and has width -64.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, bool, Vector2, Vector2> Placements => new()
    {
        // name, position, scale, flipX, flipY, expected top-left px, expected size px (screen 1280×720, 64 px a unit)
        { "centred", Vector3.Zero, Vector3.One, false, false, new(608, 328), new(64, 64) },
        { "one unit right and up", new(1, 1, 0), Vector3.One, false, false, new(672, 264), new(64, 64) },
        { "scaled twice", Vector3.Zero, new(2, 2, 1), false, false, new(576, 296), new(128, 128) },
        { "flipped x keeps place", Vector3.Zero, Vector3.One, true, false, new(608, 328), new(64, 64) },
        { "flipped both keeps place", Vector3.Zero, Vector3.One, true, true, new(608, 328), new(64, 64) },
        { "negative x scale mirrors", Vector3.Zero, new(-1, 1, 1), false, false, new(672, 328), new(-64, 64) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprite_is_projected_to_screen_pixels(string name, Vector3 position, Vector3 scale, bool flipX, bool flipY, Vector2 topLeft, Vector2 size)
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite(name, position);
        renderer.Transform.LocalScale = scale;
        renderer.flipX = flipX;
        renderer.flipY = flipY;

        DrawCommand command = Assert.Single(scene.Frame());

        Assert.Equal(topLeft, command.Transform.Translation);
        // With no rotation in these cases, M11 and M22 are the quad's width and height in pixels,
        // sign included.
        Assert.Equal(size, new Vector2(command.Transform.M11, command.Transform.M22));
        Assert.Equal(flipX, command.FlipX);
        Assert.Equal(flipY, command.FlipY);
        Assert.Equal(new Rect(0, 0, 64, 64), command.Source);
    }

    /// <summary>
    /// A pivot of (0, 0) is the sprite's bottom-left corner, so the quad covers x 640 to 704 and y
    /// 296 to 360. Flipping about that corner swings it to x 576 to 640. Mirroring about the centre
    /// would have left it at 640, which is why a centred sprite cannot show the difference.
    /// </summary>
    [Fact]
    public void Flip_mirrors_about_the_pivot_not_the_centre()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("off-centre", Vector3.Zero);
        renderer.sprite = scene.MakeSprite(pivot: Vector2.Zero);

        Vector2 unflipped = Assert.Single(scene.Frame()).Transform.Translation;
        renderer.flipX = true;
        Vector2 flipped = Assert.Single(scene.Frame()).Transform.Translation;

        Assert.Equal(new Vector2(640, 296), unflipped);
        Assert.Equal(new Vector2(576, 296), flipped);
    }

    /// <summary>
    /// The colour is pure blue, so a fade that scaled or replaced the other channels would show.
    /// The tint must also stay out of the overlay, whose amount remains 0.
    /// </summary>
    [Fact]
    public void Colour_and_alpha_reach_the_command_and_fading_changes_only_alpha()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("tinted", Vector3.Zero);
        renderer.color = new Color(0f, 0f, 1f, 1f);
        ((Tweening.IFadeable)renderer).Alpha = 0.3f;

        DrawCommand command = Assert.Single(scene.Frame());

        Assert.Equal(new Color(0f, 0f, 1f, 0.3f), command.Color);
        Assert.Equal(0f, command.OverlayAmount);
        Assert.Same(scene.Texture, command.Texture);
    }

    [Fact]
    public void Hidden_disabled_destroyed_and_off_screen_renderers_are_not_drawn()
    {
        using RenderScene scene = new();
        scene.AddSprite("visible", Vector3.Zero);
        scene.AddSprite("inactive", Vector3.Zero).SceneObject.SetActive(false);
        scene.AddSprite("disabled", Vector3.Zero).Enabled = false;
        EngineObject.Destroy(scene.AddSprite("destroyed", Vector3.Zero).SceneObject);
        // The right edge of the screen is at x = 10, so a one-unit sprite at 50 is well outside
        // it.
        scene.AddSprite("far away", new Vector3(50, 0, 0));
        scene.AddSprite("no sprite", Vector3.Zero).sprite = null;
        // The assertion reads the second frame, so none of the hidden renderers may reappear once
        // the lists have been through a full frame.
        scene.Frame();

        Assert.Equal(["visible"], scene.Frame().Select(c => ((SpriteRenderer)c.Source2!).Name));
    }

    /// <summary>
    /// The near misses are tight, so testing the position alone, or an unscaled or unturned box,
    /// gives a wrong answer. The first sprite spans x -10.9 to -9.9 and shows 0.1 units. The turned
    /// one reaches down by half its diagonal, 6.275 - 0.707 = 5.568, under the top edge at 5.625;
    /// unturned it would stop at 5.775. With pivot y -2 the sprite starts two units above its
    /// object, spanning y -6.5 to -5.5. The "just past" case ends at -10.2.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, bool> EdgePlacements => new()
    {
        // name, position (the screen spans x -10..10, y -5.625..5.625), turn in degrees, scale, pivot, drawn
        { "corner pivot pokes in from the left", new(-10.9f, 0f), 0f, Vector2.One, Vector2.Zero, true },
        { "three times as big pokes in from the left", new(-11.4f, 0f), 0f, new(3f, 3f), new(0.5f, 0.5f), true },
        { "turned 45 degrees, a corner pokes in at the top", new(0f, 6.275f), 45f, Vector2.One, new(0.5f, 0.5f), true },
        { "mirrored about a corner pivot pokes in from the right", new(10.9f, 0f), 0f, new(-1f, 1f), Vector2.Zero, true },
        { "pivot far outside the sprite reaches in from below", new(0f, -8.5f), 0f, Vector2.One, new(0.5f, -2f), true },
        { "just past the left edge", new(-11.2f, 0f), 0f, Vector2.One, Vector2.Zero, false },
        { "turned and far away", new(30f, 20f), 30f, new(2f, 2f), new(0.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(EdgePlacements))]
    public void Sprite_is_drawn_when_any_part_of_it_is_on_screen(string name, Vector2 position, float angle, Vector2 scale, Vector2 pivot, bool drawn)
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite(name, new Vector3(position, 0f));
        // The pivot belongs to the sprite, not the renderer, so a different pivot needs a new
        // sprite.
        renderer.sprite = scene.MakeSprite(pivot: pivot);
        renderer.Transform.LocalAngle = angle;
        renderer.Transform.LocalScale = new Vector3(scale, 1f);

        Assert.Equal(drawn ? 1 : 0, scene.Frame().Count);
    }

    /// <summary>
    /// The nine pieces come row by row from the top left, so index 0 is the top-left corner, 4 the
    /// middle and 8 the bottom-right corner. The middle measures 192 - 32 = 160 by 128 - 32 = 96
    /// and is stretched from the 32 × 32 texels inside the borders. The last corner starts at 544 +
    /// 192 - 16 = 720 and 296 + 128 - 16 = 408.
    /// </summary>
    [Fact]
    public void Sliced_sprite_keeps_its_corners_and_stretches_the_rest_to_its_size()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("panel", Vector3.Zero);
        renderer.sprite = scene.MakeSprite(0, 0, 64, 64, border: new Vector4(16, 16, 16, 16));
        renderer.drawMode = SpriteDrawMode.Sliced;
        renderer.size = new Vector2(3, 2);

        List<DrawCommand> pieces = scene.Frame();

        Assert.Equal(9, pieces.Count);
        // 3 × 2 units = 192 × 128 px centred on the screen; corners stay 16 px, the middle takes the rest.
        Assert.Equal(new Vector2(544, 296), pieces[0].Transform.Translation);
        Assert.Equal(new Vector2(16, 16), new Vector2(pieces[0].Transform.M11, pieces[0].Transform.M22));
        Assert.Equal(new Rect(0, 0, 16, 16), pieces[0].Source);
        Assert.Equal(new Vector2(160, 96), new Vector2(pieces[4].Transform.M11, pieces[4].Transform.M22));
        Assert.Equal(new Rect(16, 16, 32, 32), pieces[4].Source);
        Assert.Equal(new Vector2(720, 408), pieces[8].Transform.Translation);
        Assert.Equal(new Rect(48, 48, 16, 16), pieces[8].Source);
    }

    /// <summary>
    /// Landing on Default puts "lost" before "items" in spite of its order of 1. Two frames are
    /// drawn and the log must still hold a single warning, so a warning repeated per frame would
    /// fail.
    /// </summary>
    [Fact]
    public void Unknown_sorting_layer_warns_once_and_draws_on_default()
    {
        using RenderScene scene = new();
        scene.AddSprite("lost", Vector3.Zero, "NoSuchLayer", 1);
        scene.AddSprite("items", Vector3.Zero, "Items");
        scene.Frame();

        Assert.Equal(["lost", "items"], scene.Frame().Select(c => ((SpriteRenderer)c.Source2!).Name));
        Assert.Single(scene.Host.LogEntries, e => e.Message.Contains("NoSuchLayer", StringComparison.Ordinal));
    }

    /// <summary>
    /// Draw list entries are reused, so a sprite has to overwrite or clear the fields it has no use
    /// for. Two frames are drawn with the text and two are checked afterwards, one for each list.
    /// </summary>
    [Fact]
    public void A_sprite_drawn_where_a_text_was_in_earlier_frames_carries_nothing_of_it()
    {
        using RenderScene scene = new();
        TextPass texts = new();
        scene.Host.World.AddDrawPass(texts);
        scene.Frame();
        scene.Frame();

        // Both of the lists the world and the recorder trade held the text right after the camera's clear.
        scene.Host.World.RemoveDrawPass(texts);
        scene.AddSprite("hero", Vector3.Zero);
        DrawCommand sprite = Assert.Single(scene.Frame());
        DrawCommand again = Assert.Single(scene.Frame());

        foreach (DrawCommand command in new[] { sprite, again })
        {
            Assert.Equal(DrawKind.Quad, command.Kind);
            Assert.Null(command.Text);
            Assert.Equal(0f, command.FontSize);
            Assert.False(command.Bold);
            Assert.Equal(default, command.OutlineColor);
            Assert.Equal(0f, command.OutlineWidth);
        }
    }

    /// <summary>
    /// Weak references show whether anything still holds the renderers. The three empty frames give
    /// the lists time to let go of their old entries. The second collection picks up objects that
    /// were only released once finalizers had run.
    /// </summary>
    [Fact]
    public void Destroyed_renderers_are_not_kept_alive_by_the_draw_lists()
    {
        using RenderScene scene = new();
        List<WeakReference> drawn = DrawAndDestroy(scene, 50);
        for (int i = 0; i < 3; i++)
        {
            scene.Frame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.DoesNotContain(drawn, w => w.IsAlive);
    }

    /// <summary>
    /// Runs in a stack frame of its own, and NoInlining keeps it that way. Merged into the caller,
    /// its locals could keep the renderers reachable during the collection, and the test would fail
    /// for a reason unrelated to the draw lists.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> DrawAndDestroy(RenderScene scene, int count)
    {
        List<WeakReference> drawn = [];
        List<SpriteRenderer> renderers = [];
        for (int i = 0; i < count; i++)
        {
            renderers.Add(scene.AddSprite("s" + i, Vector3.Zero));
        }

        // Proves that the renderers really got into the draw lists; otherwise their later
        // collection would say nothing.
        Assert.Equal(count, scene.Frame().Count);
        foreach (SpriteRenderer renderer in renderers)
        {
            drawn.Add(new WeakReference(renderer));
            World.Current!.Destroy(renderer.SceneObject);
        }

        return drawn;
    }

    /// <summary>
    /// Sets the text-related fields to values other than their defaults, so that any of them left
    /// behind in a reused entry is visible.
    /// </summary>
    private sealed class TextPass : IDrawPass
    {
        public int Order => 1;

        public void Draw(DrawList list) => list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = "999",
            FontSize = 30f,
            Bold = true,
            OutlineColor = Color.Black,
            OutlineWidth = 2f,
        });
    }
}
