/*
 * Tests how the hero picks a target, shoots arrows and triggers skills on a hit, by running a
 * headless world frame by frame. Each test builds a hero through Archer and enemies through
 * Target, steps the host for a chosen time, then reads health, arrow counts or recorded casts. The
 * times and distances belong together: arrows fly 10 units a second and an ordinary hit takes 10
 * of an enemy's 100 health, so changing a speed, position or step can let an extra shot land or
 * stop one from arriving.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Hero;

public sealed class ArrowTests : IDisposable
{
    /// <summary>
    /// 1/64 has an exact binary form, so adding up frames brings no rounding error; half a second
    /// is 32 frames.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 1f / 64f };

    public void Dispose() => host.Dispose();

    /// <summary>An executor that only writes down each cast it is handed.</summary>
    private sealed class RecordingExecutor : Behaviour, ISkillExecutor
    {
        /// <summary>
        /// Tests read this list from the executor they put in the template, so it must stay the
        /// same list that a cast writes to; a separate list for each copy would leave this one
        /// empty.
        /// </summary>
        public readonly List<(Transform Caster, Transform Target, Player Player, SkillData Skill, bool TargetDead)> casts = [];

        /// <summary>
        /// Whether the enemy is dead is noted at the moment of the cast, as reading it after the
        /// test's steps could give a later state.
        /// </summary>
        public void Init(Transform caster, Transform target, Player player, SkillData skillData) =>
            casts.Add((caster, target, player, skillData, target.SceneObject.GetComponent<Enemy>()!.isDead));
    }

    /// <summary>
    /// The default speed sets the timing of the tests below: an arrow needs about 0.1 s for each
    /// unit.
    /// </summary>
    private static Template ArrowTemplate(float speed = 10f)
    {
        var root = new SceneObject("Arrow");
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        root.AddComponent<Arrow>().speed = speed;
        return new Template(root);
    }

    /// <summary>
    /// Critical hits are off so that a hit's damage is fixed. The test's own configure runs last
    /// and can override these defaults, even with a null template.
    /// </summary>
    private Player Archer(Action<Player>? configure = null) =>
        TestScene.Hero(host.World, configure: p =>
        {
            p.arrowPrefab = ArrowTemplate();
            p.criticalHitRate = 0f;
            configure?.Invoke(p);
        });

    private Enemy Target(float x, float y, Action<Enemy>? configure = null) =>
        TestScene.Enemy(host.World, new Vector3(x, y, 0f), configure);

    private int ArrowsInFlight => host.World.FindObjectsOfType<Arrow>().Length;

    /// <summary>
    /// The dead enemy at distance 1 would win if it weren't skipped. The two ties both lie 3 units
    /// from the origin, and swapping them in the list swaps the result. The crate at 3.5 beats the
    /// enemy at 4, which shows that a collider without an Enemy counts as a target.
    /// </summary>
    [Fact]
    public void The_nearest_living_enemy_is_chosen_and_a_tie_goes_to_the_one_listed_first()
    {
        Player hero = Archer(p => p.attackSpeed = 0.001f);
        Enemy deadNear = Target(1f, 0f);
        deadNear.isDead = true;
        Enemy tieA = Target(0f, 3f);
        Enemy tieB = Target(-3f, 0f);
        Enemy far = Target(4f, 0f);
        SceneObject plain = SceneObject.Create("Crate");
        plain.Transform.Position = new Vector3(3.5f, 0f, 0f);
        Collider2D crate = plain.AddComponent<CircleCollider2D>();
        Collider2D C(Enemy e) => e.GetComponent<Collider2D>()!;

        Assert.Same(tieA.Transform, hero.GetNearestEnemy([C(deadNear), C(far), C(tieA), C(tieB)]));
        Assert.Same(tieB.Transform, hero.GetNearestEnemy([C(tieB), C(tieA), C(far)]));
        Assert.Same(crate.Transform, hero.GetNearestEnemy([C(far), crate, C(deadNear)]));
        Assert.Null(hero.GetNearestEnemy([C(deadNear)]));
        Assert.Null(hero.GetNearestEnemy([]));
    }

    /// <summary>
    /// The deep enemy is 1 unit away in the plane but about 50 in space, while the flat one is at
    /// 1.5, so counting Z would turn the result around. The flat one is listed first so that list
    /// order can't help.
    /// </summary>
    [Fact]
    public void Distance_is_measured_in_the_plane_only()
    {
        Player hero = Archer(p => p.attackSpeed = 0.001f);
        Enemy deep = Target(1f, 0f);
        deep.Transform.Position = new Vector3(1f, 0f, 50f);
        Enemy flat = Target(0f, 1.5f);

        Assert.Same(deep.Transform, hero.GetNearestEnemy([flat.GetComponent<Collider2D>()!, deep.GetComponent<Collider2D>()!]));
    }

    /// <summary>
    /// From the muzzle at (0, 1) the enemy at (3, 1) lies straight along X, so Up is (1, 0). Aimed
    /// from the origin it would be about (0.95, 0.32).
    /// </summary>
    [Fact]
    public void The_first_shot_leaves_on_the_first_frame_aimed_at_the_nearest_enemy_from_the_spawn_point()
    {
        SceneObject muzzle = SceneObject.Create("Muzzle");
        muzzle.Transform.Position = new Vector3(0f, 1f, 0f);
        Player hero = Archer(p => p.arrowSpawnPoint = muzzle.Transform);
        Enemy enemy = Target(3f, 1f);

        host.StepFrames(1);

        Arrow arrow = Assert.Single(host.World.FindObjectsOfType<Arrow>());
        Assert.Same(enemy.Transform, arrow.Target);
        Assert.Equal(1f, arrow.Transform.Position.Y, 4);
        Vector3 up = arrow.Transform.Up;
        Assert.Equal(1f, up.X, 4);
        Assert.Equal(0f, up.Y, 4);
        Assert.Equal(0f, hero.AttackTimer);
    }

    /// <summary>
    /// The failed attempt on the first frame uses up the interval too: the enemy is in range right
    /// after it, yet no arrow has left 0.9 s later, and one has by 1.05 s.
    /// </summary>
    [Fact]
    public void With_nobody_in_range_the_next_attempt_comes_one_interval_later()
    {
        Archer(p => p.attackRange = 2f);
        Enemy enemy = Target(6f, 0f);
        host.StepFrames(1);
        enemy.Transform.Position = new Vector3(1.5f, 0f, 0f);

        host.Step(0.9f);
        Assert.Equal(0, ArrowsInFlight);
        host.Step(0.15f);
        Assert.Equal(1, ArrowsInFlight);
    }

    /// <summary>
    /// The attack is raised while the arrow is in flight, so a loss of exactly 10 shows the damage
    /// was fixed at launch. Half a second is enough for 3 units and too short for a second shot.
    /// </summary>
    [Fact]
    public void An_arrow_keeps_the_damage_it_was_launched_with_and_ends_on_the_hit()
    {
        Player hero = Archer();
        Enemy enemy = Target(3f, 0f);
        host.StepFrames(1);
        hero.ModifyBaseAttack(40f);

        host.Step(0.5f);

        Assert.Equal(90f, enemy.curhealth);
        Assert.Equal(0, ArrowsInFlight);
    }

    /// <summary>
    /// With 15 health the first hit leaves 5 and the second kills. At attackSpeed 2 the second shot
    /// leaves about 0.5 s after the first, so one hit falls within 0.4 s and the other before 0.9
    /// s.
    /// </summary>
    [Fact]
    public void Every_hit_plays_the_enemy_sound_fatal_or_not()
    {
        Archer(p => p.attackSpeed = 2f);
        Enemy enemy = Target(2f, 0f, e => e.health = 15f);

        host.Step(0.4f);
        Assert.Equal(1, host.Sounds!.PlayCount("EnemyDie"));
        Assert.False(enemy.isDead);

        host.Step(0.5f);
        Assert.Equal(2, host.Sounds.PlayCount("EnemyDie"));
        Assert.True(enemy.isDead);
        Assert.Equal(["EnemyDie", "EnemyDie"], host.Sounds.Played);
    }

    /// <summary>
    /// The runner jumps beyond the range of 4 after the launch. In 0.95 s the arrow can fly 9.5
    /// units, enough to reach it at 8.
    /// </summary>
    [Fact]
    public void An_enemy_that_leaves_the_range_is_still_pursued()
    {
        Archer(p => p.attackRange = 4f);
        Enemy runner = Target(3.5f, 0f);
        host.StepFrames(1);
        runner.Transform.Position = new Vector3(8f, 0f, 0f);

        host.Step(0.95f);

        Assert.Equal(90f, runner.curhealth);
        Assert.Equal(0, ArrowsInFlight);
    }

    /// <summary>
    /// The flight would take about 0.35 s, so within two frames the arrow can't have vanished
    /// through a hit.
    /// </summary>
    [Fact]
    public void An_arrow_whose_target_is_gone_removes_itself()
    {
        Archer();
        Enemy enemy = Target(0f, 3.5f);
        host.StepFrames(1);
        Assert.Equal(1, ArrowsInFlight);

        EngineObject.Destroy(enemy.SceneObject);
        host.StepFrames(2);

        Assert.Equal(0, ArrowsInFlight);
    }

    /// <summary>
    /// The blocker is added after the launch, since otherwise it would be nearest and become the
    /// target itself. In 0.6 s an arrow that passed it would also have reached the target at 4.
    /// </summary>
    [Fact]
    public void An_enemy_in_the_way_takes_the_hit_instead_of_the_target()
    {
        Archer();
        Enemy target = Target(4f, 0f);
        host.StepFrames(1);
        Enemy blocker = Target(2f, 0f);

        host.Step(0.6f);

        Assert.Equal(90f, blocker.curhealth);
        Assert.Equal(100f, target.curhealth);
        Assert.Equal(0, ArrowsInFlight);
    }

    /// <summary>
    /// Arrow and mark share one position, so the direction between them has zero length;
    /// normalizing it would give NaN, which the exact comparison with zero would catch.
    /// </summary>
    [Fact]
    public void An_arrow_sitting_on_its_target_stays_there_while_the_target_lives()
    {
        SceneObject obj = SceneObject.Create("Lone arrow");
        Arrow arrow = obj.AddComponent<Arrow>();
        SceneObject mark = SceneObject.Create("Mark");
        arrow.SetTarget(mark.Transform);

        host.Step(0.5f);

        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.True(EngineObject.IsAlive(obj));
    }

    /// <summary>
    /// The chance is own plus bonus, capped at one: 0.3 + 0.1 gives 0.4, and 0.95 + 0.5 gives 1.
    /// The band 0.33 to 0.47 leaves room for chance over 400 hits. If the first skill to fire ended
    /// the rolling, the second would come to about 0.6 × 0.4 = 0.24 and fall outside it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 400, 0.33f, 0.47f)]
    [InlineData(0.95f, 0.5f, 200, 1f, 1f)]
    [InlineData(0f, 0f, 200, 0f, 0f)]
    public void Every_skill_rolls_on_every_hit_and_the_chance_is_capped_at_one(float own, float bonus, int hits, float low, float high)
    {
        var executorRoot = new SceneObject("Effect");
        RecordingExecutor executor = executorRoot.AddComponent<RecordingExecutor>();
        var effect = new Template(executorRoot);
        Player hero = Archer(p =>
        {
            // Keeps the hero from adding shots of its own, so each round has just the one from
            // ShootArrow; a second hit would leave 80 health, not 90.
            p.attackSpeed = 0.001f;
            p.skillTriggerProbability = bonus;
        });
        hero.LearnSkill(TestScene.Skill("sword", own, effect));
        hero.LearnSkill(TestScene.Skill("boom", own, effect));

        for (int i = 0; i < hits; i++)
        {
            // A fresh enemy each round starts at full health, and the old one is removed before
            // the next shot so it can't take the hit.
            Enemy enemy = Target(2f, 0f);
            hero.ShootArrow(enemy.Transform);
            host.Step(0.15f);
            Assert.Equal(90f, enemy.curhealth);
            EngineObject.Destroy(enemy.SceneObject);
            host.StepFrames(1);
        }

        int sword = executor.casts.Count(c => c.Skill.SkillID == "sword");
        int boom = executor.casts.Count(c => c.Skill.SkillID == "boom");
        Assert.InRange(sword / (float)hits, low, high);
        Assert.InRange(boom / (float)hits, low, high);
        Assert.All(executor.casts, c => Assert.Same(hero.Transform, c.Caster));
        Assert.All(executor.casts, c => Assert.Same(hero, c.Player));
    }

    /// <summary>The hero shoots the same arrow objects again; each flight must start as a new arrow would.</summary>
    [Fact]
    public void An_arrow_shot_again_reads_as_gone_after_its_hit_and_keeps_no_listener_of_its_last_flight()
    {
        // The skill's chance of 1 makes each hit cast once, so a skill listener left over from the
        // first flight would show up as a third cast.
        var executorRoot = new SceneObject("Effect");
        RecordingExecutor executor = executorRoot.AddComponent<RecordingExecutor>();
        Player hero = Archer(p => p.attackSpeed = 2f);
        hero.LearnSkill(TestScene.Skill("sword", 1f, new Template(executorRoot)));
        Enemy enemy = Target(2f, 0f, e => e.health = 1000f);
        host.StepFrames(1);
        Arrow first = host.World.FindObjectOfType<Arrow>()!;
        int heardByFirstFlight = 0;
        first.OnHitEnemy += _ => heardByFirstFlight++;

        host.Step(0.4f);
        // This == is the engine's own operator: the C# reference is still set, as the Assert.Same
        // below needs, so Assert.Null would not do here.
        Assert.True(first == null, "an arrow that hit must read as destroyed");
        // At about 0.6 s the second arrow, shot near 0.5 s, is halfway to the enemy and can still
        // be found. The last step ends near 1.05 s, after its hit but before a third could land.
        host.Step(0.2f);
        Arrow second = host.World.FindObjectOfType<Arrow>()!;
        host.Step(0.45f);

        Assert.Same(first, second);
        Assert.Equal(1, heardByFirstFlight);
        Assert.Equal(2, executor.casts.Count);
        Assert.Equal(980f, enemy.curhealth);
    }

    [Fact]
    public void A_capped_chance_still_misses_on_a_draw_of_exactly_one()
    {
        // The first draw after this seed is exactly 1.
        const int seed = 6789416;
        // Checks the premise first, so a change to the generator fails here and not in the skill
        // assertions.
        Assert.Equal(1f, new RandomSource(seed).Value);
        var executorRoot = new SceneObject("Effect");
        RecordingExecutor executor = executorRoot.AddComponent<RecordingExecutor>();
        Player hero = Archer(p => p.skillTriggerProbability = 0.5f);
        hero.LearnSkill(TestScene.Skill("sword", 0.95f, new Template(executorRoot)));
        Enemy enemy = Target(9f, 0f);

        // Seeded only after the setup, so that draws made there can't use up the 1. The capped
        // chance is also 1 and the draw must be below it, so the first call misses; uncapped, 1
        // would be under 1.45 and fire.
        host.Seed(seed);
        hero.TryTriggerSkills(enemy.Transform);
        Assert.Empty(executor.casts);

        hero.TryTriggerSkills(enemy.Transform);
        Assert.Single(executor.casts);
    }

    /// <summary>
    /// 500 damage kills at once, and the skill's chance of 0 is lifted to 1 by the bonus. The
    /// recorded flag shows that damage is applied before the skills are rolled.
    /// </summary>
    [Fact]
    public void A_skill_fired_by_the_killing_hit_receives_the_dead_enemy()
    {
        var executorRoot = new SceneObject("Effect");
        RecordingExecutor executor = executorRoot.AddComponent<RecordingExecutor>();
        Player hero = Archer(p =>
        {
            p.baseAttack = 500f;
            p.skillTriggerProbability = 1f;
        });
        hero.LearnSkill(TestScene.Skill("sword", 0f, new Template(executorRoot)));
        Enemy enemy = Target(2f, 0f);

        host.Step(0.4f);

        var cast = Assert.Single(executor.casts);
        Assert.Same(enemy.Transform, cast.Target);
        Assert.True(cast.TargetDead);
    }

    /// <summary>
    /// The null set here replaces the template from Archer; the step must log the error and finish
    /// without throwing.
    /// </summary>
    [Fact]
    public void A_missing_arrow_template_is_logged_and_nothing_is_shot()
    {
        Archer(p => p.arrowPrefab = null);
        Enemy enemy = Target(2f, 0f);

        host.Step(0.5f);

        Assert.True(host.LogContains(Engine.Logging.LogLevel.Error, "Arrow prefab is not assigned or failed to instantiate."));
        Assert.Equal(100f, enemy.curhealth);
    }

    /// <summary>
    /// The counterpart of the blocker test: the post stands in the same place, also added after the
    /// launch, but on another layer, so the arrow flies through it and hits the target.
    /// </summary>
    [Fact]
    public void Only_objects_on_the_enemy_layer_stop_an_arrow()
    {
        Archer();
        Enemy target = Target(4f, 0f);
        host.StepFrames(1);
        SceneObject wall = SceneObject.Create("Post");
        wall.LayerName = "wall";
        wall.Transform.Position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<CircleCollider2D>();

        host.Step(0.6f);

        Assert.Equal(90f, target.curhealth);
    }
}
