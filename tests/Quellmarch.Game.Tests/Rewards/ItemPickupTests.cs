/*
 * Drives item drops through a headless game: which kinds the spawner draws, what a pickup does to
 * the hero, and how a dropped item moves and glows. The constructor puts one hero into the booted
 * world, Drop asks the spawner for an item, and tests that need a known kind overwrite the random
 * one before stepping frames. Pickups are then caused by moving the hero onto the item and
 * stepping on, with results read from the hero, the log and the recorded sounds. The draw tests
 * step no frames at all and look at the freshly spawned items.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Rewards;

public sealed class ItemPickupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so each gets its own host. The fixed
    /// seed keeps the random draws repeatable, which the share checks below rely on.
    /// </summary>
    private readonly HeadlessHost host = GameHost.Boot(seed: 11);
    private readonly Player hero;

    public ItemPickupTests()
    {
        hero = TestScene.Hero(host.World, configure: p => p.attackRange = 0f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing spawner or a null item throws
    /// here, while an item without an ItemEffect comes back as null and fails in the caller.
    /// </summary>
    private ItemEffect Drop(Vector3 at, bool isBoss = false) =>
        ItemSpawner.Instance!.SpawnRandomItem(at, isBoss)!.GetComponent<ItemEffect>()!;

    private SkillData Skill(string id) => Resources.Load<SkillData>("SkillsAssets/" + id)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ordinary_drops_are_mostly_attributes_then_skills_the_hero_has_then_any_skill(bool heroHasSkills)
    {
        if (heroHasSkills)
        {
            hero.LearnSkill(Skill("sword"));
            hero.LearnSkill(Skill("lightning"));
        }

        // With 3000 draws a share of 0.7 has a standard deviation of about 0.008, so the ranges
        // below are several deviations wide. A much smaller count would need wider ranges.
        const int Drops = 3000;
        var kinds = new int[6];
        int known = 0;
        int healing = 0;
        for (int i = 0; i < Drops; i++)
        {
            // Drops lie one unit apart, from x = 100 to x = 3099, and the loop steps no frames, so
            // nothing is picked up while counting.
            ItemEffect item = Drop(new Vector3(100f + i, 100f, 0f));
            // The enum value is the array index, so the kinds must stay within 0 to 5. A new kind
            // needs a larger array and another look at the loop over the attributes.
            kinds[(int)item.effectType]++;
            known += item.effectType == ItemEffectType.Skill && hero.HasSkill(item.skillData!.SkillID) ? 1 : 0;
            healing += item.skillData?.skillName == "治疗光环" ? 1 : 0;
        }

        // Attributes: 70 %, plus a skill draw landing on the healing aura (1 of 7 skills). Known skills:
        // the 20 % extension share (or none without skills) plus the skill draws landing on the two known.
        float attributes = (Drops - kinds[(int)ItemEffectType.Skill]) / (float)Drops;
        // With skills: 0.70 + 0.10 / 7 is about 0.714. Without skills the range sits 0.2 higher,
        // around 0.70 + 0.20 + 0.10 / 7 = 0.914, because the extension share then ends in
        // attributes.
        Assert.InRange(attributes, heroHasSkills ? 0.68f : 0.88f, heroHasSkills ? 0.75f : 0.95f);
        // With two known skills: 0.20 + 0.10 × 2 / 7 is about 0.229. Without skills both bounds
        // are 0, so a single hit fails.
        Assert.InRange(known / (float)Drops, heroHasSkills ? 0.2f : 0f, heroHasSkills ? 0.26f : 0f);
        for (int k = 0; k < 5; k++)
        {
            // The divisor is the number of attribute drops, so five equally likely kinds give 0.2
            // each. This holds only while the first five enum values are the attributes.
            Assert.InRange(kinds[k] / (attributes * Drops), 0.17f, 0.23f);
        }

        Assert.Equal(0, healing);
    }

    [Fact]
    public void A_boss_drop_is_a_skill_or_an_attribute_in_place_of_the_healing_aura_and_bobs_higher()
    {
        var items = Enumerable.Range(0, 60).Select(i => Drop(new Vector3(50f + i, 50f, 0f), isBoss: true)).ToList();

        Assert.All(items, i => Assert.True(i.effectType != ItemEffectType.Skill || i.skillData!.skillName != "治疗光环"));
        Assert.Contains(items, i => i.effectType != ItemEffectType.Skill);
        // If one draw in seven lands on the healing aura and turns into an attribute, about 60 × 6
        // / 7 = 51 skills are expected, so 40 leaves room for chance.
        Assert.True(items.Count(i => i.effectType == ItemEffectType.Skill) > 40);
        Assert.All(items, i => Assert.Equal(0.8f, i.GetComponent<ItemFloatingEffect>()!.FloatHeight));
    }

    [Fact]
    public void Walking_onto_an_attack_item_raises_attack_by_2_logs_it_plays_eat_and_removes_it()
    {
        ItemEffect item = Drop(new Vector3(3f, 0f, 0f));
        // The kind is set before the first stepped frame, and the sprite is compared after it, so
        // the icon must follow the overwritten kind and not the one drawn at the spawn.
        item.effectType = ItemEffectType.Attack;
        host.StepFrames(2);
        Assert.Same(AttributeEffectManager.Instance!.GetEffectData(ItemEffectType.Attack)!.icon, item.GetComponent<SpriteRenderer>()!.sprite);

        hero.Transform.Position = item.Transform.Position;
        host.StepFrames(3);

        // 12 is the starting attack of 10 plus the 2 from the item.
        Assert.Equal(12f, hero.baseAttack);
        Assert.Contains("获得物品: 攻击增加 - 攻击增加", host.LogEntries.Select(e => e.Message));
        Assert.Contains("eat", host.Sounds!.Played);
        Assert.True(item.SceneObject == null);
    }

    [Fact]
    public void A_skill_item_teaches_a_new_skill_and_a_known_one_changes_nothing_but_is_still_eaten()
    {
        SkillData sword = Skill("sword");
        ItemEffect fresh = Drop(new Vector3(3f, 0f, 0f));
        fresh.effectType = ItemEffectType.Skill;
        fresh.skillData = sword;
        host.StepFrames(2);
        Assert.Same(sword.skillIcon, fresh.GetComponent<SpriteRenderer>()!.sprite);

        hero.Transform.Position = fresh.Transform.Position;
        host.StepFrames(3);
        Assert.True(hero.HasSkill("sword"));
        Assert.True(fresh.SceneObject == null);

        // The second item carries the same skill but lies on the other side, so the hero has to be
        // moved again before it can be picked up.
        ItemEffect again = Drop(new Vector3(-3f, 0f, 0f));
        again.effectType = ItemEffectType.Skill;
        again.skillData = sword;
        host.StepFrames(2);
        hero.Transform.Position = again.Transform.Position;
        host.StepFrames(3);

        // One entry after two pickups shows both that the hero had no skill before and that the
        // known one was not added again. The log line and the sound still come twice.
        Assert.Single(hero.Skills);
        Assert.Equal(2, host.LogEntries.Count(e => e.Message == "获得技能: 剑击 - " + sword.description));
        Assert.Equal(2, host.Sounds!.Played.Count(c => c == "eat"));
        Assert.True(again.SceneObject == null);
    }

    [Fact]
    public void An_enemy_walking_over_an_item_leaves_it_where_it_is()
    {
        ItemEffect item = Drop(new Vector3(6f, 0f, 0f));
        TestScene.Enemy(host.World, new Vector3(6f, 0f, 0f));
        host.StepFrames(5);

        Assert.True(item.SceneObject != null);
        Assert.DoesNotContain("eat", host.Sounds!.Played);
    }

    [Fact]
    public void An_item_bobs_turns_and_pulses_toward_its_kind_colour_on_game_time_and_stands_still_when_paused()
    {
        ItemEffect item = Drop(new Vector3(6f, 2f, 0f));
        item.effectType = ItemEffectType.Health;
        host.StepFrames(1);
        SpriteRenderer sprite = item.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(0.2f, 1f, 0.2f, 1f), item.GetComponent<ItemGlowEffect>()!.GlowColor);

        float lowest = float.MaxValue;
        float highest = float.MinValue;
        // Angle and extremes are measured from after the first frame, when the item has already
        // been set up with its glow colour.
        float angleBefore = item.Transform.LocalAngle;
        float turned = 0f;
        for (int i = 0; i < 240; i++)
        {
            host.StepFrames(1);
            // Index 119 is the 120th frame of the loop, halfway through. The 90 degrees expected
            // below are therefore 0.75 degrees per frame.
            turned = i == 119 ? Signed(item.Transform.LocalAngle - angleBefore) : turned;
            lowest = MathF.Min(lowest, item.Transform.Position.Y);
            highest = MathF.Max(highest, item.Transform.Position.Y);
            Assert.Equal(6f, item.Transform.Position.X);
            // Red swings between 1 and 0.6, which is halfway from 1 to the 0.2 of the glow colour.
            // Green is 1 at both ends and so must not move.
            Assert.InRange(sprite.color.R, 0.6f - 0.0001f, 1.0001f);
            Assert.Equal(1f, sprite.color.G, 4);
        }

        // The item was dropped at height 2 and swings 0.5 either way. Frames sample the swing at
        // intervals and may miss the exact turning points, hence the 0.02 of slack on the inner
        // side.
        Assert.InRange(lowest, 1.5f - 0.001f, 1.52f);
        Assert.InRange(highest, 2.48f, 2.5f + 0.001f);
        Assert.Equal(90f, turned, 1);

        Time.Scale = 0f;
        Vector3 held = item.Transform.Position;
        Color tint = sprite.color;
        host.StepFrames(30);
        Assert.Equal(held, item.Transform.Position);
        Assert.Equal(tint, sprite.color);
    }

    /// <summary>
    /// Wraps an angle difference into the range from -180 up to but excluding 180, so a turn past
    /// the full circle still reads correctly: -270 becomes -90, then 270, then 90. The second
    /// remainder is needed because % keeps the sign of a negative operand in C#.
    /// </summary>
    private static float Signed(float degrees) => ((((degrees + 180f) % 360f) + 360f) % 360f) - 180f;
}
