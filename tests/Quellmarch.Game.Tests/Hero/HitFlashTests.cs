/*
 * Checks two hit flashes: HitController, which pulses a blend value in one sprite's property
 * block, and DamageEffect, which fades a value on a material that sprites can share. Each test
 * builds objects in a headless world, starts a flash, steps the frames by hand and reads the value
 * back. Time.Scale is changed to show that the pulse runs on game time.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Hero;

public sealed class HitFlashTests : IDisposable
{
    /// <summary>
    /// At a hundredth of a second a frame, 20 frames make the 0.2 s in which the pulse rises.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 1f / 100f };
    private readonly PropertyBlock block = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps one frame before returning, so the component has already been through a frame when a
    /// test calls Flash.
    /// </summary>
    private (HitController Flash, SpriteRenderer? Sprite) Flasher(bool withSprite = true)
    {
        SceneObject obj = SceneObject.Create("Flasher");
        SpriteRenderer? sprite = withSprite ? obj.AddComponent<SpriteRenderer>() : null;
        HitController flash = obj.AddComponent<HitController>();
        host.StepFrames(1);
        return (flash, sprite);
    }

    private float Blend(SpriteRenderer sprite)
    {
        sprite.GetPropertyBlock(block);
        return block.GetFloat("_Blend");
    }

    /// <summary>
    /// The pulse repeats every 0.4 s: at 0.3 it is halfway down, and 0.5 counts as 0.1 of the next
    /// pulse, so both give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_pulse_rises_to_full_in_0_2_s_and_falls_back_in_the_next_0_2_s(float timer, float expected) =>
        Assert.Equal(expected, HitController.Pulse(timer), 4);

    [Fact]
    public void A_flash_pulses_while_it_lasts_then_rests_at_zero_and_stands_still_while_paused()
    {
        (HitController flash, SpriteRenderer? sprite) = Flasher();
        flash.Flash(0.3f);
        host.StepFrames(20);
        Assert.InRange(Blend(sprite!), 0.9f, 1f);

        Time.Scale = 0f;
        // One paused frame passes before the value is taken, so the comparison covers paused
        // frames alone.
        host.StepFrames(1);
        float held = Blend(sprite!);
        host.StepFrames(30);
        Assert.Equal(held, Blend(sprite!));

        Time.Scale = 1f;
        // With the first 0.2 s this makes 0.4 s, past the 0.3 s asked for, so the blend must rest
        // at zero.
        host.Step(0.2f);
        Assert.Equal(0f, Blend(sprite!));
    }

    [Fact]
    public void A_flash_of_no_time_sets_the_blend_to_zero_at_once()
    {
        (HitController flash, SpriteRenderer? sprite) = Flasher();
        // No frame is stepped after this call, so Flash itself has to write the block.
        flash.Flash(0f);

        Assert.True(sprite!.HasPropertyBlock);
        Assert.Equal(0f, Blend(sprite));
    }

    [Fact]
    public void A_shared_material_flashes_white_and_fades_out_in_0_2_s_for_every_sprite_using_it()
    {
        var material = new Material();
        SceneObject obj = SceneObject.Create("Flashed");
        DamageEffect effect = obj.AddComponent<DamageEffect>();
        effect.targetMaterial = material;
        SpriteRenderer a = SceneObject.Create("A").AddComponent<SpriteRenderer>();
        SpriteRenderer b = SceneObject.Create("B").AddComponent<SpriteRenderer>();
        a.sharedMaterial = material;
        b.sharedMaterial = material;

        effect.ApplyDamageEffect();
        // Ten frames are 0.1 s, half of the fade, so the strength is near 0.5.
        host.StepFrames(10);
        Assert.InRange(material.GetFloat("White Strength"), 0.45f, 0.55f);
        Assert.Same(a.sharedMaterial, b.sharedMaterial);

        // The 21 frames in all go one past 0.2 s, so rounding cannot leave a remainder.
        host.StepFrames(11);
        Assert.Equal(0f, material.GetFloat("White Strength"));
        Assert.Equal(0f, effect.whiteStrength);
    }

    [Fact]
    public void Flashes_without_a_renderer_or_a_material_run_their_course_quietly()
    {
        (HitController flash, _) = Flasher(withSprite: false);
        DamageEffect effect = SceneObject.Create("Bare").AddComponent<DamageEffect>();

        flash.Flash(0.3f);
        effect.ApplyDamageEffect();
        host.Step(0.5f);

        Assert.Equal(0f, effect.whiteStrength);
        Assert.Empty(GameHost.Errors(host));
    }
}
