/*
 * Checks how the hero loses, regains and runs out of health, and the invincibility and red blink
 * that follow a hit. Each test spawns a hero in a headless world, calls the hero's methods
 * directly and steps game time between calls where a timer matters. Invincibility and the blink
 * start with the same hit but end separately, so the tests wait for chosen moments between the two
 * ends. Regeneration is kept out of the way except in the tests that are about it.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Hero;

public sealed class PlayerHealthTests : IDisposable
{
    /// <summary>
    /// A 256th of a second is exact in binary, so adding up frame times brings no rounding drift
    /// into the timer checks.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 1f / 256f };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The caller's configure runs after the long interval is set, so a test can still override it,
    /// and before the hero is spawned.
    /// </summary>
    private Player NewHero(Action<Player>? configure = null, bool withSprite = true) =>
        TestScene.Hero(host.World, configure: p =>
        {
            // Keep regeneration out of the way of the damage arithmetic.
            p.healthRegenerationInterval = 1000f;
            configure?.Invoke(p);
        }, withSprite: withSprite);

    /// <summary>
    /// The fraction is cut first and the floor of one applied after: 7.9 becomes 7 and leaves 93,
    /// while 0.4, 0 and -5 each cost 1. A hit of 250 stops at 0, and the event carries the health
    /// after the hit, not the damage.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 99f)]
    [InlineData(7.9f, 93f)]
    [InlineData(-5f, 99f)]
    [InlineData(0f, 99f)]
    [InlineData(30f, 70f)]
    [InlineData(250f, 0f)]
    public void Damage_is_cut_to_a_whole_number_of_at_least_one_and_health_stops_at_zero(float damage, float expected)
    {
        Player hero = NewHero();
        var raised = new List<float>();
        hero.OnHealthChanged += raised.Add;

        hero.TakeDamage(damage);

        Assert.Equal(expected, hero.Health);
        Assert.Equal([expected], raised);
    }

    [Fact]
    public void A_hit_that_brings_health_exactly_to_zero_kills_and_the_dead_hero_stops_working()
    {
        Player hero = NewHero(p => p.maxHealth = 20f);
        host.StepFrames(1);
        hero.TakeDamage(20f);

        Assert.Equal(0f, hero.Health);
        Assert.True(hero.isDead);
        float timer = hero.AttackTimer;
        // The clock is set running so that a stopped one cannot be the reason the attack timer
        // holds still.
        Time.Scale = 1f;
        host.StepFrames(5);
        Assert.Equal(timer, hero.AttackTimer);
    }

    [Fact]
    public void Death_leaves_no_control_selected_and_a_further_hit_runs_the_death_steps_again()
    {
        SceneObject button = SceneObject.Create("Restart");
        EventSystem.Current!.SetSelectedGameObject(button);
        Assert.Same(button, EventSystem.Current.CurrentSelectedGameObject);
        // With no invincibility time, the second hit below is not turned away and can reach the
        // death steps again.
        Player hero = NewHero(p => p.invincibilityDuration = 0f);

        hero.TakeDamage(500f);

        Assert.True(hero.isDead);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        host.StepFrames(2);
        // The button is selected again so that the second clearing can be told apart from the
        // first.
        EventSystem.Current.SetSelectedGameObject(button);
        Assert.Same(button, EventSystem.Current.CurrentSelectedGameObject);
        hero.TakeDamage(5f);
        Assert.Equal(0f, hero.Health);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void Damage_while_invincible_changes_nothing_and_raises_nothing()
    {
        Player hero = NewHero();
        hero.TakeDamage(10f);
        int raised = 0;
        // The handler is added after the first hit, so the count covers the blocked hit alone.
        hero.OnHealthChanged += _ => raised++;

        host.Step(0.05f);
        hero.TakeDamage(10f);

        Assert.Equal(90f, hero.Health);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_hit_after_invincibility_but_during_the_blink_counts_without_restarting_the_blink()
    {
        Player hero = NewHero();
        hero.TakeDamage(10f);
        Assert.True(hero.IsInvincible);

        // Half a second is chosen to fall between the two ends: invincibility is over while the
        // blink still runs. The hit here costs health but grants no new invincibility, because the
        // blink is still going.
        host.Step(0.5f);
        Assert.False(hero.IsInvincible);
        Assert.True(hero.IsBlinking);
        hero.TakeDamage(10f);
        Assert.Equal(80f, hero.Health);
        Assert.False(hero.IsInvincible);

        // This makes 1.05 s since the first hit. The blink is over, and the next hit starts both
        // effects afresh, which shows that the second hit did not prolong it.
        host.Step(0.55f);
        Assert.False(hero.IsBlinking);
        hero.TakeDamage(10f);
        Assert.True(hero.IsInvincible);
        Assert.True(hero.IsBlinking);
    }

    [Fact]
    public void The_blink_turns_the_sprite_red_five_times_and_gives_its_colour_back()
    {
        Player hero = NewHero();
        SpriteRenderer sprite = hero.GetComponent<SpriteRenderer>()!;
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.color = tint;
        var red = new Color(1f, 0f, 0f, 1f);

        hero.TakeDamage(1f);
        int redFrames = 0;
        int changes = 0;
        Color last = sprite.color;
        // The sprite is red as soon as the hit lands, before any frame, so this first red is not
        // counted as a change.
        Assert.Equal(red, last);
        for (int i = 0; i < 300; i++)
        {
            host.StepFrames(1);
            if (sprite.color == red)
            {
                redFrames++;
            }

            if (sprite.color != last)
            {
                changes++;
                last = sprite.color;
            }
        }

        Assert.Equal(tint, sprite.color);
        Assert.False(hero.IsBlinking);
        // Five red and five normal phases in turn have nine changes between them, as the first red
        // came before the loop. Red lasts about half of a one-second blink, near 128 of 256
        // frames, and the range leaves room for phases that end on whole frames.
        Assert.Equal(9, changes);
        Assert.InRange(redFrames, 128, 135);
    }

    [Fact]
    public void Without_a_sprite_the_blink_ends_at_once_and_invincibility_still_runs_its_time()
    {
        Player hero = NewHero(p => p.invincibilityDuration = 0.3f, withSprite: false);
        hero.TakeDamage(5f);

        Assert.False(hero.IsBlinking);
        Assert.True(hero.IsInvincible);
        // At 0.2 s of the 0.3 s the second hit is ignored, so health stays at 95. The later step
        // brings the total to 0.32 s, just past the end.
        host.Step(0.2f);
        hero.TakeDamage(5f);
        Assert.Equal(95f, hero.Health);
        host.Step(0.12f);
        Assert.False(hero.IsInvincible);
    }

    [Fact]
    public void The_invincibility_time_is_read_when_the_hit_lands()
    {
        Player hero = NewHero(p => p.invincibilityDuration = 0.5f);
        hero.TakeDamage(5f);
        // Taking 1 from 0.5 stops at zero. The invincibility already running keeps its 0.5 s: it
        // still holds at 0.3 s and is gone at 0.52 s.
        hero.ModifyInvincibilityDuration(-1f);
        Assert.Equal(0f, hero.invincibilityDuration);

        host.Step(0.3f);
        Assert.True(hero.IsInvincible);
        host.Step(0.22f);
        Assert.False(hero.IsInvincible);
    }

    [Fact]
    public void Regeneration_only_counts_below_full_health_and_keeps_what_it_had_counted()
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.healthRegenerationInterval = 1f);
        hero.TakeDamage(1f);
        host.Step(0.6f);
        Assert.InRange(hero.HealthRegenerationTimer, 0.59f, 0.61f);
        Assert.Equal(99f, hero.Health);

        // Healing by 5 from 99 stops at 100. At full health the timer stands still at about 0.6 s
        // but is not reset.
        hero.ModifyCurrentHealth(5f);
        Assert.Equal(100f, hero.Health);
        host.Step(2f);
        Assert.InRange(hero.HealthRegenerationTimer, 0.59f, 0.61f);

        hero.TakeDamage(3f);
        // The kept 0.6 s and this 0.35 s make 0.95 s, just short of the interval. The next 0.1 s
        // crosses it, giving one point and leaving about 0.05 s on the timer.
        host.Step(0.35f);
        Assert.Equal(97f, hero.Health);
        host.Step(0.1f);
        Assert.Equal(98f, hero.Health);
        Assert.InRange(hero.HealthRegenerationTimer, 0f, 0.1f);
    }

    [Fact]
    public void Nothing_regenerates_or_counts_while_the_game_is_paused()
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.healthRegenerationInterval = 0.5f);
        hero.TakeDamage(10f);
        Time.Scale = 0f;
        host.Step(2f);
        Assert.Equal(90f, hero.Health);
        Assert.Equal(0f, hero.HealthRegenerationTimer);
        // Invincibility also runs on game time, so it outlasts two paused seconds.
        Assert.True(hero.IsInvincible);
    }

    /// <summary>
    /// The hero starts each row at 80. A drain of 200 leaves zero health without setting isDead,
    /// since death comes from TakeDamage and not from this method.
    /// </summary>
    [Theory]
    [InlineData(20f, 100f)]
    [InlineData(-30f, 50f)]
    [InlineData(-200f, 0f)]
    public void Healing_and_draining_stay_within_zero_and_the_maximum_and_never_kill(float amount, float expected)
    {
        Player hero = NewHero();
        hero.TakeDamage(20f);
        hero.ModifyCurrentHealth(amount);

        Assert.Equal(expected, hero.Health);
        Assert.False(hero.isDead);
    }

    /// <summary>
    /// The amount is added to both values, and current health is not held at zero: 20 with -30
    /// gives -10. The event is raised once, with the new current health.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f, 60f, 110f)]
    [InlineData(100f, 10f, 110f, 110f)]
    [InlineData(100f, -30f, 70f, 70f)]
    [InlineData(20f, -30f, -10f, 70f)]
    public void Raising_the_maximum_raises_current_health_by_the_same_amount(float start, float amount, float health, float max)
    {
        Player hero = NewHero();
        // Brings the full 100 down to the row's start value before the handler is added, so this
        // change is not recorded.
        hero.ModifyCurrentHealth(start - 100f);
        var raised = new List<float>();
        hero.OnHealthChanged += raised.Add;

        hero.ModifyMaxHealth(amount);

        Assert.Equal(health, hero.Health);
        Assert.Equal(max, hero.MaxHealth);
        Assert.Equal([health], raised);
    }

    [Fact]
    public void A_designer_set_maximum_starts_the_hero_at_full_health()
    {
        Player hero = NewHero(p => p.maxHealth = 250f);
        Assert.Equal(250f, hero.Health);
    }
}
