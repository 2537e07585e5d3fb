/*
 * Follows the hit flash of an enemy sprite through the property block of its renderer. Hit
 * triggers a flash and Watch steps the host in 0.01 s frames; both call Observe, which samples the
 * effect and counts each change from unlit to lit. Tests compare that count, the sampled effect
 * and IsHitActive with the flash time and the longer cooldown. Time must be advanced through
 * Watch, or a flash could start and end uncounted.
 */
using System.Numerics;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

public sealed class EnemyHitEffectTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 1f / 100f };
    /// <summary>
    /// Reused for each read; the Effect getter refills it from the renderer, so its contents are
    /// only as fresh as the last GetPropertyBlock call.
    /// </summary>
    private readonly PropertyBlock block = new();
    private readonly EnemyHitEffect flash;
    private readonly SpriteRenderer sprite;
    private int flashes;
    /// <summary>
    /// The state at the previous sample, kept so that a flash lasting many frames counts once.
    /// </summary>
    private bool lit;

    public EnemyHitEffectTests()
    {
        TestScene.Hero(host.World, new Vector3(-50f, 0f, 0f));
        Enemy unit = TestScene.Enemy(host.World, Vector3.Zero);
        flash = unit.GetComponent<EnemyHitEffect>()!;
        sprite = unit.GetComponent<SpriteRenderer>()!;
    }

    public void Dispose() => host.Dispose();

    private float Effect
    {
        get
        {
            sprite.GetPropertyBlock(block);
            return block.GetFloat("_HitEffect");
        }
    }

    private void Watch(float seconds)
    {
        // The end is pulled in by a tenth of a frame, so rounding in the summed time cannot add an
        // extra frame.
        float end = Time.GameTime + seconds - 0.001f;
        while (Time.GameTime < end)
        {
            host.StepFrames(1);
            Observe();
        }
    }

    private void Hit()
    {
        flash.showHitEffect();
        Observe();
    }

    private void Observe()
    {
        bool now = Effect == 1f;
        if (now && !lit)
        {
            flashes++;
        }

        lit = now;
    }

    [Fact]
    public void A_flash_lights_the_hit_colour_for_a_tenth_of_a_second()
    {
        Hit();
        sprite.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_HitEffect"));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), block.GetColor("_HitColor"));

        Watch(0.09f);
        Assert.Equal(1f, Effect);
        Watch(0.03f);
        Assert.Equal(0f, Effect);
        // At about 0.12 s the light is out but the cooldown still runs, so IsHitActive outlasts
        // the visible effect.
        Assert.True(flash.IsHitActive);
        Watch(0.2f);
        Assert.False(flash.IsHitActive);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.29f, 1)]
    [InlineData(0.35f, 2)]
    public void Hits_during_a_flash_or_its_cooldown_neither_restart_nor_extend_it(float gap, int expected)
    {
        Hit();
        Watch(gap);
        // At 0.29 s the second hit is still refused, while at 0.35 s the cooldown is over and it
        // starts a second flash.
        Hit();
        Watch(0.5f);

        Assert.Equal(expected, flashes);
    }

    [Fact]
    public void Disabling_the_effect_mid_flash_clears_it()
    {
        Hit();
        flash.Enabled = false;

        Assert.Equal(0f, Effect);
        Assert.False(flash.IsHitActive);
        // The next hit lights at once after enabling, so disabling must end the cooldown as well
        // as the light.
        flash.Enabled = true;
        Hit();
        Assert.Equal(1f, Effect);
    }

    [Fact]
    public void An_enemy_hit_flashes_through_its_effect()
    {
        Enemy unit = flash.GetComponent<Enemy>()!;
        unit.TakeDamage(1f);
        Assert.Equal(1f, Effect);
    }
}
