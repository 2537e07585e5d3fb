/*
 * Follows the draw from the announcement of a wave to the pick, the refresh or the closing of the
 * window. Most tests skip the wave director and call OnWaveUpdated themselves: wave 1 offers
 * skills, later waves offer attributes and extensions. A refresh depends on two pieces of state in
 * the manager, RefreshCount and HasWatchedAdThisWave, which a new wave resets to 1 and false.
 * Input goes through real pointer presses, and outcomes are read from the window, the message
 * boxes, the pause state and the log.
 */
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Rewards;

public sealed class DrawTests
{
    /// <summary>
    /// Both texts are compared with the message boxes character by character, so they must change
    /// together with the Chinese table.
    /// </summary>
    private const string AdOffer = "观看广告获取刷新次数";
    private const string AdWatched = "你已经看过本波次的广告了，请等待下一波。";

    [Fact]
    public void The_first_announced_wave_pauses_and_offers_three_skill_cards_named_from_the_tables()
    {
        // This is the one test here with a real EnemySpawner, so the first wave is announced by
        // the director and not by a direct call.
        using var field = new DrawField(configure: manager =>
        {
            var directorObject = new SceneObject("EnemySpawner");
            manager.enemySpawner = directorObject.AddComponent<EnemySpawner>();
            manager.enemySpawner.normalWaveConfig.enemyPrefabs.Add(new Template(new SceneObject("Grunt")));
            // The callback runs inside the DrawField constructor, where the field variable is not
            // assigned yet, so the world is reached through World.Current.
            World.Current!.Spawn(directorObject);
        });
        field.Host.StepFrames(2);

        Assert.Equal(1, field.Manager.enemySpawner!.currentWave);
        Assert.True(field.WindowObject.ActiveSelf);
        Assert.True(DrawField.Paused);
        Assert.Equal(GachaType.skill, field.Manager.OfferKind);
        Assert.Equal(3, field.Window.Offer.Count());
        Assert.All(field.Window.Offer, r => Assert.Equal(GachaEffectType.learnSkill, r.effectType));
        // In the default language a card's label equals its gachaName, which lets other tests find
        // cards by their Chinese names.
        Assert.Equal(field.OfferNames, field.CardNames);
        // Only the start is compared, because the label of a skill card goes on with its chance
        // and damage.
        Assert.All(field.Window.Offer.Zip(field.Window.Cards), pair => Assert.StartsWith(pair.First.description, Label(pair.Second, 2)));
        Assert.All(field.Window.Cards.Zip(field.Window.Offer), pair =>
            Assert.Same(pair.Second.skillIcon, pair.First.Transform.GetChild(1).SceneObject.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void Later_waves_offer_attribute_cards_and_the_extensions_of_learned_skills()
    {
        using var field = new DrawField();
        field.Hero!.LearnSkill(field.Load<SkillData>("SkillsAssets/tornado"));

        var seen = new HashSet<string>();
        // Waves 2 to 39 give 38 offers of three cards, enough to expect every card of this small
        // pool to turn up.
        for (int wave = 2; wave < 40; wave++)
        {
            field.Manager.OnWaveUpdated(wave);
            Assert.Equal(GachaType.attr, field.Manager.OfferKind);
            Assert.Equal(3, field.OfferNames.Distinct().Count());
            seen.UnionWith(field.OfferNames);
        }

        string[] attributes = ["血量增加", "攻击增加", "攻击速度增加", "技能触发概率增加", "暴击率增加"];
        IEnumerable<string> expected = attributes.Concat(field.Utils.ExtensionsBySkill["tornado"].Select(c => c.gachaName));
        // Makes sure that an extension is part of the expected set; otherwise the comparison below
        // could pass with attributes alone.
        Assert.Contains("疗愈之风", expected);
        Assert.Equal(expected.Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Walks through the states of the refresh button within one wave: a deal in hand is spent,
    /// none left with no advertisement watched brings the offer, and none left with one watched
    /// brings the refusal.
    /// </summary>
    [Fact]
    public void Refresh_deals_once_then_offers_the_advertisement_then_refuses()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        SceneObject firstCard = field.Window.Cards[0];

        field.PressRefresh();
        // The window builds new card objects for a new deal, so the old ones must be destroyed and
        // not just hidden.
        Assert.False(EngineObject.IsAlive(firstCard));
        Assert.Equal(3, field.Window.Cards.Count);
        Assert.Equal(0, field.Manager.RefreshCount);
        Assert.Empty(field.Boxes);

        field.PressRefresh();
        SceneObject offer = Assert.Single(field.Boxes);
        Assert.Equal(AdOffer, DrawField.MessageOf(offer));

        // What the advertisement's reward callback does once the video was watched.
        field.PressButton(offer, "ConfirmButton");
        Assert.Empty(field.Boxes);
        // Both calls are needed: the flag marks the advertisement as used for this wave, and the
        // reset gives back one deal. The next press spends that deal, and the one after it meets
        // the flag.
        field.Manager.SetHasWatchedAdThisWave(true);
        field.Manager.ResetRefreshCount();

        SceneObject dealt = field.Window.Cards[0];
        field.PressRefresh();
        Assert.False(EngineObject.IsAlive(dealt));
        Assert.Empty(field.Boxes);

        field.PressRefresh();
        SceneObject refusal = Assert.Single(field.Boxes);
        Assert.Equal(AdWatched, DrawField.MessageOf(refusal));
        field.PressButton(refusal, "ConfirmButton");
        Assert.Empty(field.Boxes);
        // Closing a message box must not resume the game while the offer is still open.
        Assert.True(DrawField.Paused);
    }

    [Fact]
    public void Refusing_the_advertisement_leaves_the_offer_and_the_counters_and_asks_again_next_time()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();
        List<SceneObject> cards = [.. field.Window.Cards];

        field.PressRefresh();
        field.PressButton(field.Boxes[0], "CancelButton");

        Assert.Empty(field.Boxes);
        // Compares the card objects themselves, so dealing the same names again would not pass.
        Assert.Equal(cards, field.Window.Cards);
        Assert.Equal((0, false), (field.Manager.RefreshCount, field.Manager.HasWatchedAdThisWave));

        field.PressRefresh();
        Assert.Equal(AdOffer, DrawField.MessageOf(Assert.Single(field.Boxes)));
    }

    [Fact]
    public void A_new_wave_restores_the_free_deal_and_the_advertisement()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();
        field.Manager.SetHasWatchedAdThisWave(true);

        // Before this call the state is 0 and true; the new wave has to restore both values, or
        // the player would start it without a deal.
        field.Manager.OnWaveUpdated(3);
        Assert.Equal((1, false), (field.Manager.RefreshCount, field.Manager.HasWatchedAdThisWave));

        field.PressRefresh();
        Assert.Empty(field.Boxes);
        field.PressRefresh();
        Assert.Equal(AdOffer, DrawField.MessageOf(Assert.Single(field.Boxes)));
    }

    [Fact]
    public void Dealing_again_without_a_deal_left_says_so()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        field.PressRefresh();

        // Called directly, without the button's choice of message box, DoRefresh has to notice by
        // itself that RefreshCount is 0.
        field.Manager.DoRefresh();

        Assert.Equal("没有刷新次数了", DrawField.MessageOf(Assert.Single(field.Boxes)));
    }

    [Fact]
    public void Picking_the_attack_card_grants_it_closes_the_window_and_resumes()
    {
        using var field = new DrawField();
        // Before the first wave the offer is empty, so at least one wave is announced. The loop
        // then goes on until chance brings the attack card.
        for (int wave = 2; !field.OfferNames.Contains("攻击增加"); wave++)
        {
            field.Manager.OnWaveUpdated(wave);
        }

        // The cards are copied before the press, because the window drops them on a pick and they
        // are checked for destruction afterwards. Offer and cards share one order, so an index in
        // the names also finds the card.
        List<SceneObject> cards = [.. field.Window.Cards];
        field.Press(cards[field.OfferNames.IndexOf("攻击增加")]);

        Assert.Equal(12f, field.Hero!.baseAttack);
        Assert.Contains("点击了按钮", field.Messages(LogLevel.Info));
        Assert.False(field.WindowObject.ActiveSelf);
        Assert.All(cards, c => Assert.False(EngineObject.IsAlive(c)));
        Assert.False(DrawField.Paused);
    }

    [Fact]
    public void Picking_an_extension_card_runs_its_configured_call()
    {
        using var field = new DrawField();
        field.Hero!.LearnSkill(field.Load<SkillData>("SkillsAssets/tornado"));
        GachaAssets card = field.Utils.ExtensionsBySkill["tornado"].Single(c => c.gachaName == "疗愈之风");
        for (int wave = 2; !field.OfferNames.Contains(card.gachaName); wave++)
        {
            field.Manager.OnWaveUpdated(wave);
        }

        field.Press(field.Window.Cards[field.OfferNames.IndexOf(card.gachaName)]);

        // Healing is left out of the skill offers, yet this extension teaches it through the call
        // configured in its document, which shows that the call really ran.
        Assert.True(field.Hero.HasSkill("healing"));
        Assert.Contains("玩家属性已修改", field.Messages(LogLevel.Info));
        Assert.Empty(field.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_close_button_resumes_without_a_reward()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(1);

        field.Press(field.WindowObject.FindChild("Close")!);

        Assert.False(field.WindowObject.ActiveSelf);
        Assert.False(DrawField.Paused);
        Assert.Empty(field.Hero!.Skills);
        // The info message is logged by a card pick, so its absence shows that closing did not
        // count as one.
        Assert.DoesNotContain("点击了按钮", field.Messages(LogLevel.Info));
    }

    [Fact]
    public void Switching_the_language_relabels_the_open_cards()
    {
        using var field = new DrawField();
        field.Manager.OnWaveUpdated(2);
        // CardNames builds a new list on each read, so this one keeps the Chinese texts after the
        // labels have changed.
        List<string> chinese = field.CardNames;
        Assert.Equal(field.OfferNames, chinese);

        // No wave or refresh follows the switch, so the cards already on screen have to update
        // their own labels.
        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);

        List<string> english = field.CardNames;
        Assert.Equal(field.OfferNames.Select(n => LanguageManager.Instance.GetLocalizedText("gacha.name." + n)), english);
        Assert.All(english.Zip(chinese), pair => Assert.NotEqual(pair.Second, pair.First));
    }

    /// <summary>
    /// The empty resource folder leaves the first wave with no skill card. An open window without
    /// cards could not be left by a pick, so the manager has to close it, resume the game and log a
    /// warning.
    /// </summary>
    [Fact]
    public void Without_any_skill_to_offer_the_first_wave_goes_on_instead_of_staying_paused()
    {
        using var resources = new RewardResources();
        using var field = new DrawField(resources.Root);

        field.Manager.OnWaveUpdated(1);

        Assert.False(field.WindowObject.ActiveSelf);
        Assert.False(DrawField.Paused);
        Assert.Contains(field.Messages(LogLevel.Warning), m => m.StartsWith("No reward can be offered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Children of a card are found by position: 0 is the name, 1 the icon and 2 the description.
    /// </summary>
    private static string Label(SceneObject card, int child) => card.Transform.GetChild(child).SceneObject.GetComponent<Label>()!.text;
}
