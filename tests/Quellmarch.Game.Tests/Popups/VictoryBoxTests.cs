/*
 * Plays a short run by feeding time, kills, a wave and cards to RunSummary, opens the victory box
 * and reads its Stats label. PlayedRun must come before ShowWin, so that the figures are there
 * when the box appears. Other tests check that the label follows a change of language, that the
 * box blocks the field behind it, and how a number of seconds is turned into a clock text.
 */
using System.Numerics;
using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Tests.Rewards;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.Popups;

/// <summary>The victory box shades the field and tells the run's figures in the current language.</summary>
public sealed class VictoryBoxTests
{
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "用时 2:05", "击杀 42", "波次 20", "攻击增加 ×2、剑击")]
    [InlineData(LanguageType.English, "Time 2:05", "Kills 42", "Waves 20", "Attack Up ×2, Sword Strike")]
    public void The_box_shows_time_kills_waves_and_the_cards_taken(LanguageType language, string time, string kills, string waves, string cards)
    {
        using var field = new DrawField();
        LanguageManager.Instance!.ChangeLanguage(language);
        // The run of 125.4 seconds must read 2:05. The first card is taken again after the second,
        // yet the expected line names it once with ×2 and in first place, so repeats are counted
        // together and the order is that of first taking.
        RunSummary run = PlayedRun(field, seconds: 125.4f, kills: 42, wave: 20, "攻击增加", "剑击", "攻击增加");

        SceneObject box = PopupManager.Instance!.ShowWin()!;
        string stats = box.FindChild("Stats")!.GetComponent<Label>()!.text;

        Assert.Equal(20, run.Wave);
        Assert.All(new[] { time, kills, waves, cards }, part => Assert.Contains(part, stats));
    }

    [Fact]
    public void The_figures_follow_a_change_of_language_and_a_run_without_cards_says_so()
    {
        using var field = new DrawField();
        PlayedRun(field, seconds: 3f, kills: 0, wave: 1);
        SceneObject box = PopupManager.Instance!.ShowWin()!;
        Label stats = box.FindChild("Stats")!.GetComponent<Label>()!;
        Assert.Contains("获得的卡牌：无", stats.text);

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);

        // The same label object is read again, so the open box must rewrite its text without being
        // shown anew.
        Assert.Contains("Cards taken: none", stats.text);
    }

    [Fact]
    public void The_shade_covers_the_whole_field_and_swallows_clicks_beside_the_box()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        SceneObject box = PopupManager.Instance!.ShowWin()!;
        // Copied into a new list, so the comparison below is with the cards as they were before
        // the press.
        List<SceneObject> cards = [.. field.Window.Cards];

        // The card lies behind the shade. Had the press reached it, a card would have been chosen
        // and the window's cards would no longer match.
        field.Press(cards[0]);
        field.Host.StepFrames(1);

        Assert.Equal(cards, field.Window.Cards);
        foreach (Vector2 corner in new[] { new Vector2(1f, 1f), new Vector2(1279f, 1f), new Vector2(640f, 719f) })
        {
            // A point that hits nothing gives null, which Assert.True rejects just like false.
            // Each of the three points near the field's edges must therefore hit the box or a part
            // of it.
            Assert.True(field.Host.World.Ui.EventSystem.Raycast(corner)?.Transform.IsChildOf(box.Transform), "uncovered at " + corner);
        }
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 gives 0:59. Minutes run on past an hour, so 3600
    /// gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3600f, "60:00")]
    public void Times_read_as_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, VictoryStats.Clock(seconds));

    private static RunSummary PlayedRun(DrawField field, float seconds, int kills, int wave, params string[] cards)
    {
        RunSummary run = RunSummary.Instance!;
        // Longer frames shorten the wait: 125.4 seconds take about 2508 steps of 0.05 instead of
        // 7524 at a sixtieth. The usual length is put back afterwards, so later steps behave as in
        // the game.
        field.Host.FrameDelta = 0.05f;
        field.Host.Step(seconds);
        field.Host.FrameDelta = 1f / 60f;
        for (int i = 0; i < kills; i++)
        {
            run.CountKill();
        }

        run.ReachWave(wave);
        foreach (string card in cards)
        {
            run.TakeCard(card);
        }

        return run;
    }
}
