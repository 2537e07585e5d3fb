/*
 * Boots the game host and adds a hero with fixed numbers, so that skill tests can assert exact
 * damage. A test places enemies, optionally upgrades the template through Executor, calls Cast,
 * steps Host, and then reads the outcome through Live, Lost, Played and Info. The caller owns the
 * field and must dispose it, which disposes the host.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Skills;

/// <summary>
/// A headless world on the shipped resources with a hero at the origin (attack 10, no critical hits, no
/// arrows of its own) and enemies placed by hand, to cast the shipped skills at.
/// </summary>
internal sealed class SkillField : IDisposable
{
    public SkillField(int seed = 0)
    {
        Host = GameHost.Boot(seed);
        Hero = TestScene.Hero(Host.World, configure: p =>
        {
            p.criticalHitRate = 0f;
            p.attackRange = 0f;
            p.healthRegenerationAmount = 0f;
        });
    }

    public HeadlessHost Host { get; }

    public Player Hero { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A failed load throws with the errors logged so far, so the test reports the cause and not a
    /// bare null.
    /// </summary>
    public SkillData Skill(string id) =>
        Resources.Load<SkillData>("SkillsAssets/" + id)
        ?? throw new InvalidOperationException("no shipped skill " + id + ": " + string.Join(" | ", GameHost.Errors(Host)));

    /// <summary>
    /// Returns the component on the skill's template, so upgrades made through it count for later
    /// casts.
    /// </summary>
    public T Executor<T>(string id) where T : class => Skill(id).skillPrefab!.GetComponent<T>()!;

    public Enemy Enemy(float x, float y, string name = "Enemy", float health = 1000f) =>
        TestScene.Enemy(Host.World, new Vector3(x, y, 0f), e =>
        {
            // Both values are set together so that Lost starts at 0; 1000 health down to 985 reads
            // as 15.
            e.health = health;
            e.curhealth = health;
            e.SceneObject.Name = name;
        });

    public void Cast(string id, Enemy target) => Skill(id).ExecuteSkill(Hero.Transform, target.Transform, Hero);

    public List<T> Live<T>() where T : class => [.. Host.World.FindObjectsOfType<T>()];

    public float Lost(Enemy enemy) => enemy.health - enemy.curhealth;

    public int Played(string clip) => Host.Sounds!.Played.Count(c => c == clip);

    public List<string> Info(string startsWith) =>
        [.. Host.LogEntries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith(startsWith, StringComparison.Ordinal)).Select(e => e.Message)];

    public void NoWarnings() => Assert.Empty(GameHost.Errors(Host));
}
