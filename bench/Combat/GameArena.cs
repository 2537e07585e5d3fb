using System.Numerics;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Waves;

namespace Quellmarch.Bench.Combat;

/// <summary>
/// The real game scene with the real templates: the wave director is switched off so the harness holds
/// the count, the hero cannot be hurt, and arrows from the real template fly at random living units.
/// </summary>
internal sealed class GameArena : ICombatArena
{
    private const string FirstCard = "Draw/GachaResultWindow/Content/GachaCard";

    private readonly int units;
    private readonly int arrows;
    private readonly Template unitTemplate;
    private readonly ObjectPool arrowPool;
    private readonly TemplatePools unitPools = new();
    private readonly List<Enemy> living = [];
    private readonly Predicate<Enemy> gone = static e => e == null || e.isDead;
    private readonly Predicate<Arrow> ended = static a => a == null;
    private readonly List<Arrow> flying = [];
    private readonly ArenaRandom random = new(11);
    private const int SkillRollEvery = 100;

    private readonly Player hero;
    private readonly Action<Transform>? skillRoll;
    private readonly bool skills;
    private SceneObject? approached;
    private int launched;
    private int hits;

    public GameArena(string resources, int units, int arrows, bool skills)
    {
        this.skills = skills;
        this.units = units;
        this.arrows = arrows;
        Host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 3, ResourcesRoot = resources },
            Modules = [new GameModule()],
            LoadFirstScene = false,
        });
        Host.World.MakeCurrent();
        if (!Host.LoadScene("SampleScene"))
        {
            throw new InvalidOperationException("SampleScene did not load");
        }

        Host.StepFrames(2);
        Host.Click(FirstCard);
        foreach (EnemySpawner director in Host.World.FindObjectsOfType<EnemySpawner>())
        {
            director.Enabled = false;
        }

        unitTemplate = Host.World.Resources.Load<Template>("Prefabs/Enemies/Melee") ?? throw new InvalidOperationException("no Melee template");
        // A killed unit fades for half a second, about one for every arrow in flight: spares for those are made first.
        unitPools.Reserve(unitTemplate, units + (arrows * 2));
        // The hero's own way of making arrows: copies kept in a pool and shot again.
        arrowPool = new ObjectPool(Host.World.Resources.Load<Template>("Prefabs/Arrow") ?? throw new InvalidOperationException("no Arrow template"));
        arrowPool.Reserve(arrows * 2);

        hero = Host.World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("no hero");
        if (skills)
        {
            // Every skill learned; one arrow in a hundred rolls them on its hit as the hero's own arrows do: about
            // one roll every two frames at 2,000 units, ten times a hero's own rate, so every kind is on the field.
            foreach (SkillData skill in Host.World.Resources.LoadAll<SkillData>("SkillsAssets"))
            {
                hero.LearnSkill(skill);
            }

            hero.skillTriggerProbability = -0.05f;
            skillRoll = hero.TryTriggerSkills;
        }
        else
        {
            hero.skillTriggerProbability = -1f;
        }

        // A player's build reads warnings and errors; the per-hit info line is then never formatted.
        Host.World.Log.Level = LogLevel.Warning;

        // The headless host records every sound for tests to read; a player's machine plays and forgets them.
        Host.World.Audio = new SilentAudioBackend();
    }

    public HeadlessHost Host { get; }

    public bool NoDeaths { get; set; }

    public int Hits => hits;

    public void TopUp()
    {
        living.RemoveAll(gone);
        while (living.Count < units)
        {
            SceneObject? copy = unitPools.Take(unitTemplate, random.UnitPlace(units), Quaternion.Identity);
            if (copy?.GetComponent<Enemy>() is { } enemy)
            {
                enemy.canDealDamage = false;
                // With skills the hero walks to the drops; without, nobody would and they would only pile up.
                if (!skills)
                {
                    enemy.DropChance = 0f;
                }

                if (NoDeaths)
                {
                    enemy.ApplyGrowth(1e6f, 1f);
                }

                living.Add(enemy);
            }
        }

        int before = flying.Count;
        flying.RemoveAll(ended);
        hits += before - flying.Count;
        while (flying.Count < arrows)
        {
            Enemy target = living[random.Below(living.Count)];
            SceneObject? copy = arrowPool.Take(random.ShotPlace(target.Transform.Position), Quaternion.Identity);
            if (copy?.GetComponent<Arrow>() is { } arrow)
            {
                arrow.SetTarget(target.Transform);
                arrow.SetDamage(10f);
                if (skillRoll is not null && launched++ % SkillRollEvery == 0)
                {
                    arrow.OnHitEnemy += skillRoll;
                }

                flying.Add(arrow);
            }
        }

        if (skills)
        {
            WalkToADrop();
            HoldHeroStats(hero);
        }
    }

    /// <summary>
    /// Boosts picked up compound over a fight until every hit kills and every skill fires; held here so the
    /// field stays a steady fight of a late wave rather than one that keeps getting easier.
    /// </summary>
    internal static void HoldHeroStats(Player hero)
    {
        hero.baseAttack = 10f;
        hero.maxHealth = 100f;
        hero.attackSpeed = 1f;
        hero.criticalHitRate = 0.05f;
        hero.skillTriggerProbability = -0.05f;
    }

    /// <summary>The hero steps onto one item at a time, as a player collecting drops would.</summary>
    private void WalkToADrop()
    {
        if (approached is not null && approached == null)
        {
            approached = null;
        }

        approached ??= Host.World.FindWithTag("Item");
        if (approached is not null)
        {
            hero.Transform.Position = approached.Transform.Position;
        }
    }

    public void Dispose() => Host.Dispose();
}
