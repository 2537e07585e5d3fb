/*
 * Drives one sentinel against a hero at (6, 8) and checks chasing, standing within reach, and
 * striking. Sentinel instantiates the template and by default disables StrikeInReach, so strikes
 * come only from a test's own calls to Attack; the last test enables it to run the whole
 * behaviour. Positions are picked so that directions and distances come out as simple numbers.
 * State, animator and body velocity are read only after stepping frames, because the unit updates
 * them as the world runs.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>The state-machine enemy on the shipped sentinel template and its config asset (speed 2.6, reach 1.3, rate 1.2).</summary>
public sealed class EnemyControllerTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();
    private readonly Player hero;

    public EnemyControllerTests()
    {
        host.FrameDelta = 1f / 50f;
        hero = TestScene.Hero(host.World, new Vector3(6f, 8f, 0f), p =>
        {
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
        });
    }

    public void Dispose() => host.Dispose();

    private EnemyController Sentinel(Vector3 position = default, bool striking = false)
    {
        SceneObject unit = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemies/Sentinel"), position, Quaternion.Identity)!;
        // With this component off, no automatic strike can use up the attack rate or hurt the hero
        // between a test's own calls.
        unit.GetComponent<StrikeInReach>()!.Enabled = striking;
        return unit.GetComponent<EnemyController>()!;
    }

    [Fact]
    public void It_reads_its_config_and_chases_by_velocity_reporting_the_direction_to_its_animation()
    {
        EnemyController unit = Sentinel();
        host.StepFrames(2);

        Assert.Equal(40f, unit.CurrentHealth);
        Assert.Equal(EnemyController.EnemyState.Moving, unit.CurrentState);
        Vector2 velocity = unit.GetComponent<Body2D>()!.Velocity;
        // From the origin to (6, 8) is a distance of 10, so the direction is (0.6, 0.8) and the
        // velocity at speed 2.6 is (1.56, 2.08).
        Assert.Equal(0.6f * 2.6f, velocity.X, 3);
        Assert.Equal(0.8f * 2.6f, velocity.Y, 3);
        Animator animator = unit.GetComponent<Animator>()!;
        Assert.Equal(0.6f, animator.GetFloat("MoveX"), 3);
        Assert.Equal(0.8f, animator.GetFloat("MoveY"), 3);
        Assert.True(animator.GetBool("IsMoving"));
        Assert.True(animator.IsInState("WalkUp"));
    }

    [Theory]
    [InlineData(1.3f, EnemyController.EnemyState.Attacking)]
    [InlineData(1.31f, EnemyController.EnemyState.Moving)]
    public void Within_reach_it_stands_keeping_its_last_direction_and_a_hair_further_it_chases(float distance, EnemyController.EnemyState state)
    {
        EnemyController unit = Sentinel();
        host.StepFrames(2);
        // The hero is first put 1 unit to the left, inside the reach of 1.3, so the unit stops
        // while its animator still holds (0.6, 0.8) from the chase.
        hero.Transform.Position = unit.Transform.Position + new Vector3(-1f, 0f, 0f);
        host.StepFrames(2);

        // Standing, the unit no longer moves, so the hero can be put at an exact distance.
        hero.Transform.Position = unit.Transform.Position + new Vector3(-distance, 0f, 5f);
        host.StepFrames(1);

        Animator animator = unit.GetComponent<Animator>()!;
        Assert.Equal(state, unit.CurrentState);
        bool standing = state == EnemyController.EnemyState.Attacking;
        Assert.Equal(!standing, animator.GetBool("IsMoving"));

        // The direction is normalised with the depth in it, although the reach is measured in the plane.
        float along = -distance / MathF.Sqrt((distance * distance) + 25f);
        // At 1.31 with a depth of 5 the length is about 5.169, so MoveX is about -0.253 and the
        // chase runs at only about 0.66. Standing, the old 0.6 and 0.8 remain.
        Assert.Equal(standing ? 0.6f : along, animator.GetFloat("MoveX"), 4);
        Assert.Equal(standing ? 0.8f : 0f, animator.GetFloat("MoveY"), 4);
        Assert.True(!standing || animator.IsInState("Stand"));
        // The velocity is read one frame after the state has settled.
        host.StepFrames(1);
        Vector2 velocity = unit.GetComponent<Body2D>()!.Velocity;
        Assert.Equal(standing ? 0f : along * 2.6f, velocity.X, 4);
        Assert.Equal(0f, velocity.Y, 4);
    }

    [Fact]
    public void A_strike_hurts_the_hero_within_its_radius_and_a_second_within_the_rate_does_nothing()
    {
        // The unit stands 1 above the hero, inside its reach, so it does not walk away from the
        // spot between strikes.
        EnemyController unit = Sentinel(new Vector3(6f, 9f, 0f));
        host.StepFrames(1);

        unit.Attack();
        Assert.Equal(hero.MaxHealth - 9f, hero.Health);
        // One second is inside the rate of 1.2, so the next Attack is ignored. The further 0.25 s
        // makes 1.25 s since the first strike, and the third call lands for a total of 18.
        host.Step(1f);
        unit.Attack();
        Assert.Equal(hero.MaxHealth - 9f, hero.Health);
        host.Step(0.25f);
        unit.Attack();
        Assert.Equal(hero.MaxHealth - 18f, hero.Health);
        Assert.True(unit.GetComponent<Animator>()!.GetBool("Attack"));
    }

    [Fact]
    public void A_strike_misses_a_hero_beyond_its_radius()
    {
        // The hero is 2.6 away, twice the reach, and one frame of walking closes only about 0.05
        // of that. Attack is called directly, so the miss comes from the strike's own radius
        // check.
        EnemyController unit = Sentinel(new Vector3(6f, 10.6f, 0f));
        host.StepFrames(1);

        unit.Attack();

        Assert.Equal(hero.MaxHealth, hero.Health);
    }

    [Fact]
    public void On_the_template_it_walks_up_strikes_on_reach_and_stops_striking_once_killed()
    {
        EnemyController unit = Sentinel(new Vector3(6f, 4f, 0f), striking: true);

        // Closing from 4 units to 1.3 at speed 2.6 takes about 1.04 s. A second strike would be
        // due 1.2 s after the first, near 2.24 s, so exactly one has landed by now.
        host.Step(2f);
        Assert.Equal(EnemyController.EnemyState.Attacking, unit.CurrentState);
        Assert.Equal(hero.MaxHealth - 9f, hero.Health);

        unit.GetComponent<Enemy>()!.TakeDamage(1000f);
        float left = hero.Health;
        // This runs to about 2.45 s, past the moment when a living unit would have struck again.
        host.Step(0.45f);
        Assert.Equal(left, hero.Health);
    }
}
