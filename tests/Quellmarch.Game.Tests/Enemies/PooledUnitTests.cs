/*
 * Checks that a pooled unit is indistinguishable from a fresh copy, and that holders from its last
 * life see it as gone. Take draws a unit from the shared pools, and KillAndFade deals a lethal hit
 * and steps the host until the fade ends. The engine's null comparison reads an ended object as
 * null while the C# reference stays set, so the tests keep the old reference and later use
 * Assert.Same to prove that the very same object returned. A frame must pass between a unit's end
 * and the Take that brings it back.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>
/// Units of the shipped template spawned again from their pool: whoever held one from its last life sees
/// it gone, as a unit destroyed for good, and the unit itself starts over as a new copy would.
/// </summary>
public sealed class PooledUnitTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();
    private readonly TemplatePools pools = new();
    private readonly Template melee;

    public PooledUnitTests()
    {
        // At sixty frames a second, StepFrames(30) is half a second and the loop in KillAndFade
        // waits at most one second.
        host.FrameDelta = 1f / 60f;
        TestScene.Hero(host.World, new Vector3(-30f, 0f, 0f), p => p.healthRegenerationInterval = 1000f);
        melee = host.World.Resources.Load<Template>("Prefabs/Enemies/Melee")!;
    }

    public void Dispose() => host.Dispose();

    private Enemy Take(Vector3 at) => pools.Take(melee, at, Quaternion.Identity)!.GetComponent<Enemy>()!;

    /// <summary>Kills the unit and steps until its fade has ended it.</summary>
    private void KillAndFade(Enemy unit)
    {
        // The hit dwarfs the 30 health of this template, so one call is enough even after growth.
        unit.TakeDamage(1e6f);
        // The comparison with null turns true once the unit has ended, which stops the loop early;
        // the assertion below catches a unit that used up all sixty frames.
        for (int i = 0; i < 60 && unit != null; i++)
        {
            host.StepFrames(1);
        }

        Assert.True(unit == null, "the unit outlived its fade");
    }

    [Fact]
    public void A_unit_ended_reads_as_gone_with_all_its_parts_until_it_is_spawned_again_a_frame_later()
    {
        Enemy unit = Take(new Vector3(5f, 0f, 0f));
        host.StepFrames(1);
        Transform body = unit.Transform;
        var shape = unit.GetComponent<Collider2D>()!;
        var animator = unit.GetComponent<Animator>()!;
        var sprite = unit.GetComponent<SpriteRenderer>()!;
        var flash = unit.GetComponent<EnemyHitEffect>()!;

        KillAndFade(unit);

        Assert.True(body == null && shape == null && animator == null && sprite == null && flash == null, "a part of the ended unit still reads as alive");
        // Taken in the same frame the first unit ended, so the pool must hand out a different
        // object.
        Enemy meanwhile = Take(new Vector3(6f, 0f, 0f));
        Assert.NotSame(unit, meanwhile);
        Assert.True(unit == null, "the unit came back while holders could still be looking at it");
        host.StepFrames(1);
        Assert.True(unit == null);

        Enemy again = Take(new Vector3(8f, 0f, 0f));
        // Compares references, so it shows reuse regardless of how the engine treats null.
        Assert.Same(unit, again);
        Assert.False(body == null);
    }

    [Fact]
    public void A_unit_spawned_again_starts_as_a_new_copy_and_its_last_life_reaches_nobody()
    {
        Enemy unit = Take(new Vector3(5f, 0f, 0f));
        // Growth, stopped movement, halved speed, a raised drop chance and a listener are all
        // state that must not survive into the next life.
        unit.ApplyGrowth(2f, 3f);
        unit.StopMoving();
        unit.SetSpeedMultiplier(0.5f);
        unit.DropChance = 2f;
        int lastLifeDeaths = 0;
        unit.onDeath += () => lastLifeDeaths++;
        host.StepFrames(30);
        var animator = unit.GetComponent<Animator>()!;
        var sprite = unit.GetComponent<SpriteRenderer>()!;
        float playedBeforeDeath = animator.NormalizedTime;
        KillAndFade(unit);
        Assert.Equal(1, lastLifeDeaths);
        host.StepFrames(2);

        Enemy again = Take(new Vector3(8f, 0f, 0f));
        Assert.Same(unit, again);
        host.StepFrames(1);

        Assert.Equal((30f, 30f, 10f, 2f, 1f), (again.health, again.curhealth, again.attackDamage, again.moveSpeed, again.speedMultiplier));
        Assert.True(again.canMove && again.canDealDamage && !again.isDead && !again.HasDroppedItem);
        Assert.True(again.GetComponent<Collider2D>()!.Enabled, "the collider stayed off from the last death");
        Assert.Equal(1f, sprite.color.A);
        // The absolute value ignores a sign that only tells which way the unit faces.
        Assert.Equal(1f, MathF.Abs(again.Transform.LocalScale.X));
        Assert.Equal(1f, again.Transform.LocalScale.Y);
        Assert.True(animator.NormalizedTime < playedBeforeDeath, "the animation went on from the last life");
        // The unit has already had one frame to walk: 2 units a second over a sixtieth of a second
        // is about 0.03, well inside the tolerance.
        Assert.Equal(new Vector3(8f, 0f, 0f), again.Transform.Position, new Vector3Tolerance(0.5f));

        // Its second death fades it again over half a second and tells only this life's listeners.
        int deaths = 0;
        again.onDeath += () => deaths++;
        again.TakeDamage(1e6f);
        host.Step(0.25f);
        Assert.False(again == null);
        Assert.InRange(sprite.color.A, 0.01f, 0.99f);
        host.Step(0.3f);
        Assert.True(again == null, "the second fade did not end the unit");
        // The first listener stays at one, so the second death did not reach it.
        Assert.Equal((1, 1), (lastLifeDeaths, deaths));
    }

    [Fact]
    public void An_arrow_after_a_unit_that_ended_ends_too_rather_than_chase_its_next_life()
    {
        var arrows = new ObjectPool(host.World.Resources.Load<Template>("Prefabs/Arrow")!);
        Enemy unit = Take(new Vector3(5f, 0f, 0f));
        unit.StopMoving();
        host.StepFrames(1);
        Arrow arrow = arrows.Take(new Vector3(-5f, 3f, 0f), Quaternion.Identity)!.GetComponent<Arrow>()!;
        arrow.SetTarget(unit.Transform);
        arrow.SetDamage(10f);
        host.StepFrames(1);

        KillAndFade(unit);
        // Taken before a frame has passed, this is another unit, leaving the ended one to come
        // back two frames later.
        Take(new Vector3(20f, 0f, 0f));
        host.StepFrames(2);
        // The returning unit stands half a unit from where the arrow started, so an arrow still
        // following the old transform would soon hit it and lower its health below 30.
        Enemy again = Take(new Vector3(-5f, 3.5f, 0f));
        host.StepFrames(30);

        Assert.Same(unit, again);
        Assert.True(arrow == null, "the arrow flew on after its target ended");
        Assert.Equal(30f, again.curhealth);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
