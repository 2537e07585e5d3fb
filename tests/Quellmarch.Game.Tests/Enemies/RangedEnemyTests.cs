/*
 * Drives the archer enemy through range checks, facing, its shot timer, its arrows and its
 * animation. Each test places a hero, creates an archer with a known range of 6 and interval of 2
 * seconds, steps the host and reads the results from the world. Shots come either from the
 * archer's own timer during steps or from a direct Attack call, which lets a test check one arrow
 * without waiting for the timer. Moving the hero between steps is how a test switches the archer
 * between standing and chasing.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>The shipped archer template, against a hero that stands where each case puts it.</summary>
public sealed class RangedEnemyTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();

    /// <summary>
    /// One sixty-fourth is exact in binary, so adding up frame times brings no rounding error: 1.5
    /// seconds is 96 frames.
    /// </summary>
    public RangedEnemyTests() => host.FrameDelta = 1f / 64f;

    public void Dispose() => host.Dispose();

    private Player Hero(Vector3 position) =>
        TestScene.Hero(host.World, position, p => p.healthRegenerationInterval = 1000f);

    private RangedEnemy Archer(Vector3 position = default, Action<RangedEnemy>? configure = null)
    {
        SceneObject unit = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemies/Archer"), position, Quaternion.Identity)!;
        RangedEnemy archer = unit.GetComponent<RangedEnemy>()!;
        // Range and interval are fixed before the first frame so the cases can rely on them;
        // configure runs last and can override them.
        archer.attackRange = 6f;
        archer.attackInterval = 2f;
        configure?.Invoke(archer);
        return archer;
    }

    /// <summary>
    /// Searches the world on each read, so an assertion sees the arrows live at that moment, not an
    /// earlier list.
    /// </summary>
    private EnemyArrow[] Arrows => host.World.FindObjectsOfType<EnemyArrow>();

    [Theory]
    [InlineData(6f, false)]
    [InlineData(6.001f, true)]
    [InlineData(3f, false)]
    public void At_or_inside_the_range_it_stands_and_a_hair_further_it_walks(float distance, bool walks)
    {
        // The hero stands off the diagonal so the distance is planar: the depth does not count.
        Hero(new Vector3(distance * 0.6f, distance * 0.8f, 40f));
        // The factors 0.6 and 0.8 make a unit vector, so the planar distance equals the parameter:
        // 6 puts the hero at (3.6, 4.8).
        RangedEnemy archer = Archer();

        host.StepFrames(1);

        Assert.Equal(walks, archer.Transform.Position != Vector3.Zero);
        Assert.Equal(walks, archer.animator!.GetBool("IsMoving"));
    }

    /// <summary>
    /// With no sideways offset the result depends on range: at height 3 the archer is within 6 and
    /// turns left, while at height 9 it is chasing and faces right.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(-3f, 0f, false)]
    [InlineData(0f, 3f, false)]
    [InlineData(0f, -3f, false)]
    [InlineData(0f, 9f, true)]
    public void It_faces_the_hero_and_one_straight_above_or_below_turns_it_left_only_in_range(float x, float y, bool facesRight)
    {
        Hero(new Vector3(x, y, 0f));
        // The archer starts out facing the wrong way in each case, so a unit that never turned
        // would fail.
        RangedEnemy archer = Archer(configure: a => a.Transform.LocalScale = new Vector3(facesRight ? -1.5f : 1.5f, 1.5f, 1f));

        host.StepFrames(1);

        Assert.Equal(facesRight ? 1.5f : -1.5f, archer.Transform.LocalScale.X);
    }

    [Fact]
    public void The_shot_timer_runs_only_in_range_and_keeps_its_value_while_chasing()
    {
        Player hero = Hero(new Vector3(4f, 0f, 0f));
        RangedEnemy archer = Archer();

        // A distance of 4 is in range, so the timer reaches 1.5, still short of the 2 second
        // interval.
        host.Step(1.5f);
        Assert.Empty(Arrows);
        hero.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Step(1f);
        Assert.Equal(1.5f, archer.AttackTimer, 2);
        Assert.Empty(Arrows);

        // The archer walked while chasing, so the hero is placed relative to where it is now. The
        // kept 1.5 plus 0.45 gives 1.95 and no shot; another 0.1 passes 2 and fires one.
        hero.Transform.Position = archer.Transform.Position + new Vector3(4f, 0f, 0f);
        host.Step(0.45f);
        Assert.Empty(Arrows);
        host.Step(0.1f);
        Assert.Single(Arrows);
        Assert.True(archer.AttackTimer < 0.1f);
    }

    [Fact]
    public void A_shot_leaves_the_fire_point_aimed_at_the_hero_with_the_grown_damage_and_ends_after_five_seconds()
    {
        Player hero = Hero(new Vector3(3f, 4f, 0f));
        RangedEnemy archer = Archer();
        // The second factor scales attack, so the base of 6 becomes 9 on the arrow.
        archer.ApplyGrowth(1f, 1.5f);
        host.StepFrames(1);
        // At speed 6 an arrow covers about 30 units in five seconds, so a hero 50 away cannot be
        // hit first, and only the lifetime can end it.
        hero.Transform.Position = new Vector3(30f, 40f, 0f);
        Vector3 origin = archer.firePoint!.Position;

        archer.Attack();

        EnemyArrow arrow = Assert.Single(Arrows);
        Vector3 aim = Vector3.Normalize(hero.Transform.Position - origin);
        Assert.Equal(origin, arrow.Transform.Position);
        Assert.Equal(aim.X, arrow.direction.X, 4);
        Assert.Equal(aim.Y, arrow.direction.Y, 4);
        Assert.Equal(aim.X, arrow.Transform.Up.X, 4);
        Assert.Equal(aim.Y, arrow.Transform.Up.Y, 4);
        Assert.Equal((6f * 1.5f, 6f), (arrow.baseAttack, arrow.speed));
        Assert.True(archer.animator!.GetBool("Attack"));

        // Still far out of range, so the archer's timer stands still and adds no arrow of its own
        // to the count.
        hero.Transform.Position = new Vector3(0f, -50f, 0f);
        host.Step(4.9f);
        Assert.Single(Arrows);
        host.Step(0.2f);
        Assert.Empty(Arrows);
    }

    [Fact]
    public void A_spent_arrow_is_reused_for_a_later_shot_aimed_afresh_and_reads_as_gone_to_whoever_held_it()
    {
        Player hero = Hero(new Vector3(3f, 0f, 0f));
        RangedEnemy archer = Archer();
        host.StepFrames(1);
        archer.Attack();
        EnemyArrow first = Assert.Single(Arrows);
        // The handle belongs to the arrow's first life. Its target must stay null after reuse,
        // even though the same object is alive again, which a plain reference could not show.
        LifeRef<SceneObject> held = new(first.SceneObject);
        // A changed speed that the next shot must reset to 6.
        first.speed = 99f;
        // With the hero in range the archer's timer can fire during this wait too, yet no arrow
        // may be left when it ends.
        host.Step(5.2f);
        Assert.Empty(Arrows);

        hero.Transform.Position = new Vector3(0f, -3f, 0f);
        archer.Attack();

        EnemyArrow second = Assert.Single(Arrows);
        Vector3 aim = Vector3.Normalize(hero.Transform.Position - archer.firePoint!.Position);
        Assert.Same(first, second);
        Assert.Null(held.Target);
        Assert.Equal(6f, second.speed);
        Assert.Equal(aim.X, second.direction.X, 4);
        Assert.Equal(aim.Y, second.direction.Y, 4);
        Assert.Equal(archer.firePoint.Position, second.Transform.Position);
    }

    [Fact]
    public void Without_a_template_or_a_hero_nothing_is_shot_and_without_a_hero_nothing_moves()
    {
        Player hero = Hero(new Vector3(3f, 0f, 0f));
        // Clearing the arrow template makes Attack do nothing instead of failing.
        RangedEnemy unarmed = Archer(configure: a => a.bulletPrefab = null);
        unarmed.Attack();
        Assert.Empty(Arrows);

        RangedEnemy archer = Archer(new Vector3(0f, 20f, 0f));
        EngineObject.DestroyImmediate(hero.SceneObject);
        archer.Attack();
        // Three seconds exceeds the 2 second interval, so a timer that ran without a hero would
        // have tried to fire.
        host.Step(3f);

        Assert.Empty(Arrows);
        Assert.Equal(new Vector3(0f, 20f, 0f), archer.Transform.Position);
    }

    [Fact]
    public void A_unit_in_its_death_fade_no_longer_shoots()
    {
        Hero(new Vector3(3f, 0f, 0f));
        RangedEnemy archer = Archer();
        // The timer stands 0.1 seconds short of a shot; the 0.3 seconds after Die would carry it
        // past 2 if the dying unit still counted.
        host.Step(1.9f);

        archer.Die();
        host.Step(0.3f);

        Assert.Empty(Arrows);
    }

    [Fact]
    public void The_archer_animation_aims_while_standing_walks_while_chasing_and_plays_the_shot()
    {
        Player hero = Hero(new Vector3(20f, 0f, 0f));
        RangedEnemy archer = Archer();
        Animator animator = archer.animator!;

        host.Step(0.1f);
        Assert.True(animator.IsInState("Walk"));
        hero.Transform.Position = archer.Transform.Position + new Vector3(2f, 0f, 0f);
        host.Step(0.1f);
        Assert.True(animator.IsInState("Aim"));
        // Together with the 0.1 seconds already spent in range this passes the interval, so the
        // shot has only just begun; half a second later the clip is over.
        host.Step(2f);
        Assert.True(animator.IsInState("Shoot"));
        host.Step(0.5f);
        Assert.True(animator.IsInState("Aim"));
    }
}
