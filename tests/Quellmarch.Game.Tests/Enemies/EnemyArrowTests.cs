/*
 * Fires real arrow templates at a hero standing at the origin and steps a headless host frame by
 * frame to watch the effects. The constructor builds the host and hero that each test shares with
 * Shoot, which places an arrow on the positive x side, aims it left at speed 10 and sets its
 * damage. Tests then step past the landing and read health, move speed and whether the arrow is
 * destroyed. The step lengths are chosen around the landing at about 0.25 s and the two-second
 * slow, so changing speed, distance or duration means recalculating them.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>The shipped enemy arrows against a hero of speed 6; a shot lands about a quarter second after it is fired.</summary>
public sealed class EnemyArrowTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();
    private readonly Player hero;

    public EnemyArrowTests()
    {
        // A frame of 1/64 s is exact in binary floating point, so summing frames adds no rounding
        // drift.
        host.FrameDelta = 1f / 64f;
        hero = TestScene.Hero(host.World, Vector3.Zero, p =>
        {
            // The long regeneration interval and zero invincibility leave arrow damage as the only
            // change to health, even for hits close together.
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
            p.moveSpeed = 6f;
        });
    }

    public void Dispose() => host.Dispose();

    private SceneObject Shoot(string template = "EnemyArrowSlow", float damage = 7f, float from = 2.5f)
    {
        SceneObject shot = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Projectiles/" + template), new Vector3(from, 0f, 0f), Quaternion.Identity)!;
        EnemyArrow arrow = shot.GetComponent<EnemyArrow>()!;
        arrow.direction = -Vector2.UnitX;
        arrow.speed = 10f;
        arrow.SetDamage(damage);
        return shot;
    }

    [Fact]
    public void A_hit_hurts_by_the_arrows_damage_tells_its_listeners_and_ends_the_arrow()
    {
        // The plain template is used here, so the speed must still be 6 at the end; Shoot's
        // default template slows.
        SceneObject shot = Shoot("EnemyArrow");
        var hits = new List<Transform>();
        shot.GetComponent<EnemyArrow>()!.OnHitEnemy += hits.Add;

        host.Step(0.5f);

        Assert.Equal(hero.MaxHealth - 7f, hero.Health);
        Assert.Equal([hero.Transform], hits);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(6f, hero.moveSpeed);
    }

    [Fact]
    public void A_slowing_arrow_halves_the_speed_for_two_seconds_after_the_arrow_is_gone()
    {
        SceneObject shot = Shoot();
        host.Step(0.3f);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(3f, hero.moveSpeed);

        // The slow starts at about 0.25 s and ends near 2.25 s. This step reaches 2.1 s, still
        // slowed, and the next reaches 2.3 s, just past the end.
        host.Step(1.8f);
        Assert.Equal(3f, hero.moveSpeed);
        host.Step(0.2f);
        Assert.Equal(6f, hero.moveSpeed);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Overlapping_slows_stack_and_the_speed_before_the_first_comes_back_when_the_last_ends(float gap, bool secondEndsFirst)
    {
        Shoot();
        host.Step(0.3f);
        Assert.Equal(3f, hero.moveSpeed);
        host.Step(gap);
        SceneObject second = Shoot();
        if (secondEndsFirst)
        {
            // Set while the arrow is still in flight, so the shorter slow applies when it lands.
            second.GetComponent<EnemyArrow>()!.slowDuration = 0.5f;
        }

        host.Step(0.3f);
        Assert.Equal(1.5f, hero.moveSpeed);

        // With a gap of 1 and a short second slow, this stops at about 2.1 s: the second has ended
        // near 2.05 s and the first runs to 2.25 s. Otherwise it stops near 2.35 s, after the
        // first and before the second. Either way one slow remains, so the speed is half of 6.
        host.Step(secondEndsFirst ? 0.5f : 2f - gap - 0.25f);
        Assert.Equal(3f, hero.moveSpeed);
        host.Step(3f);
        Assert.Equal(6f, hero.moveSpeed);
    }

    [Fact]
    public void Speed_changed_by_something_else_during_a_slow_is_kept_when_the_slow_ends()
    {
        Shoot();
        host.Step(0.3f);

        // A slowing trail takes its 0.1 off and later gives it back, with the arrow's slow ending in between.
        hero.ModifyMoveSpeed(-0.1f);
        Assert.Equal(2.9f, hero.moveSpeed, 4);
        host.Step(2f);
        // The result is 2.9 + 3 = 5.9. Doubling the current speed would give 5.8, and restoring a
        // saved speed would give 6 and lose the trail's change.
        Assert.Equal(5.9f, hero.moveSpeed, 4);
        hero.ModifyMoveSpeed(0.1f);
        Assert.Equal(6f, hero.moveSpeed, 4);
    }

    [Theory]
    [InlineData("enemy", false)]
    [InlineData("wall", false)]
    [InlineData("Default", false)]
    [InlineData("player", true)]
    public void Only_the_player_layer_stops_an_arrow_and_one_there_without_a_hero_is_not_hurt_or_slowed(string layer, bool stops)
    {
        var block = new SceneObject("Block") { LayerName = layer };
        block.Transform.Position = new Vector3(4f, 0f, 0f);
        block.AddComponent<CircleCollider2D>().Radius = 0.5f;
        host.World.Spawn(block);
        // The arrow covers 2 units in 0.2 s, from 5.5 to 3.5. That takes it past the block's near
        // edge at 4.5 but nowhere near the hero at 0.
        SceneObject shot = Shoot(from: 5.5f);
        var hits = 0;
        shot.GetComponent<EnemyArrow>()!.OnHitEnemy += _ => hits++;

        host.Step(0.2f);

        Assert.Equal(stops, shot.IsDestroyed);
        Assert.Equal(0, hits);
        Assert.Equal(6f, hero.moveSpeed);
    }
}
