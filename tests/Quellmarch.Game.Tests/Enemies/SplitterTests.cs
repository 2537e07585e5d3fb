/*
 * Checks what a splitter leaves behind when it dies, and the fixed stats and reach of the small
 * slime. Tests spawn units straight from templates, change their stats, then kill, remove or step
 * them. The copies appear during the killing call itself, so they can be read without a frame
 * passing, while the dying unit stays in the world for its fade. The hero waits at (0, -30), far
 * from the splitting units, and only the strike test brings a slime near it.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>The shipped splitter with its mini copies, and the small slime's fixed stats and strike.</summary>
public sealed class SplitterTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the random scatter of the copies the same on each run.
    /// </summary>
    private readonly HeadlessHost host = GameHost.Boot(seed: 3);
    private readonly Player hero;

    public SplitterTests()
    {
        host.FrameDelta = 1f / 64f;
        hero = TestScene.Hero(host.World, new Vector3(0f, -30f, 0f), p =>
        {
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
            p.criticalHitRate = 0f;
        });
    }

    public void Dispose() => host.Dispose();

    private static Template Load(string name) => Resources.Load<Template>("Prefabs/Enemies/" + name)!;

    private Enemy Spawn(Template template, Vector3 position) =>
        EngineObject.Instantiate(template, position, Quaternion.Identity)!.GetComponent<Enemy>()!;

    /// <summary>
    /// Picks the copies out by template name, so the dying splitter, still fading, is not counted.
    /// </summary>
    private Enemy[] Minis => host.World.FindObjectsOfType<Enemy>().Where(e => e.Name == "SplitterMini").ToArray();

    [Fact]
    public void A_dying_host_leaves_two_smaller_copies_with_half_its_grown_health_and_attack_and_two_thirds_its_speed()
    {
        Enemy host2 = Spawn(Load("Splitter"), new Vector3(4f, 2f, 0f));
        host2.health = 100f;
        host2.attackDamage = 20f;
        host2.moveSpeed = 3f;
        // Growth doubles health to 200 and attack to 40, so the halves are 100 and 20; the speed
        // of 3 is not grown, and two thirds of it is 2.
        host2.ApplyGrowth(2f, 2f);
        host2.Transform.LocalScale = new Vector3(-2f, 2f, 1f);

        host2.TakeDamage(1000f);

        Enemy[] copies = Minis;
        Assert.Equal(2, copies.Length);
        foreach (Enemy copy in copies)
        {
            // The copy reads 1.2 on each axis although its parent had a negative X and a Z of 1,
            // so neither its facing nor its depth scale is carried over.
            Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), copy.Transform.LocalScale);
            Assert.Equal((100f, 2f, 20f), (copy.health, copy.moveSpeed, copy.attackDamage));

            // The copy keeps the current health its template gave it until a hit clamps it.
            Assert.Equal(Load("SplitterMini").GetComponent<Enemy>()!.health, copy.curhealth);
            Vector3 at = copy.Transform.Position;
            Assert.Equal(2f, at.Y);
            // The scatter lies in the X and Z plane within half a unit of the parent, with Y
            // unchanged; the small extra allows for float rounding.
            Assert.True(new Vector2(at.X - 4f, at.Z).Length() <= 0.5f + 1e-5f, "scatter " + at);
            Assert.Null(copy.GetComponent<EnemySplitter>());
        }

        Assert.NotEqual(copies[0].Transform.Position, copies[1].Transform.Position);
    }

    [Fact]
    public void A_copy_that_carries_a_splitter_of_its_own_loses_it_and_never_splits_again()
    {
        // A designer may make the copies from the splitting unit itself.
        Template selfSplitting = Load("Splitter");
        // The template now names itself as its own copy, so without removal of the splitter each
        // death would produce two more splitters.
        selfSplitting.GetComponent<EnemySplitter>()!.miniEnemyPrefab = selfSplitting;
        Enemy first = Spawn(selfSplitting, new Vector3(4f, 2f, 0f));

        first.Die();
        host.StepFrames(1);
        // The first unit is still fading and is left out by reference, since its name would not
        // tell it from its copies.
        Enemy[] copies = host.World.FindObjectsOfType<Enemy>().Where(e => e != first).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.Null(c.GetComponent<EnemySplitter>()));

        foreach (Enemy copy in copies)
        {
            copy.Die();
        }

        // One second outlasts the fades, so an empty world shows that the copies' deaths spawned
        // nothing.
        host.Step(1f);
        Assert.Empty(host.World.FindObjectsOfType<Enemy>());
        // The template object was changed in place, so its link is set back for later loads that
        // may return the same object.
        selfSplitting.GetComponent<EnemySplitter>()!.miniEnemyPrefab = Load("SplitterMini");
    }

    [Fact]
    public void A_host_removed_without_dying_leaves_nothing()
    {
        Enemy unit = Spawn(Load("Splitter"), new Vector3(4f, 2f, 0f));
        host.StepFrames(1);

        // Removal without Die skips the death path, and the frame after it lets the destruction
        // take effect.
        EngineObject.Destroy(unit.SceneObject);
        host.StepFrames(1);

        Assert.Empty(Minis);
    }

    [Fact]
    public void A_small_slime_keeps_its_fixed_stats_whatever_the_template_or_growth_gave_it()
    {
        Enemy slime = Spawn(Load("Slime"), new Vector3(10f, 0f, 0f));
        // Fivefold growth is applied before the first frame, and that frame must put the fixed
        // values back.
        slime.ApplyGrowth(5f, 5f);

        host.StepFrames(1);

        Assert.Equal((30f, 30f, 3f, 5f, true), (slime.health, slime.curhealth, slime.moveSpeed, slime.attackDamage, slime.canMove));
    }

    [Fact]
    public void A_small_slime_strikes_within_reach_once_a_second_without_touching()
    {
        Enemy slime = Spawn(Load("Slime"), new Vector3(0f, -28.6f, 0f));
        slime.Transform.Position = hero.Transform.Position + new Vector3(1.45f, 0f, 0f);
        host.StepFrames(1);
        // Stopped only after the first strike, so the slime keeps its distance while the one
        // second interval is measured.
        slime.canMove = false;
        Assert.Equal(hero.MaxHealth - 5f, hero.Health);

        host.Step(0.9f);
        Assert.Equal(hero.MaxHealth - 5f, hero.Health);
        host.Step(0.15f);
        Assert.Equal(hero.MaxHealth - 10f, hero.Health);

        // At 1.6 units the hero is out of reach, so two seconds, enough for two strikes, cost
        // nothing.
        slime.Transform.Position = hero.Transform.Position + new Vector3(1.6f, 0f, 0f);
        host.Step(2f);
        Assert.Equal(hero.MaxHealth - 10f, hero.Health);
    }
}
