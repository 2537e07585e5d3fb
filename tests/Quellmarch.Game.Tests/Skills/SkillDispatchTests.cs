/*
 * Checks how SkillData.ExecuteSkill finds and runs the executor of a skill. The tests place a hero
 * and an enemy in a headless world, build definitions by hand around a Template, and cast them
 * directly. CountingExecutor stands in the template and records the calls it gets, so a test can
 * tell from its counters which object was run. The second test covers definitions that have
 * nothing to run.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Skills;

public sealed class SkillDispatchTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Counts its casts the way the executors keep their counters: on the template's own component.</summary>
    private sealed class CountingExecutor : Behaviour, ISkillExecutor
    {
        public int casts;
        public readonly List<SkillData> definitions = [];

        public void Init(Transform caster, Transform target, Player player, SkillData skillData)
        {
            // Both fields live on this instance, so they would stay at 0 and empty if a cast ran a
            // copy instead.
            casts++;
            definitions.Add(skillData);
        }
    }

    [Fact]
    public void A_cast_runs_the_executor_on_the_template_itself_shared_by_every_definition_using_it()
    {
        Player hero = TestScene.Hero(host.World);
        Enemy enemy = TestScene.Enemy(host.World, new Vector3(3f, 0f, 0f));
        var root = new SceneObject("Sword effect");
        CountingExecutor executor = root.AddComponent<CountingExecutor>();
        var template = new Template(root);
        SkillData sword = TestScene.Skill("sword", 0.3f, template);
        SkillData generative = TestScene.Skill("sword2", 0.3f, template);
        generative.skillType = SkillType.Generative;

        sword.ExecuteSkill(hero.Transform, enemy.Transform, hero);
        generative.ExecuteSkill(hero.Transform, enemy.Transform, hero);

        Assert.Equal(2, executor.casts);
        Assert.Equal([sword, generative], executor.definitions);
        // The root was never spawned, so finding no such component in the world shows that the
        // casts spawned no copy either.
        Assert.Null(host.World.FindObjectOfType<CountingExecutor>());
    }

    [Fact]
    public void A_definition_without_a_template_or_without_an_executor_does_nothing_and_says_nothing()
    {
        Player hero = TestScene.Hero(host.World);
        Enemy enemy = TestScene.Enemy(host.World, new Vector3(3f, 0f, 0f));
        // Taken after the hero and enemy exist, so entries logged by the setup don't count.
        int logged = host.LogEntries.Count;

        TestScene.Skill("none", 1f).ExecuteSkill(hero.Transform, enemy.Transform, hero);
        TestScene.Skill("bare", 1f, new Template(new SceneObject("Bare effect"))).ExecuteSkill(hero.Transform, enemy.Transform, hero);

        Assert.Equal(logged, host.LogEntries.Count);
    }
}
