using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Game;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Bench.Enemies;

/// <summary>
/// 2,000 units of every kind of the bestiary, shooting, laying trails and splitting as they play, against
/// 2,000 plain brutes on the same field: median milliseconds and bytes allocated per frame, side by side,
/// after a few seconds of play so arrows, trail pieces and fuses are in the air. The trail pieces carry
/// most of the bytes: each is a fresh object with its own line and two log lines.
/// </summary>
public sealed class BestiaryBenchmark : IBenchmark
{
    private const int Units = 2_000;
    private const int WarmupFrames = 240;
    private const float FrameDelta = 1f / 60f;

    private static readonly string[] Mix =
        ["Melee", "Archer", "FrostArcher", "Splitter", "Slime", "Bomber", "Snail", "SlowSnail", "PoisonSnail", "Sentinel"];

    public string Name => "bestiary";

    public void Run(TextWriter output)
    {
        Reading brutes = Play(["Melee"]);
        Reading mixed = Play(Mix);
        output.WriteLine("2,000 units            median ms/frame  bytes/frame  projectiles  trail pieces");
        Print(output, "brutes", brutes);
        Print(output, "mixed kinds", mixed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixed / brutes: {mixed.Milliseconds / brutes.Milliseconds:0.00}x the time, {mixed.Bytes - brutes.Bytes:+#;-#;0} bytes per frame"));
    }

    private static void Print(TextWriter output, string label, Reading r) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-22} {r.Milliseconds,15:0.00}  {r.Bytes,11}  {r.Projectiles,11}  {r.Trails,12}"));

    private readonly record struct Reading(double Milliseconds, long Bytes, int Projectiles, int Trails);

    private static Reading Play(string[] kinds)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 7 }) { FrameDelta = FrameDelta };
        host.World.MakeCurrent();
        GameModule.Install(host.World);
        Spawn(host, kinds);
        host.StepFrames(WarmupFrames);

        double ms = Measure.MedianMilliseconds(() => host.StepFrames(1), calls: 600);
        long bytes = Measure.AllocatedPerFrame(host);
        int projectiles = host.World.FindObjectsOfType<EnemyArrow>().Length + host.World.FindObjectsOfType<Bullet>().Length;
        int trails = host.World.FindObjectsOfType<SnailTrail>().Length;
        return new Reading(ms, bytes, projectiles, trails);
    }

    private static void Spawn(HeadlessHost host, string[] kinds)
    {
        var hero = new SceneObject("Hero") { Tag = "Player", LayerName = "player" };
        hero.AddComponent<CircleCollider2D>().Radius = 0.45f;
        hero.AddComponent<Body2D>().BodyType = BodyType.Kinematic;

        // The hero neither dies nor fights back, so both crowds keep the same size throughout.
        Player player = hero.AddComponent<Player>();
        player.maxHealth = float.MaxValue;
        player.healthRegenerationInterval = 1e6f;
        host.World.Spawn(hero);

        var templates = kinds.Select(k => Resources.Load<Template>("Prefabs/Enemies/" + k)!).ToArray();
        var random = new Random(11);
        for (int i = 0; i < Units; i++)
        {
            // A ring between 6 and 28 units out, like a wave closing in.
            double angle = random.NextDouble() * Math.Tau;
            double distance = 6 + (random.NextDouble() * 22);
            var at = new Vector3((float)(Math.Cos(angle) * distance), (float)(Math.Sin(angle) * distance * 0.55), 0f);
            EngineObject.Instantiate(templates[i % templates.Length], at, Quaternion.Identity);
        }
    }
}
