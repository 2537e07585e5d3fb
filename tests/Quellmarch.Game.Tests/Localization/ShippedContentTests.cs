/*
 * Checks the content that ships with the game, read from the resources folder beside the test
 * assembly, for gaps between the language tables and the skill definitions. Card texts are looked
 * up under "gacha.name." or "gacha.desc." plus the card's Chinese name, so renaming a skill
 * without renaming its keys fails here. Two tests use the content unchanged; the last runs on a
 * temporary copy that SkillResources prepares.
 */
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Localization;

/// <summary>The tables and skill definitions that ship: every card and screen text has a key in both languages.</summary>
public sealed class ShippedContentTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// These cards are not among the seven skill definitions, so their names are listed by hand and
    /// joined to the skill names when the card keys are checked.
    /// </summary>
    private static readonly string[] AttributeCards = ["血量增加", "攻击增加", "攻击速度增加", "技能触发概率增加", "暴击率增加"];

    private static readonly string[] ScreenKeys =
    [
        "current_language", "hud.wave", "hud.time", "hud.boss", "popup.ad.offer", "popup.ad.watched", "popup.refresh.none",
    ];

    private static Dictionary<string, string> Table(string name) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Shipped, "Languages", name + ".json")))!;

    [Fact]
    public void Both_tables_hold_the_same_keys_and_the_chinese_one_keeps_the_games_own_texts()
    {
        Dictionary<string, string> zh = Table("zh_CN");
        Dictionary<string, string> en = Table("en_US");

        // Both key sets are sorted before comparing, so the order in the files is free while a key
        // missing on either side fails.
        Assert.Equal(zh.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        // Looking in the Chinese table is enough, because the line above has shown that the
        // English one holds the same keys.
        Assert.All(ScreenKeys, k => Assert.Contains(k, zh.Keys));
        Assert.All(en.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        // The placeholders have to stay in the table, since they are filled only when the text is
        // looked up.
        Assert.Equal(("Wave: {0}", "Time: {0}", "BOSS"), (zh["hud.wave"], zh["hud.time"], zh["hud.boss"]));
        Assert.Equal("观看广告获取刷新次数", zh["popup.ad.offer"]);
        Assert.Equal("你已经看过本波次的广告了，请等待下一波。", zh["popup.ad.watched"]);
        Assert.Equal("没有刷新次数了", zh["popup.refresh.none"]);
        // An attribute card's Chinese name is also the tail of its key: "gacha.name.血量增加" must
        // give "血量增加".
        Assert.All(AttributeCards, name => Assert.Equal(name, zh["gacha.name." + name]));
    }

    [Fact]
    public void The_seven_skills_load_as_definitions_with_their_effects_and_each_card_has_its_texts()
    {
        using HeadlessHost host = GameHost.Boot();
        SkillData[] skills = host.World.Resources.LoadAll<SkillData>("SkillsAssets");

        // Checked after the load, which is when a faulty definition would log its error; comparing
        // the messages themselves makes a failure print them.
        Assert.Equal([], host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(7, skills.Length);
        // Two definitions sharing an ID would leave six distinct values.
        Assert.Equal(7, skills.Select(s => s.SkillID).Distinct().Count());
        Assert.Contains(skills, s => s.skillName == "治疗光环");
        Assert.All(skills, s =>
        {
            // A missing effect gives null through the conditional access, so it fails as an
            // assertion and not as an exception.
            Assert.NotNull(s.skillPrefab?.GetComponent<ISkillExecutor>());
            Assert.NotNull(s.skillIcon);
            // The probability is a fraction of one; the lower bound rules out a skill that could
            // never fire.
            Assert.InRange(s.triggerProbability, 0.01f, 1f);
        });

        Dictionary<string, string> zh = Table("zh_CN");
        Dictionary<string, string> en = Table("en_US");
        // Seven skills and five attribute cards make twelve names and 24 keys. The English table
        // alone is searched, as the test above holds both tables to the same keys.
        foreach (string card in skills.Select(s => s.skillName).Concat(AttributeCards))
        {
            Assert.Contains("gacha.name." + card, en.Keys);
            Assert.Contains("gacha.desc." + card, en.Keys);
        }

        // The Chinese card opens with the definition's own description and adds its numbers after it.
        Assert.All(skills, s => Assert.StartsWith("{0}", zh["gacha.desc." + s.skillName], StringComparison.Ordinal));
    }

    [Fact]
    public void A_fired_skill_without_an_effect_does_nothing()
    {
        using var resources = new SkillResources();
        SkillData sword = resources.Host.World.Resources.Load<SkillData>("SkillsAssets/sword")!;
        Transform hero = SceneObject.Create("Hero").Transform;
        Transform enemy = SceneObject.Create("Enemy").Transform;
        // Counted after the hero and the enemy exist, so a difference can only come from the skill
        // call.
        int before = resources.Host.World.LiveObjects.Count;

        sword.ExecuteSkill(hero, enemy, null!);

        Assert.Equal(before, resources.Host.World.LiveObjects.Count);
    }

    /// <summary>
    /// The shipped skill documents without their effect templates, beside stand-in icons, so the test does not
    /// hang on the art's own paths.
    /// </summary>
    private sealed class SkillResources : IDisposable
    {
        private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==";

        /// <summary>
        /// The random suffix gives each instance its own folder, so runs side by side do not delete
        /// each other's files.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-skills-" + Guid.NewGuid().ToString("N"));

        public SkillResources()
        {
            string skills = Path.Combine(root, "SkillsAssets");
            string icons = Path.Combine(root, "SkillIcon");
            Directory.CreateDirectory(skills);
            Directory.CreateDirectory(icons);
            foreach (string file in Directory.EnumerateFiles(Path.Combine(Shipped, "SkillsAssets"), "*.json"))
            {
                var definition = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                // Dropping the field from the copy is what leaves the loaded skill without an
                // effect; the shipped file is not changed.
                definition["fields"]!.AsObject().Remove("skillPrefab");
                File.WriteAllText(Path.Combine(skills, Path.GetFileName(file)), definition.ToJsonString());
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
                // The icon's path is relative to the resources root and has no extension. Its
                // folder must be one of the two created above, or the write below throws; skills
                // that share an icon simply write the same file again.
                string icon = doc.RootElement.GetProperty("fields").GetProperty("skillIcon").GetProperty("asset").GetString()!;
                File.WriteAllBytes(Path.Combine(root, icon + ".png"), Convert.FromBase64String(OnePixelPng));
            }

            Host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = root });
            // The game's document types are registered before a test asks for a SkillData by path.
            Host.World.RegisterDocumentTypes(typeof(SkillData).Assembly);
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            // The host goes first, so that it no longer uses the folder when the folder is
            // deleted.
            Host.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }
}
