/*
 * Exercises the bomber template in two ways: some tests call Explode directly to measure the
 * blast, others let a touch light the fuse and step through it. Hero and Bomber set up both sides,
 * and Bomber keeps the unit still so that distances stay as placed. HasExploded turns true when
 * the fuse is lit, not when the blast comes, so the tests read damage, death, sound and effect
 * separately. The fuse lasts about a second, and the step lengths are fitted around it.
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

/// <summary>The shipped bomber: a fuse lit by the hero's touch, a blast that falls off with distance, a death.</summary>
public sealed class ExplodingEnemyTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();

    public ExplodingEnemyTests() => host.FrameDelta = 1f / 64f;

    public void Dispose() => host.Dispose();

    private Player Hero(Vector3 position) =>
        TestScene.Hero(host.World, position, p =>
        {
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
        });

    private ExplodingEnemy Bomber(Vector3 position = default, Action<ExplodingEnemy>? configure = null)
    {
        SceneObject unit = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemies/Bomber"), position, Quaternion.Identity)!;
        unit.GetComponent<Enemy>()!.canMove = false;
        ExplodingEnemy bomber = unit.GetComponent<ExplodingEnemy>()!;
        // Runs before the first frame, so the test's values are in place when the unit starts to
        // update.
        configure?.Invoke(bomber);
        return bomber;
    }

    /// <summary>
    /// The loss is damage x (1 - distance / radius), rounded. For 50 and radius 4, a distance of 1
    /// gives 37.5, which becomes 38, and 3 gives 12.5, which becomes 12. At 3.999 it is about 0.01
    /// and rounds to 0, yet 1 is lost.
    /// </summary>
    [Theory]
    [InlineData(3f, 50, 0f, 50f)]
    [InlineData(3f, 50, 1.5f, 25f)]
    [InlineData(3f, 50, 2.7f, 5f)]
    [InlineData(4f, 50, 1f, 38f)]
    [InlineData(4f, 50, 3f, 12f)]
    [InlineData(4f, 50, 3.999f, 1f)]
    public void The_blast_falls_off_with_planar_distance_and_rounds_halves_to_even(float radius, int damage, float distance, float lost)
    {
        // The depth does not count; the hero's own floor of 1 decides a blast that rounds to 0.
        Player hero = Hero(new Vector3(distance, 0f, 7f));
        ExplodingEnemy bomber = Bomber(configure: b =>
        {
            b.explosionRadius = radius;
            b.explosionDamage = damage;
        });
        host.StepFrames(1);
        // Read after the frame and right before the call, so only what Explode takes is measured.
        float before = hero.Health;

        bomber.Explode();

        Assert.Equal(before - lost, hero.Health);
    }

    [Fact]
    public void The_hero_outside_the_blast_is_not_hurt()
    {
        Player hero = Hero(new Vector3(3.6f, 0f, 0f));
        ExplodingEnemy bomber = Bomber();
        host.StepFrames(1);

        bomber.Explode();

        Assert.Equal(hero.MaxHealth, hero.Health);
    }

    [Fact]
    public void The_hero_lights_the_fuse_the_unit_stands_and_a_second_later_it_blasts_with_effect_and_sound_and_dies()
    {
        Player hero = Hero(new Vector3(4f, 0f, 0f));
        ExplodingEnemy bomber = Bomber(configure: b => b.explosionDamage = 40);
        Enemy enemy = bomber.GetComponent<Enemy>()!;
        enemy.canMove = true;
        // Movement is allowed but the speed is zero: the unit stays in place, and the test can
        // still see the fuse turn canMove off.
        enemy.moveSpeed = 0f;
        host.StepFrames(2);
        Assert.False(bomber.HasExploded);

        hero.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step(0.1f);
        // The flag is already set here although the blast is most of a second away.
        Assert.True(bomber.HasExploded);
        Assert.False(enemy.canMove);
        Assert.True(enemy.animator!.GetBool("IsFusing"));

        // Stepping out and back in during the fuse changes nothing.
        hero.Transform.Position = new Vector3(6f, 0f, 0f);
        host.Step(0.2f);
        hero.Transform.Position = new Vector3(1f, 0f, 0f);
        // The steps since the touch now add up to 0.9 s, just short of the fuse's end; the
        // following 0.15 s crosses it. Had the second entry relit the fuse, the blast would come
        // too late for the checks below.
        host.Step(0.6f);
        Assert.Equal(hero.MaxHealth, hero.Health);
        Assert.False(enemy.isDead);

        host.Step(0.15f);
        // At distance 1 with a radius of 3, 40 x 2/3 is about 26.7, which rounds to 27.
        Assert.Equal(hero.MaxHealth - 27f, hero.Health);
        Assert.True(enemy.isDead);
        Assert.False(bomber.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.Contains("explosion", host.Sounds!.Played);
        Assert.NotNull(host.World.Find("Explosion"));

        host.Step(1.1f);
        Assert.Null(host.World.Find("Explosion"));
    }

    [Fact]
    public void An_untagged_object_does_not_light_the_fuse()
    {
        // The crate shares the hero's layer and sits at the distance where the hero lit the fuse,
        // so only the missing tag sets it apart.
        var crate = new SceneObject("Crate") { LayerName = "player" };
        crate.Transform.Position = new Vector3(1f, 0f, 0f);
        crate.AddComponent<CircleCollider2D>();
        host.World.Spawn(crate);
        ExplodingEnemy bomber = Bomber();

        host.Step(0.2f);

        Assert.False(bomber.HasExploded);
    }

    [Fact]
    public void A_bomber_killed_early_in_its_fuse_is_gone_before_the_blast()
    {
        Player hero = Hero(new Vector3(1f, 0f, 0f));
        ExplodingEnemy bomber = Bomber();
        host.Step(0.1f);
        Assert.True(bomber.HasExploded);

        bomber.GetComponent<Enemy>()!.Die();
        // This runs well past the end of the fuse, so a blast that outlived the unit would show up
        // as lost health or a played sound.
        host.Step(1.5f);

        Assert.True(bomber.IsDestroyed);
        Assert.Equal(hero.MaxHealth, hero.Health);
        Assert.DoesNotContain("explosion", host.Sounds!.Played);
    }
}
