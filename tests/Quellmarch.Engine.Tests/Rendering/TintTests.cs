/*
 * Checks how property blocks and materials become the overlay colour and amount of a sprite's draw
 * command. Each test sets up a RenderScene and, apart from the one on shader lookup, reads the
 * overlay from the commands of a drawn frame. A block belongs to one renderer and is copied when
 * set, while a material is shared by reference, so an edit to it reaches the renderers using it
 * without another assignment. When both ask for an overlay, the larger amount wins and brings its
 * own colour.
 */
using System.Numerics;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class TintTests
{
    /// <summary>
    /// HitColor is red in all the rows, so the white result for WhiteStrength shows that this
    /// property ignores it, while HitEffect and Blend use it. The last row shows the upper limit: 3
    /// is cut to 1.
    /// </summary>
    public static TheoryData<string, float, Color, float> BlockCases => new()
    {
        // property set through the renderer's block, value, expected overlay colour, expected amount
        { SpriteTint.HitEffect, 1f, Color.Red, 1f },
        { SpriteTint.HitEffect, 0f, Color.White, 0f },
        { SpriteTint.Blend, 0.5f, Color.Red, 0.5f },
        { SpriteTint.WhiteStrength, 0.25f, Color.White, 0.25f },
        { SpriteTint.HitEffect, 3f, Color.Red, 1f },
    };

    [Theory]
    [MemberData(nameof(BlockCases))]
    public void Property_block_parameters_become_the_overlay(string property, float value, Color overlay, float amount)
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("enemy", Vector3.Zero);
        PropertyBlock block = new();
        // Reads the renderer's present values into the block first, the usual way to change one
        // property without dropping the rest, since setting a block hands over its whole content.
        renderer.GetPropertyBlock(block);
        block.SetFloat(property, value);
        block.SetColor(SpriteTint.HitColor, Color.Red);
        renderer.SetPropertyBlock(block);

        DrawCommand command = Assert.Single(scene.Frame());

        Assert.Equal(amount, command.OverlayAmount);
        // At amount 0 the overlay has no visible effect, so its colour is left open and the white
        // in that row is not compared.
        if (amount > 0f)
        {
            Assert.Equal(overlay, command.Overlay);
        }
    }

    [Fact]
    public void The_block_is_copied_in_and_out_so_later_edits_need_setting_again()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("enemy", Vector3.Zero);
        PropertyBlock block = new();
        block.SetFloat(SpriteTint.HitEffect, 1f);
        renderer.SetPropertyBlock(block);
        // This edit touches only the caller's copy; the renderer keeps 1 until SetPropertyBlock is
        // called again.
        block.SetFloat(SpriteTint.HitEffect, 0f);

        Assert.Equal(1f, Assert.Single(scene.Frame()).OverlayAmount);

        PropertyBlock read = new();
        renderer.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat(SpriteTint.HitEffect));
        // A property that was never set reads as 0 instead of throwing.
        Assert.Equal(0f, read.GetFloat("_Missing"));
    }

    [Fact]
    public void A_shared_material_flashes_every_renderer_that_uses_it()
    {
        using RenderScene scene = new();
        Shader? shader = Shader.Find("Sprites/Default");
        Assert.NotNull(shader);
        Material shared = new(shader);
        SpriteRenderer a = scene.AddSprite("a", Vector3.Zero);
        SpriteRenderer b = scene.AddSprite("b", Vector3.Zero);
        scene.AddSprite("plain", Vector3.Zero);
        a.sharedMaterial = shared;
        b.material = shared;

        // Set after both assignments, so the value can only reach the sprites if they refer to
        // this very material. Assigning through material, as for "b", must therefore not clone it
        // either.
        shared.SetFloat(SpriteTint.WhiteStrength, 0.6f);

        Assert.Equal([0.6f, 0.6f, 0f], scene.Frame().Select(c => c.OverlayAmount));
        Assert.Equal(0.6f, shared.GetFloat("White Strength"));
    }

    /// <summary>
    /// The block pulls with 0.9 and the material with 0.4. The result is exactly 0.9 in green: the
    /// amounts are not added and the colours not mixed.
    /// </summary>
    [Fact]
    public void The_strongest_pull_wins_between_block_and_material()
    {
        using RenderScene scene = new();
        Material shared = new(Shader.Find("Sprites/Default"));
        shared.SetFloat(SpriteTint.WhiteStrength, 0.4f);
        SpriteRenderer renderer = scene.AddSprite("enemy", Vector3.Zero);
        renderer.sharedMaterial = shared;
        PropertyBlock block = new();
        block.SetFloat(SpriteTint.HitEffect, 0.9f);
        block.SetColor(SpriteTint.HitColor, Color.Green);
        renderer.SetPropertyBlock(block);

        DrawCommand command = Assert.Single(scene.Frame());

        Assert.Equal(0.9f, command.OverlayAmount);
        Assert.Equal(Color.Green, command.Overlay);
    }

    /// <summary>Every change between frames shows in the next one: the overlay is never served stale.</summary>
    [Fact]
    public void The_overlay_follows_each_change_of_block_material_and_material_choice()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("enemy", Vector3.Zero);
        Material first = new(Shader.Find("Sprites/Default"));
        Material second = new(Shader.Find("Sprites/Default"));
        second.SetFloat(SpriteTint.Blend, 0.3f);
        PropertyBlock block = new();
        // Collects one amount per step, starting with the untouched sprite, so that a single
        // comparison at the end shows which step went stale.
        var amounts = new List<float> { Assert.Single(scene.Frame()).OverlayAmount };

        block.SetFloat(SpriteTint.HitEffect, 1f);
        renderer.SetPropertyBlock(block);
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);
        block.SetFloat(SpriteTint.HitEffect, 0f);
        renderer.SetPropertyBlock(block);
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);
        renderer.sharedMaterial = first;
        // The block still holds a HitEffect of 0 here, so the material's 0.6 is the stronger pull.
        first.SetFloat(SpriteTint.WhiteStrength, 0.6f);
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);
        renderer.sharedMaterial = second;
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);
        // Edits the material in place without assigning it again, which a cache keyed on the
        // material reference alone would miss.
        second.SetFloat(SpriteTint.Blend, 0.2f);
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);
        // Null takes away the block and the material, and the overlay returns to 0.
        renderer.SetPropertyBlock(null);
        renderer.sharedMaterial = null;
        amounts.Add(Assert.Single(scene.Frame()).OverlayAmount);

        Assert.Equal([0f, 1f, 0f, 0.6f, 0.3f, 0.2f, 0f], amounts);
    }

    /// <summary>
    /// A failed lookup does not throw, so callers have to handle null. The scene is created first
    /// because the warning is read from its host's log.
    /// </summary>
    [Fact]
    public void Unknown_shader_name_warns_and_gives_null()
    {
        using RenderScene scene = new();

        Assert.Null(Shader.Find("Custom/Nope"));
        Assert.Contains(scene.Host.LogEntries, e => e.Message.Contains("Custom/Nope", StringComparison.Ordinal));
    }
}
