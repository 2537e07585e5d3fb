/*
 * Fires the Bullet and EnemyBullet templates in a headless host and checks their flight, hits and
 * end. A test places a hero, shoots a template from the origin, sets the shot's fields before a
 * frame has run, advances the host by a stretch of time, then reads the hero's health and whether
 * the shot is destroyed. xUnit builds a new instance for each test case, so no host, hero or shot
 * carries over. The distances and times lean on the template values that the first test pins:
 * speeds 8 and 5, damage 10.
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

/// <summary>The two straight projectiles of the bosses, shot from their shipped templates.</summary>
public sealed class BulletTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();

    /// <summary>
    /// A 64th of a second is exact in binary, so half a second is 32 whole frames and the sums
    /// below do not drift.
    /// </summary>
    public BulletTests() => host.FrameDelta = 1f / 64f;

    public void Dispose() => host.Dispose();

    private Player Hero(Vector3 position = default) =>
        TestScene.Hero(host.World, position, p =>
        {
            // Regeneration is put off far beyond the few seconds a test runs, so lost health stays
            // lost. Without invincibility time a second hit shows in the health instead of being
            // swallowed.
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
        });

    private SceneObject Shoot(string template, Vector3 from) =>
        EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Projectiles/" + template), from, Quaternion.Identity)!;

    /// <summary>A solid shape on <paramref name="layer"/> with no hero on it.</summary>
    private SceneObject Block(string layer, Vector3 position, float radius = 0.5f)
    {
        // Layer, shape and body are in place before Spawn, so the block enters the world complete.
        var obj = new SceneObject("Block " + layer) { LayerName = layer };
        obj.Transform.Position = position;
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        obj.AddComponent<Body2D>().BodyType = BodyType.Static;
        host.World.Spawn(obj);
        return obj;
    }

    [Fact]
    public void The_templates_are_triggers_with_the_defaults_of_their_kind()
    {
        foreach (string name in new[] { "Bullet", "EnemyBullet" })
        {
            Template template = Resources.Load<Template>("Prefabs/Projectiles/" + name)!;
            Assert.True(template.Root.GetComponent<CircleCollider2D>()!.IsTrigger, name);
            Assert.NotNull(template.Root.GetComponent<Engine.Rendering.SpriteRenderer>()!.sprite);
        }

        Bullet bullet = Resources.Load<Template>("Prefabs/Projectiles/Bullet")!.GetComponent<Bullet>()!;
        Assert.Equal((10f, 8f, 5f), (bullet.damage, bullet.speed, bullet.lifetime));
        EnemyBullet enemyBullet = Resources.Load<Template>("Prefabs/Projectiles/EnemyBullet")!.GetComponent<EnemyBullet>()!;
        Assert.Equal((10f, true, 5f), (enemyBullet.damage, enemyBullet.destroyOnHit, enemyBullet.speed));
    }

    [Fact]
    public void A_bullet_flies_its_direction_and_ends_itself_when_its_lifetime_is_over()
    {
        // The hero stands 20 units off the path, so no hit on him can end the shot before its
        // lifetime does.
        Hero(new Vector3(0f, -20f, 0f));
        SceneObject shot = Shoot("Bullet", Vector3.Zero);
        Bullet bullet = shot.GetComponent<Bullet>()!;
        // 0.6 and 0.8 give a direction of length one, so speed 8 over half a second makes 4 units:
        // 2.4 along x and 3.2 along y.
        bullet.direction = new Vector3(0.6f, 0.8f, 0f);
        bullet.lifetime = 1f;

        host.Step(0.5f);
        Assert.Equal(0.5f * 8f * 0.6f, shot.Transform.Position.X, 1);
        Assert.Equal(0.5f * 8f * 0.8f, shot.Transform.Position.Y, 1);

        host.Step(0.6f);
        Assert.True(shot.IsDestroyed);
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("EnemyBullet")]
    public void A_hit_on_the_hero_hurts_once_by_the_damage_and_ends_the_shot(string template)
    {
        // Within the second stepped, speeds of 8 and 5 both carry the shot past x = 2. The damage
        // of 12 differs from the templates' 10, so the result proves that the value set on the
        // copy counts.
        Player hero = Hero(new Vector3(2f, 0f, 0f));
        SceneObject shot = Shoot(template, Vector3.Zero);
        if (template == "Bullet")
        {
            shot.GetComponent<Bullet>()!.direction = Vector3.UnitX;
            shot.GetComponent<Bullet>()!.damage = 12f;
        }
        else
        {
            shot.GetComponent<EnemyBullet>()!.direction = Vector2.UnitX;
            shot.GetComponent<EnemyBullet>()!.damage = 12f;
        }

        host.Step(1f);

        Assert.Equal(hero.MaxHealth - 12f, hero.Health);
        Assert.True(shot.IsDestroyed);
    }

    [Theory]
    [InlineData("Bullet", "enemy", false)]
    [InlineData("Bullet", "Default", false)]
    [InlineData("Bullet", "wall", false)]
    [InlineData("Bullet", "player", true)]
    [InlineData("EnemyBullet", "enemy", false)]
    [InlineData("EnemyBullet", "wall", true)]
    [InlineData("EnemyBullet", "player", true)]
    public void Other_layers_are_flown_through_and_a_heroless_player_object_ends_the_shot_unhurt(string template, string layer, bool ends)
    {
        Player hero = Hero(new Vector3(0f, -20f, 0f));
        Block(layer, new Vector3(1.5f, 0f, 0f));
        SceneObject shot = Shoot(template, Vector3.Zero);
        // A shot carries one of the two components; the null-conditional assignment skips the one
        // it lacks.
        shot.GetComponent<Bullet>()?.direction = Vector3.UnitX;
        shot.GetComponent<EnemyBullet>()?.direction = Vector2.UnitX;

        // Half a second is enough for 4 or 2.5 units, beyond the block's far edge at x = 2, and
        // the Bullet's lifetime of 5 seconds is far off, so contact with the block decides the
        // result.
        host.Step(0.5f);

        Assert.Equal(ends, shot.IsDestroyed);
        Assert.Equal(hero.MaxHealth, hero.Health);
    }

    [Fact]
    public void An_enemy_bullet_that_stays_passes_through_the_hero_hurting_on_each_new_contact()
    {
        Player hero = Hero(new Vector3(1.5f, 0f, 0f));
        SceneObject shot = Shoot("EnemyBullet", Vector3.Zero);
        EnemyBullet bullet = shot.GetComponent<EnemyBullet>()!;
        bullet.destroyOnHit = false;
        bullet.direction = Vector2.UnitX;

        // At speed 5 the shot gets to x = 4, right through the hero at 1.5. Their overlap lasts
        // several frames yet costs 10 once, because the start of a contact hurts and not its
        // duration.
        host.Step(0.8f);
        Assert.False(shot.IsDestroyed);
        Assert.Equal(hero.MaxHealth - 10f, hero.Health);

        // It has passed; turned back, it meets the hero again.
        host.Step(0.4f);
        bullet.direction = -Vector2.UnitX;
        // Turned at about x = 6, the shot is back near x = 2 after 0.8 seconds, close enough to
        // touch the hero again and bring the loss to 20.
        host.Step(0.8f);
        Assert.Equal(hero.MaxHealth - 20f, hero.Health);
        Assert.False(shot.IsDestroyed);
    }

    [Fact]
    public void A_bullet_pushed_by_its_body_alone_keeps_its_direction_at_zero_and_still_hits()
    {
        Player hero = Hero(new Vector3(2f, 0f, 0f));
        SceneObject shot = Shoot("EnemyBullet", Vector3.Zero);
        // Only the body moves this shot. If the zero direction were written over the body's
        // velocity, the shot would stand still and never reach the hero.
        shot.GetComponent<Body2D>()!.Velocity = new Vector2(5f, 0f);

        host.Step(1f);

        Assert.Equal(hero.MaxHealth - 10f, hero.Health);
        Assert.True(shot.IsDestroyed);
    }
}
