/*
 * Checks that effects taken back from a pool behave like new ones, by casting, letting the effect
 * end and casting again in the same field. Object identity proves the reuse, and damage, position,
 * enemy speed and line points prove that no state of the earlier use is left. The slowing area
 * gets a test of its own, because it keeps a list of the enemies it holds.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

/// <summary>
/// Effect copies come from the world's pools: a cast after the last copy ended gets that copy back, and it
/// must act as a new one (its own lifetime, its damage routine, its indicator, its hold on enemies).
/// </summary>
public sealed class PooledEffectTests : IDisposable
{
    private readonly SkillField field = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Each lifetime is a little longer than the effect lasts, so stepping by it must end the copy.
    /// A longer effect needs its value here raised.
    /// </summary>
    [Theory]
    [InlineData("sword", 0.3f)]
    [InlineData("boom", 1.1f)]
    [InlineData("tornado", 2.1f)]
    [InlineData("healing", 5.1f)]
    [InlineData("slow", 6.2f)]
    public void A_cast_after_the_last_copy_ended_gets_it_back_and_it_hurts_and_ends_as_a_new_one(string skill, float lifetime)
    {
        Enemy first = field.Enemy(8f, 0f, "First");
        field.Cast(skill, first);
        SceneObject copy = Assert.Single(field.Live<Skill>()).SceneObject;
        field.Host.Step(lifetime);
        Assert.Empty(field.Live<Skill>());
        // The first enemy is moved far off, so the second cast cannot touch it and any change to
        // its speed must stem from the first cast.
        first.Transform.Position = new Vector3(-40f, 0f, 0f);
        field.Host.StepFrames(2);

        Enemy second = field.Enemy(8f, 8f, "Second");
        field.Cast(skill, second);
        Skill again = Assert.Single(field.Live<Skill>());
        // The sword copy has already ended by now, but its object stays in the pool, so its
        // identity and position can still be read.
        field.Host.Step(0.6f);

        Assert.Same(copy, again.SceneObject);
        Assert.Equal(second.Transform.Position, again.Transform.Position);
        Assert.True(field.Lost(second) > 0f, $"the {skill} copy taken again hurt nothing");
        // 3 and 1 are the untouched speed and multiplier; other values would mean a slowing or
        // pulling effect was not undone.
        Assert.True(first.moveSpeed == 3f && first.speedMultiplier == 1f, $"the {skill} copy still holds the first enemy");
        field.Host.Step(lifetime);
        Assert.Empty(field.Live<Skill>());
        Assert.True(second.moveSpeed == 3f && second.speedMultiplier == 1f, $"the {skill} copy did not let its enemy go");
        if (skill == "slow")
        {
            // A second indicator would mean that the reused copy had built a new one on top of the
            // old.
            Assert.Single(copy.Transform.ChildList, c => c.SceneObject.Name == "AreaIndicator");
        }
    }

    [Fact]
    public void A_unit_that_dies_in_a_slowing_area_is_let_go_at_the_next_tick()
    {
        // Held on, a unit taken again from its pool would get its last life's speed when the area ends.
        Enemy dying = field.Enemy(20f, 0f, health: 4f);
        Enemy living = field.Enemy(20.5f, 0f);
        // Cast on the living enemy, the area also covers the dying one half a unit away, whose 4
        // health the first damage uses up.
        field.Cast("slow", living);
        field.Host.StepFrames(2);
        Assert.True(dying.isDead);
        SlowAreaSkill area = Assert.Single(field.Live<SlowAreaSkill>());
        // Death alone does not take the enemy off the list; the next tick does, and the longer
        // step below takes it in.
        Assert.Contains(dying, area.AffectedEnemies);

        field.Host.Step(0.55f);

        Assert.DoesNotContain(dying, area.AffectedEnemies);
        Assert.Contains(living, area.AffectedEnemies);
        // Half of the normal speed of 3, so clearing out the dead enemy must not release the
        // living one.
        Assert.Equal(1.5f, living.moveSpeed);
    }

    [Fact]
    public void Chain_lightning_bolts_come_back_with_their_effect_and_flicker_again()
    {
        Enemy hit = field.Enemy(8f, 0f);
        field.Cast("lightning", hit);
        LightningEffect bolt = Assert.Single(field.Live<LightningEffect>());
        field.Host.Step(0.6f);
        Assert.Empty(field.Live<LightningEffect>());
        field.Host.StepFrames(2);

        field.Cast("lightning", hit);
        LightningEffect again = Assert.Single(field.Live<LightningEffect>());
        LineRenderer line = again.GetComponent<LineRenderer>()!;

        Assert.Same(bolt, again);
        // Reuse must not attach a second effect component to the same object.
        Assert.Single(again.SceneObject.GetComponents<LightningEffect>());
        Assert.Same(hit.Transform, again.endTransform);
        // The ten points show that the flicker routine was started anew; after its short run the
        // line must be empty again.
        Assert.Equal(10, line.positionCount);
        field.Host.Step(0.15f);
        Assert.Equal(0, line.positionCount);
    }
}
