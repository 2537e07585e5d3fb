using System.Numerics;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Combat;

/// <summary>
/// The game scene in a steady fight: a few hundred enemies of the shipped kind, arrows from the real
/// template hitting them all the time, damage numbers and flashes; in the second case units dying, fading
/// and being replaced from the units' pool; in the third every skill learned and firing on hits, and items
/// dropping and picked up by the hero. Once the pools hold enough, a frame must not allocate: garbage in a
/// fight turns into collection pauses on the worst frames.
/// </summary>
public sealed class SteadyCombatAllocationTests : IDisposable
{
    private const int Enemies = 300;
    private const int Arrows = 75;

    private readonly HeadlessHost host = GameHost.Scene("SampleScene");
    private readonly List<Enemy> enemies = [];
    private readonly List<Arrow> arrows = [];
    private readonly Random random = new(9);
    private readonly TemplatePools units = new();
    private ObjectPool? arrowPool;
    private Template? unit;
    private Player? hero;
    private Action<Transform>? skillRoll;
    private bool mortal;
    private bool dropping;
    private int hits;
    private int deaths;
    private int launched;
    private int pickedUp;
    private int pickedUpWarm;
    private SceneObject? approached;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_steady_combat_frame_allocates_nothing_once_the_pools_are_warm()
    {
        // Nobody dies here: only the arrows, the numbers and the flashes come and go.
        StartFight(mortal: false);

        long allocated = Measure(out int hitsMeasured, out _);
        int numbers = host.World.FindObjectsOfType<Label>().Count(l => l.SceneObject.Name == "DamageNumber");

        Assert.True(hitsMeasured > 300, $"only {hitsMeasured} arrows hit in the measured frames");
        Assert.True(numbers > 20, $"only {numbers} damage numbers on screen");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Units_dying_fading_and_replaced_from_their_pool_allocate_nothing_once_it_is_warm()
    {
        StartFight(mortal: true);

        long allocated = Measure(out int hitsMeasured, out int deathsMeasured);

        Assert.True(hitsMeasured > 300, $"only {hitsMeasured} arrows hit in the measured frames");
        Assert.True(deathsMeasured > 60, $"only {deathsMeasured} units died in the measured frames");
        Assert.Contains(host.World.FindObjectsOfType<Enemy>(), e => e.isDead);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Skills_firing_on_hits_and_items_dropped_and_picked_up_allocate_nothing_once_warm()
    {
        dropping = true;
        StartFight(mortal: true);
        hero = host.World.FindObjectOfType<Player>()!;
        foreach (SkillData skill in host.World.Resources.LoadAll<SkillData>("SkillsAssets"))
        {
            hero.LearnSkill(skill);
        }

        // Skills kill in bursts, and a burst shows more numbers at once than arrows alone ever do.
        DamagePopUp.Instance!.Reserve(3000);

        // Every tenth arrow rolls the hero's skills when it hits, as the hero's own arrows do; at these
        // chances that is a few casts a frame, each skill among them.
        hero.skillTriggerProbability = -0.05f;
        skillRoll = hero.TryTriggerSkills;
        var cast = new HashSet<string>();
        var skillCopies = new[] { "SwordStrike", "Explosion", "ArrowFan", "HealingZone", "SlowArea", "Tornado", "LightningBolt", "LightningHit" };

        // Which kinds of effect copies show is looked at while warming up; looking allocates. Effects last up
        // to six seconds, so their pools (and the engine's lists) reach the fight's peaks later than units do.
        long allocated = Measure(out int hitsMeasured, out int deathsMeasured, 1500, () => cast.UnionWith(LiveNames(skillCopies)));
        int pickedUpMeasured = pickedUp - pickedUpWarm;
        int effectsAtEnd = LiveNames(skillCopies).Count();

        Assert.True(hitsMeasured > 300, $"only {hitsMeasured} arrows hit in the measured frames");
        Assert.True(deathsMeasured > 60, $"only {deathsMeasured} units died in the measured frames");
        Assert.True(pickedUpMeasured >= 5, $"only {pickedUpMeasured} items picked up in the measured frames");
        Assert.Equal(skillCopies.Order(), cast.Order());
        Assert.True(effectsAtEnd > 20, $"only {effectsAtEnd} skill effects in the field after the measured frames");
        Assert.Equal(0, allocated);
    }

    private void StartFight(bool mortal)
    {
        this.mortal = mortal;
        GameHost.PickFirstCard(host);
        host.World.Audio = new SilentAudioBackend();
        host.World.Log.Level = LogLevel.Warning;

        foreach (EnemySpawner director in host.World.FindObjectsOfType<EnemySpawner>())
        {
            director.Enabled = false;
        }

        unit = host.World.Resources.Load<Template>("Prefabs/Enemies/Melee")!;
        // Made ahead as a wave would be: how many fade at once is down to chance, and a pool that met its
        // busiest moment only now would grow inside the frames measured.
        units.Reserve(unit, (dropping ? 4 : 2) * Enemies);
        arrowPool = new ObjectPool(host.World.Resources.Load<Template>("Prefabs/Arrow")!);
        TopUpUnits();
    }

    private IEnumerable<string> LiveNames(string[] names) =>
        host.World.LiveObjects.Where(o => !o.IsDestroyed && Array.IndexOf(names, o.Name) >= 0).Select(o => o.Name);

    private long Measure(out int hitsMeasured, out int deathsMeasured, int warm = 900, Action? warming = null)
    {
        for (int i = 0; i < warm; i++)
        {
            Frame();
            warming?.Invoke();
        }

        pickedUpWarm = pickedUp;

        int hitsBefore = hits;
        int deathsBefore = deaths;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        hitsMeasured = hits - hitsBefore;
        deathsMeasured = deaths - deathsBefore;
        return allocated;
    }

    private void TopUpUnits()
    {
        int before = enemies.Count;
        enemies.RemoveAll(static e => e == null || e.isDead);
        deaths += before - enemies.Count;
        while (enemies.Count < Enemies)
        {
            Enemy enemy = units.Take(unit, Ring(3f, 14f), Quaternion.Identity)!.GetComponent<Enemy>()!;
            if (!mortal)
            {
                enemy.ApplyGrowth(1e6f, 1f);
            }

            // Drops at the game's own chance when the hero walks to them; without, they would only pile up.
            if (!dropping)
            {
                enemy.DropChance = 0f;
            }

            enemy.canDealDamage = false;
            enemies.Add(enemy);
        }
    }

    private void Frame()
    {
        TopUpUnits();
        int before = arrows.Count;
        arrows.RemoveAll(static a => a == null);
        hits += before - arrows.Count;
        while (arrows.Count < Arrows)
        {
            Transform target = enemies[random.Next(enemies.Count)].Transform;
            Vector3 at = target.Position;
            Vector3 outward = at.Length() > 1e-3f ? Vector3.Normalize(at) : Vector3.UnitX;
            Arrow arrow = arrowPool!.Take(at + (outward * 2.5f), Quaternion.Identity)!.GetComponent<Arrow>()!;
            arrow.SetTarget(target);
            arrow.SetDamage(10f);
            if (skillRoll is not null && launched++ % 10 == 0)
            {
                arrow.OnHitEnemy += skillRoll;
            }

            arrows.Add(arrow);
        }

        if (dropping)
        {
            WalkToADrop();

            // Boosts picked up compound until every hit kills and every skill fires: held, for a steady fight.
            hero!.baseAttack = 10f;
            hero.maxHealth = 100f;
            hero.attackSpeed = 1f;
            hero.criticalHitRate = 0.05f;
            hero.skillTriggerProbability = -0.05f;
        }

        host.StepFrames(1);
    }

    /// <summary>The hero steps onto one item at a time, as a player collecting drops would.</summary>
    private void WalkToADrop()
    {
        if (approached is not null && approached == null)
        {
            pickedUp++;
            approached = null;
        }

        approached ??= host.World.FindWithTag("Item");
        if (approached is not null)
        {
            hero!.Transform.Position = approached.Transform.Position;
        }
    }

    private Vector3 Ring(float inner, float outer)
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        float radius = inner + ((float)random.NextDouble() * (outer - inner));
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }
}
