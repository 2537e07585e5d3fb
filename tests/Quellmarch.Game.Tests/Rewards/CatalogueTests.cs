/*
 * Covers the card catalogue that GachaUtils builds and the offers it deals from it. Some tests run
 * on the shipped resources to check their content, while others write a small resource folder with
 * RewardResources, so that the whole pool is known and can be compared exactly. Since offers are
 * random, the tests deal many times and compare the union of the names seen with the expected
 * pool. Load problems are checked through the log, where a bad extension must be reported without
 * taking the good ones with it.
 */
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Randomness;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Rewards;

public sealed class CatalogueTests
{
    /// <summary>
    /// Listed in registry order, which the shipped catalogue test compares as is; the tests on
    /// dealt offers sort both sides first.
    /// </summary>
    private static readonly string[] AttributeNames = ["血量增加", "攻击增加", "攻击速度增加", "技能触发概率增加", "暴击率增加"];

    /// <summary>
    /// The rows cover a request equal to, below and above the list size, a request for nothing, and
    /// an empty list. The result has min(size, num) elements, so asking for 3 of 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(2, 3)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    public void Random_elements_are_drawn_without_repetition_and_leave_the_list_alone(int size, int num)
    {
        using var field = new DrawField();
        List<int> list = [.. Enumerable.Range(10, size)];

        List<int> drawn = GachaUtils.GetRandomElements(list, num);

        Assert.Equal(Math.Min(size, num), drawn.Count);
        // The source values are all different, so a repeated value here would mean that one
        // position was drawn twice.
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.All(drawn, x => Assert.Contains(x, list));
        Assert.Equal(Enumerable.Range(10, size), list);
    }

    [Fact]
    public void Random_elements_of_nothing_are_an_empty_list_and_duplicates_may_come_twice()
    {
        using var field = new DrawField();

        Assert.Empty(GachaUtils.GetRandomElements<int>(null, 3));
        // Repetition is ruled out by position and not by value: both sevens come back, and asking
        // for three of two is no error.
        Assert.Equal([7, 7], GachaUtils.GetRandomElements([7, 7], 3));
    }

    [Fact]
    public void Every_order_of_three_comes_up_and_the_global_generator_is_left_untouched()
    {
        using var field = new DrawField();
        field.Host.Seed(42);
        float untouched = GameRandom.Value;
        // Seeding again rewinds the generator, so its next value must equal the one just read. If
        // GetRandomElements took even one number from GameRandom, the last assertion would fail.
        field.Host.Seed(42);

        var orders = new HashSet<string>();
        // Three items have 3 * 2 * 1 = 6 orders; with 300 draws a fair shuffle misses one only
        // with a vanishing chance.
        for (int i = 0; i < 300; i++)
        {
            orders.Add(string.Concat(GachaUtils.GetRandomElements(["a", "b", "c"], 3)));
        }

        Assert.Equal(6, orders.Count);
        Assert.Equal(untouched, GameRandom.Value);
    }

    [Fact]
    public void Shipped_catalogue_offers_every_skill_but_the_healing_aura_and_files_extensions_by_skill()
    {
        using var field = new DrawField();
        SkillData[] skills = field.Host.World.Resources.LoadAll<SkillData>("SkillsAssets");

        // This comparison keeps order, so the cards have to follow the order in which LoadAll
        // returns the skills.
        Assert.Equal(skills.Where(s => s.skillName != "治疗光环").Select(s => s.skillName), field.Utils.SkillCards.Select(c => c.gachaName));
        Assert.All(field.Utils.SkillCards, c =>
        {
            Assert.Equal(GachaEffectType.learnSkill, c.effectType);
            Assert.Equal(c.skillData!.skillIcon, c.skillIcon);
            Assert.Equal(c.skillData.description, c.description);
        });
        Assert.Equal(AttributeNames, field.Utils.AttributeCards.Select(c => c.gachaName));
        Assert.Equal(["arrow", "boom", "healing", "lightning", "sword", "tornado"], field.Utils.ExtensionsBySkill.Keys.Order(StringComparer.Ordinal));
        // The dictionary key must be the SkillID of the card's own skill, as later offers look
        // extensions up by the skills the hero has.
        Assert.All(field.Utils.ExtensionsBySkill, pair => Assert.All(pair.Value, card =>
        {
            Assert.Equal(pair.Key, card.skillData!.SkillID);
            Assert.Same(card.skillData.skillIcon, card.skillIcon);
        }));
        Assert.Empty(field.Messages(LogLevel.Error));

        Dictionary<string, string> zh = RewardResources.Table("zh_CN");
        Dictionary<string, string> en = RewardResources.Table("en_US");
        // Table keys are built from gachaName, so renaming a card without its table entries fails
        // here. The Chinese text must match the card's own fields exactly; the English text only
        // has to exist and not be blank.
        Assert.All(field.Utils.ExtensionsBySkill.Values.SelectMany(cards => cards), card =>
        {
            Assert.Equal(card.gachaName, zh["gacha.name." + card.gachaName]);
            Assert.Equal(card.description, zh["gacha.desc." + card.gachaName]);
            Assert.False(string.IsNullOrWhiteSpace(en["gacha.name." + card.gachaName]));
            Assert.False(string.IsNullOrWhiteSpace(en["gacha.desc." + card.gachaName]));
        });
    }

