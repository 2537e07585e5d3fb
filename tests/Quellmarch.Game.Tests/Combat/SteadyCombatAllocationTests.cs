using System.Numerics;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Combat;

/// <summary>
/// The game scene in a steady fight: a few hundred enemies of the shipped kind, arrows from the real
/// template hitting them all the time, damage numbers and flashes. Once the pools hold enough, a frame
/// must not allocate: garbage in a fight turns into collection pauses on the worst frames.
/// </summary>
public sealed class SteadyCombatAllocationTests : IDisposable
{
    private const int Enemies = 300;
    private const int Arrows = 75;

    private readonly HeadlessHost host = GameHost.Scene("SampleScene");
    private readonly List<Enemy> enemies = [];
    private readonly List<Arrow> arrows = [];
    private readonly Random random = new(9);
    private ObjectPool? arrowPool;
    private int hits;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_steady_combat_frame_allocates_nothing_once_the_pools_are_warm()
    {
        GameHost.PickFirstCard(host);
        host.World.Audio = new SilentAudioBackend();
        host.World.Log.Level = LogLevel.Warning;

        // The card picked may teach a skill; its effects are objects of their own, made by the skill, and
        // are left out here so the frame measured is the arrows', the numbers' and the flashes'.
        foreach (Player hero in host.World.FindObjectsOfType<Player>())
        {
            hero.skillTriggerProbability = -1f;
        }

        foreach (EnemySpawner director in host.World.FindObjectsOfType<EnemySpawner>())
        {
            director.Enabled = false;
        }

        Template unit = host.World.Resources.Load<Template>("Prefabs/Enemies/Melee")!;
        arrowPool = new ObjectPool(host.World.Resources.Load<Template>("Prefabs/Arrow")!);
        for (int i = 0; i < Enemies; i++)
        {
            Enemy enemy = EngineObject.Instantiate(unit, Ring(3f, 14f), Quaternion.Identity)!.GetComponent<Enemy>()!;
            // Nobody dies here: the spawning and dying of units is the wave director's, not a steady frame's.
            enemy.ApplyGrowth(1e6f, 1f);
            enemy.canDealDamage = false;
            enemies.Add(enemy);
        }

        for (int i = 0; i < 900; i++)
        {
            Frame();
        }

        int hitsBefore = hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int numbers = host.World.FindObjectsOfType<Label>().Count(l => l.SceneObject.Name == "DamageNumber");

        Assert.True(hits - hitsBefore > 300, $"only {hits - hitsBefore} arrows hit in the measured frames");
        Assert.True(numbers > 20, $"only {numbers} damage numbers on screen");
        Assert.Equal(0, allocated);
    }

    private void Frame()
    {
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
            arrows.Add(arrow);
        }

        host.StepFrames(1);
    }

    private Vector3 Ring(float inner, float outer)
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        float radius = inner + ((float)random.NextDouble() * (outer - inner));
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }
}
