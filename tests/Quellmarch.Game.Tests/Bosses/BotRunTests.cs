using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Waves;
using Quellmarch.TestSupport;
using Xunit.Abstractions;

namespace Quellmarch.Game.Tests.Bosses;

/// <summary>
/// The shipped game scene played to its end by a plain bot: it takes the first card of every draw and walks
/// in circles. Whatever happens to it, the log holds nothing amiss but the warnings the game itself means.
/// </summary>
public sealed class BotRunTests(ITestOutputHelper output)
{
    private const string FirstCard = "Draw/GachaResultWindow/Content/GachaCard";
    private const float GameSeconds = 1500f;
    private static readonly Key[] Circle = [Key.Right, Key.Up, Key.Left, Key.Down];

    // The item template ships with the pick-ups; until then a boss's drop can only warn that it is missing.
    // Warnings the game itself writes in ordinary play: a chain jump whose target died meanwhile.
    private static readonly string[] KnownWarnings = ["起点或终点的Transform已被销毁，无法创建闪电特效"];

    /// <summary>
    /// With quick waves the crowd is no threat, so the bot meets every boss; a quick hero brought back to its
    /// own health shows which boss it falls to.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, false)]
    [InlineData(5, true, false)]
    public void A_bot_that_takes_the_first_card_and_walks_in_circles_plays_to_an_end_with_a_clean_log(int seed, bool quick, bool tough)
    {
        Dictionary<string, string>? options = quick ? new() { [QuickWaves.Option] = "" } : null;
        using HeadlessHost host = GameHost.Scene("SampleScene", seed, options: options);
        host.FrameDelta = 1f / 30f;
        EnemySpawner director = host.World.FindObjectOfType<EnemySpawner>()!;
        Player hero = host.World.FindObjectOfType<Player>()!;
        if (quick && !tough)
        {
            hero.ModifyMaxHealth((hero.maxHealth / QuickWaves.HeroToughness) - hero.maxHealth);
        }

        string? killer = null;
        int side = 0;
        float turnAt = 0f;
        while (host.World.Clock.GameTime < GameSeconds && !Ended(host) && hero.Health > 0f)
        {
            if (host.World.Find("Draw/GachaResultWindow") is { ActiveInHierarchy: true })
            {
                Assert.True(host.Click(FirstCard), "no card to take");
            }

            if (host.World.Clock.GameTime >= turnAt)
            {
                host.ReleaseKey(Circle[side]);
                side = (side + 1) % Circle.Length;
                host.HoldKey(Circle[side]);
                turnAt = (float)host.World.Clock.GameTime + 3f;
            }

            host.StepFrames(1);
            killer = BossOnField(host) ?? killer;
        }

        bool won = host.World.Find("PopupManager/PopupManager_Canvas/VictoryBox") is not null;
        output.WriteLine($"seed {seed}{(quick ? " quick" : "")}{(tough ? " tough" : "")}: wave {director.currentWave}, {(won ? "won" : hero.Health <= 0f ? "died" : "still playing")}" +
            $" after {host.World.Clock.GameTime:F0} s; last boss seen: {killer ?? "none"}");
        Assert.True(won || hero.Health <= 0f, "the game neither ended nor was lost in " + GameSeconds + " s");
        Assert.DoesNotContain(GameHost.Errors(host), e => !KnownWarnings.Any(known => e.Contains(known, StringComparison.Ordinal)));
    }

    private static bool Ended(HeadlessHost host) => host.World.Find("PopupManager/PopupManager_Canvas/VictoryBox") is not null;

    private static string? BossOnField(HeadlessHost host)
    {
        foreach (Enemy enemy in host.World.FindObjectsOfType<Enemy>())
        {
            if (enemy.isBoss && !enemy.isDead)
            {
                return enemy.Name;
            }
        }

        return null;
    }
}
