/*
 * Checks the snail's shell, which blocks damage while closed, and the trail pieces that slow or
 * poison a hero standing on them. Time is the main input: a withdrawal lasts three seconds, the
 * next must wait five more, pieces drop every half second and end after five. The constructor
 * builds the hero, camera and canvas; Snail makes a unit with exactly 100 health, and DroppedPiece
 * leaves one isolated piece for the effect tests. Those tests move the hero onto or off a piece
 * and compare its health or speed after a few frames.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>The shipped snails: withdrawal into the shell, and the slowing and poisoning trail pieces.</summary>
public sealed class SnailTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();
    private readonly Player hero;

    public SnailTests()
    {
        host.FrameDelta = 1f / 64f;
        // The hit numbers are UI labels, so the scene gets a tagged main camera and a HUD canvas
        // before any hit lands.
        SceneObject camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        SceneObject canvas = SceneObject.Create("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        hero = TestScene.Hero(host.World, new Vector3(0f, -30f, 0f), p =>
        {
            // Regeneration would blur the health counts and invincibility could swallow a bite, so
            // both are kept out; the speed of 5 is the baseline the slowing tests return to.
            p.healthRegenerationInterval = 1000f;
            p.invincibilityDuration = 0f;
            p.criticalHitRate = 0f;
            p.moveSpeed = 5f;
        });
    }

    public void Dispose() => host.Dispose();

    private SnailEnemy Snail(string template = "Snail", Vector3 position = default)
    {
        SceneObject unit = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemies/" + template), position, Quaternion.Identity)!;
        SnailEnemy snail = unit.GetComponent<SnailEnemy>()!;
        // With 100 health a hit's amount is also its percentage: 75 leaves 25, below the thirty
        // percent threshold.
        snail.health = 100f;
        snail.curhealth = 100f;
        return snail;
    }

    /// <summary>
    /// Collects the text of each label in the world, so a blocked hit can be recognised by its "0".
    /// </summary>
    private string[] Numbers => host.World.FindObjectsOfType<Label>().Select(l => l.text).ToArray();

    private SnailTrail[] Pieces => host.World.FindObjectsOfType<SnailTrail>();

    [Fact]
    public void At_thirty_percent_it_withdraws_stands_and_each_hit_shows_zero_for_three_seconds()
    {
        SnailEnemy snail = Snail();
        host.StepFrames(1);

        snail.TakeDamage(75f);
        Assert.True(snail.IsShrinked);
        Assert.False(snail.canMove);
        Assert.True(snail.animator!.GetBool("IsShrinking"));
        Vector3 at = snail.Transform.Position;

        host.Step(1f);
        // The two hits add up to 70, far more than the 25 left, so the snail survives only if the
        // shell takes off nothing.
        snail.TakeDamage(20f);
        snail.TakeDamage(50f);
        Assert.Equal(25f, snail.curhealth);
        Assert.False(snail.isDead);
        Assert.Equal(2, Numbers.Count(n => n == "0"));
        Assert.Equal(at, snail.Transform.Position);

        // One second has already passed, so this brings the total to 3.1 and just past the end of
        // the withdrawal.
        host.Step(2.1f);
        Assert.False(snail.IsShrinked);
        Assert.True(snail.canMove);
        Assert.False(snail.animator.GetBool("IsShrinking"));
    }

    [Fact]
    public void After_coming_out_it_cannot_withdraw_for_five_seconds_and_the_first_hit_after_that_withdraws_it()
    {
        SnailEnemy snail = Snail();
        host.StepFrames(1);
        snail.TakeDamage(75f);
        host.Step(3.1f);

        // The snail has been out for about 4.6 seconds, so a hit leaves it open although 24 is
        // below the threshold, and the damage counts.
        host.Step(4.5f);
        snail.TakeDamage(1f);
        Assert.False(snail.IsShrinked);
        Assert.Equal(24f, snail.curhealth);

        // This takes the wait to about 5.2 seconds. Being ready is not enough by itself; the next
        // hit is what closes the shell.
        host.Step(0.6f);
        Assert.True(snail.CanShrink);
        snail.TakeDamage(1f);
        Assert.True(snail.IsShrinked);
    }

    [Fact]
    public void A_killing_hit_from_above_the_threshold_withdraws_it_during_its_fade()
    {
        SnailEnemy snail = Snail();
        host.StepFrames(1);

        // One hit takes the snail from full health past zero, so the threshold and death are
        // crossed in the same call, and both states must hold.
        snail.TakeDamage(500f);

        Assert.True(snail.isDead);
        Assert.True(snail.IsShrinked);
        Assert.False(snail.canMove);
    }

    [Fact]
    public void A_normal_snail_leaves_no_trail_and_logs_nothing_of_one()
    {
        Snail();

        // A slowing snail would have dropped several pieces in this time. The log check also
        // catches an attempt that ended without a piece.
        host.Step(2f);

        Assert.Empty(Pieces);
        Assert.DoesNotContain(host.LogEntries, e => e.Message.StartsWith("Attempting to spawn trail", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slowing_snail_drops_a_blue_piece_every_half_second_that_draws_its_path_and_ends_after_five_seconds()
    {
        SnailEnemy snail = Snail("SlowSnail", new Vector3(-10f, 0f, 0f));

        // Just past the first half second, so exactly one piece exists; the next is due at 1.0.
        host.Step(0.52f);
        SnailTrail first = Assert.Single(Pieces);
        Assert.True(host.LogContains(LogLevel.Info, "Initialized Slow trail with duration: 5, effect: 0.1"));
        Assert.Contains(host.LogEntries, e => e.Message.StartsWith("Attempting to spawn trail for Slow snail. Can move: True, Time since last: 0.5", StringComparison.Ordinal));
        SpriteRenderer sprite = first.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(0f, 0f, 1f, 1f), sprite.color);
        Assert.Equal(SpriteDrawMode.Sliced, sprite.drawMode);

        // Sixteen more frames pass while this is still the newest piece, so it gathers more than
        // ten points and its line ends at the snail.
        host.Step(0.25f);
        LineRenderer line = first.GetComponent<LineRenderer>()!;
        Assert.Equal(first.Points.Count, line.positionCount);
        Assert.True(line.positionCount > 10);
        Assert.Equal(snail.Transform.Position, line.GetPosition(line.positionCount - 1));
        Assert.Equal(new Color(0f, 0f, 1f, 0.8f), line.colorGradient.Evaluate(0f));
        Assert.Equal(0.1f, line.startWidth);

        // Drawn over the piece's own smear, not under the ground.
        Assert.Equal(sprite.sortingLayerName, line.sortingLayerName);
        Assert.True(line.sortingOrder > sprite.sortingOrder);

        // About 2.77 seconds in, drops at 0.5, 1, 1.5, 2 and 2.5 make five pieces.
        host.Step(2f);
        Assert.Equal(5, Pieces.Length);
        // At about 5.57 seconds eleven pieces have been dropped, and the first, from 0.5, has
        // ended at 5.5, which leaves ten.
        host.Step(2.8f);
        Assert.False(Pieces.Contains(first));
        Assert.Equal(10, Pieces.Length);
    }

    [Fact]
    public void A_poison_piece_bites_at_once_on_entry_and_every_further_second_at_its_spot()
    {
        SnailEnemy snail = Snail("PoisonSnail", new Vector3(-10f, 0f, 0f));
        host.Step(0.52f);
        SnailTrail piece = Assert.Single(Pieces);
        // The snail is stopped and moved ten units away, so only the piece can hurt the hero.
        snail.canMove = false;
        snail.Transform.Position += new Vector3(0f, 10f, 0f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), piece.GetComponent<SpriteRenderer>()!.color);

        hero.Transform.Position = piece.Transform.Position + new Vector3(0.3f, 0f, 0f);
        // Entry costs 2 health at once. The 0.9 seconds that follow stay under the one second
        // interval, and 0.15 more passes it for the second bite.
        host.StepFrames(2);
        Assert.Equal(hero.MaxHealth - 2f, hero.Health);
        host.Step(0.9f);
        Assert.Equal(hero.MaxHealth - 2f, hero.Health);
        host.Step(0.15f);
        Assert.Equal(hero.MaxHealth - 4f, hero.Health);
        host.Step(1f);
        Assert.Equal(hero.MaxHealth - 6f, hero.Health);
    }

    /// <summary>
    /// The effect is 0.1. From 5 the hero drops to 4.9 and returns to 5; from 1 the floor holds it
    /// at 1, and leaving adds the full 0.1, giving 1.1.
    /// </summary>
    [Theory]
    [InlineData(5f, 4.9f, 5f)]
    [InlineData(1f, 1f, 1.1f)]
    public void A_slowing_piece_takes_its_amount_off_on_entry_down_to_a_floor_of_one_and_gives_it_back_on_leaving(float speed, float on, float after)
    {
        SnailTrail piece = DroppedPiece("SlowSnail");
        hero.moveSpeed = speed;

        hero.Transform.Position = piece.Transform.Position;
        host.StepFrames(2);
        Assert.Equal(on, hero.moveSpeed, 4);
        // Three units to the side is clear of the piece, so the hero leaves it while the piece
        // still exists.
        hero.Transform.Position += new Vector3(3f, 0f, 0f);
        host.StepFrames(2);
        Assert.Equal(after, hero.moveSpeed, 4);
    }

    [Fact]
    public void A_slowing_piece_that_ends_under_the_hero_gives_the_speed_back()
    {
        SnailTrail piece = DroppedPiece("SlowSnail");
        hero.Transform.Position = piece.Transform.Position;
        host.StepFrames(2);
        Assert.Equal(4.9f, hero.moveSpeed, 4);

        // The hero does not move, so the speed can only come back because the piece reached the
        // end of its life.
        host.Step(5f);

        Assert.True(piece.IsDestroyed);
        Assert.Equal(5f, hero.moveSpeed, 4);
    }

    [Fact]
    public void An_enemy_crossing_the_spot_does_not_read_as_the_hero_stepping_off()
    {
        SnailTrail piece = DroppedPiece("PoisonSnail");
        hero.Transform.Position = piece.Transform.Position + new Vector3(0.4f, 0f, 0f);
        var blocker = new SceneObject("Crossing") { LayerName = "enemy" };
        // The crossing shape lies on the other side of the spot from the hero, so both overlap it
        // at once.
        blocker.Transform.Position = piece.Transform.Position - new Vector3(0.3f, 0f, 0f);
        blocker.AddComponent<CircleCollider2D>().Radius = 0.2f;
        host.World.Spawn(blocker);

        // The hero's shape is made again so the crossing one is met first by the spot's query.
        EngineObject.DestroyImmediate(hero.GetComponent<CircleCollider2D>());
        hero.SceneObject.AddComponent<CircleCollider2D>();
        host.Step(0.5f);

        Assert.True(piece.IsPlayerInside);
        // Half a second allows only the entry bite. If the hero had read as gone and back,
        // re-entry would have bitten again at once.
        Assert.Equal(hero.MaxHealth - 2f, hero.Health);
    }

    /// <summary>One piece dropped far from everything by a snail that then stops and leaves it alone.</summary>
    private SnailTrail DroppedPiece(string template)
    {
        SnailEnemy snail = Snail(template, new Vector3(-10f, 0f, 0f));
        host.Step(0.52f);
        // Turning the snail into a normal one ends further drops, so the single piece stays the
        // only one for the rest of the test.
        snail.snailType = SnailType.Normal;
        snail.canMove = false;
        snail.Transform.Position += new Vector3(0f, 10f, 0f);
        SnailTrail piece = Assert.Single(Pieces);
        host.StepFrames(1);
        return piece;
    }
}