    [Fact]
    public void Skill_offer_leaves_out_the_healing_aura_and_shows_the_rest_in_random_order()
    {
        using RewardResources resources = new RewardResources()
            .Skill("a", "A").Skill("b", "B").Skill("healing", "治疗光环").Skill("c", "C");
        using var field = new DrawField(resources.Root);

        var firsts = new HashSet<string>();
        // Without the healing aura exactly three skills remain, so the content of an offer is
        // fixed and only its order can vary. In 40 offers each of the three should come first at
        // least once.
        for (int i = 0; i < 40; i++)
        {
            field.Utils.showSkill();
            Assert.Equal(["A", "B", "C"], field.OfferNames.Order(StringComparer.Ordinal));
            firsts.Add(field.OfferNames[0]);
        }

        Assert.Equal(3, firsts.Count);
    }

    [Fact]
    public void Two_skills_give_an_offer_of_two()
    {
        using RewardResources resources = new RewardResources().Skill("a", "A").Skill("b", "B");
        using var field = new DrawField(resources.Root);

        field.Utils.showSkill();

        Assert.Equal(["A", "B"], field.OfferNames.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The stray document puts a SkillData asset in the extension folder; since the final sets are
    /// compared exactly, it must not turn up as a card. Skill B is never learned, so its extension
    /// must stay out as well.
    /// </summary>
    [Fact]
    public void Later_offers_draw_from_the_attributes_and_the_extensions_of_skills_the_hero_has()
    {
        using RewardResources resources = new RewardResources()
            .Skill("A", "Alpha").Skill("B", "Beta")
            .Extension("a1", "A one", "A").Extension("a2", "A two", "A").Extension("a3", "A three", "A")
            .Extension("b1", "B one", "B")
            .Write("NewGachaAssets/Normal/stray.json", """{"asset": "SkillData", "fields": {"_skillID": "stray"}}""");
        using var field = new DrawField(resources.Root);

        var seen = new HashSet<string>();
        DealMany(field, seen);
        Assert.Equal(AttributeNames.Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));

        field.Hero!.LearnSkill(field.Load<SkillData>("SkillsAssets/A"));
        // The names from before the skill was learned are dropped, so the second round alone has
        // to produce the five attributes and the three extensions of A.
        seen.Clear();
        DealMany(field, seen);
        Assert.Equal(AttributeNames.Concat(["A one", "A two", "A three"]).Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
        Assert.Equal(["A one", "A two", "A three"], field.Utils.ExtensionsBySkill["A"].Select(c => c.gachaName));
    }

    [Fact]
    public void An_extension_that_names_no_skill_is_left_out_with_a_warning()
    {
        using RewardResources resources = new RewardResources().Skill("A", "Alpha").Extension("loose", "Loose", null);
        using var field = new DrawField(resources.Root);

        // With the only extension rejected, no entry is created at all, not even an empty one.
        Assert.Empty(field.Utils.ExtensionsBySkill);
        Assert.Contains(field.Messages(LogLevel.Warning), m => m.Contains("NewGachaAssets/Normal/loose", StringComparison.Ordinal));
    }

    [Fact]
    public void An_extension_whose_call_names_a_missing_target_is_reported_and_the_others_still_come()
    {
        using RewardResources resources = new RewardResources()
            .Skill("A", "Alpha")
            .Extension("good", "Good", "A")
            .Write("NewGachaAssets/Normal/broken.json", """
                {"asset": "GachaAssets", "fields": {"gachaName": "Broken", "skillData": {"asset": "SkillsAssets/A"},
                 "onGacha": {"calls": [{"target": {"asset": "Prefabs/SwordExecutor"}, "component": "GachaSkillPrefab", "method": "AddSkill"}]}}}
                """);
        using var field = new DrawField(resources.Root);

        Assert.Equal(["Good"], field.Utils.ExtensionsBySkill["A"].Select(c => c.gachaName));
        // Single also proves that the broken card is reported once. The message has to name both
        // the card's document and the missing target, so the author of the data can find them.
        string error = Assert.Single(field.Messages(LogLevel.Error));
        Assert.Contains("NewGachaAssets/Normal/broken", error, StringComparison.Ordinal);
        Assert.Contains("Prefabs/SwordExecutor", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two worlds are used one after the other, the first being disposed before the second is
    /// built. Without a hero the cards still exist, and the error is logged only when one is
    /// picked.
    /// </summary>
    [Fact]
    public void A_skill_card_teaches_the_hero_and_without_a_hero_it_reports_the_missing_player()
    {
        using (var field = new DrawField())
        {
            GachaAssets card = field.Utils.SkillCards.First(c => c.skillData!.SkillID == "sword");
            card.onGacha.Invoke();
            Assert.True(field.Hero!.HasSkill("sword"));
        }

        using (var field = new DrawField(withHero: false))
        {
            field.Utils.SkillCards[0].onGacha.Invoke();
            Assert.Contains("未找到玩家属性组件！", field.Messages(LogLevel.Error));
        }
    }

    /// <summary>
    /// Deals 60 offers and adds their names to the caller's set. The pools here hold five to eight
    /// cards, so after 180 dealt cards a missing name points to the pool and not to bad luck. Each
    /// offer must also hold three different names.
    /// </summary>
    private static void DealMany(DrawField field, HashSet<string> seen)
    {
        for (int i = 0; i < 60; i++)
        {
            field.Utils.showAttrAndExtends();
            Assert.Equal(3, field.OfferNames.Distinct().Count());
            seen.UnionWith(field.OfferNames);
        }
    }
}
