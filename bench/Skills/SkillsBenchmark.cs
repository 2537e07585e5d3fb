/*
 * Separates the cost of the skills from the cost of the hits they cause. Run measures three fresh
 * crowds: without skills, with them, and without them but with as many direct hits as the skill
 * run had. Measure gets its world from Crowd, lets it settle, then reads hits and bytes before it
 * times frames. Hits come from the IntakeCounter that Crowd puts on each unit. The third run needs
 * the second one's result, so their order is fixed.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;
using Quellmarch.Game;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Bench.Skills;

/// <summary>
/// A crowd of 2,000 units around a hero firing ten arrows a second, with every skill learned and firing on
/// every hit, against the same crowd and arrows without skills: time and bytes of a steady frame.
/// </summary>
public sealed class SkillsBenchmark : IBenchmark
{
    private const int Units = 2000;
    private const float ArrowsPerSecond = 10f;
    private const float SettleSeconds = 6f;

    public string Name => "skills";

    /// <summary>
    /// The hit rate of the skill run is rounded to a whole number for the third run, so 37.4 hits a
    /// frame become 37 direct ones. A rate that rounds to 0 adds no hitter at all.
    /// </summary>
    public void Run(TextWriter output)
    {
        (double plainMs, long plainBytes, int plainObjects, double plainHits) = Measure(withSkills: false);
        (double skillMs, long skillBytes, int skillObjects, double skillHits) = Measure(withSkills: true);
        (double hitMs, long hitBytes, int hitObjects, double directHits) = Measure(withSkills: false, (int)Math.Round(skillHits));
        output.WriteLine($"{Units} units, {ArrowsPerSecond} arrows a second, steady frame after {SettleSeconds} s of game time");
        output.WriteLine($"  no skills        {plainMs,8:F2} ms  {plainBytes,9} B/frame  {plainObjects,6} live objects  {plainHits,6:F1} hits/frame");
        output.WriteLine($"  all 7 skills     {skillMs,8:F2} ms  {skillBytes,9} B/frame  {skillObjects,6} live objects  {skillHits,6:F1} hits/frame");
        output.WriteLine($"  no skills, hits  {hitMs,8:F2} ms  {hitBytes,9} B/frame  {hitObjects,6} live objects  {directHits,6:F1} hits/frame (dealt directly)");
        // The Math.Max keeps the byte ratio finite when the plain run allocates nothing per frame.
        output.WriteLine($"  ratio            {skillMs / plainMs,8:F2} x time  {(double)skillBytes / Math.Max(1, plainBytes),6:F2} x bytes  (skills against no skills)");
        output.WriteLine($"  skills' own      {skillMs - hitMs,8:F2} ms  {skillBytes - hitBytes,9} B/frame  (all skills less the same hits dealt directly)");
    }

    // A hit is one call of an enemy's damage intake, each of which logs, shows a number and flashes the unit.
    private static (double Ms, long Bytes, int Objects, double HitsPerFrame) Measure(bool withSkills, int directHits = 0)
    {
        using HeadlessHost host = Crowd(withSkills);
        if (directHits > 0)
        {
            // Created after Crowd has made this host's world current. The targets are collected
            // once, and the hitter then walks through them in turn, so the hits spread over the
            // crowd.
            DirectHits hitter = SceneObject.Create("Hitter").AddComponent<DirectHits>();
            hitter.targets = host.World.FindObjectsOfType<Enemy>();
            hitter.perFrame = directHits;
        }

        host.Step(SettleSeconds);
        // The counter is static and is not reset between the three runs, so only the difference
        // from this reading belongs to this one.
        long hitsBefore = IntakeCounter.Hits;
        // The Bench prefix is needed because plain Measure means this class's own method here. The
        // hits are worked out before the timing call below steps further frames, which would
        // otherwise be counted too.
        long bytes = Bench.Measure.AllocatedPerFrame(host);
        double hits = (IntakeCounter.Hits - hitsBefore) / 110.0;
        double ms = Bench.Measure.MedianMilliseconds(() => host.StepFrames(1), 300);
        return (ms, bytes, host.World.LiveObjects.Count, hits);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Its world is made current before any
    /// object is created.
    /// </summary>
    private static HeadlessHost Crowd(bool withSkills)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1, ResourcesRoot = FindResources() });
        host.World.MakeCurrent();
        GameModule.Install(host.World);
        Template unit = host.World.Resources.Load<Template>("Prefabs/Enemies/Melee")
            ?? throw new InvalidOperationException("no melee template");
        SceneObject camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();

        // The damage numbers' canvas, as the game scene has one.
        SceneObject hud = SceneObject.Create("HUD");
        hud.AddComponent<RectTransform>();
        hud.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280f, 720f);
        hud.AddComponent<Canvas>();

        // Built with the constructor and spawned only once its components and fields are set, so
        // it enters the world fully configured.
        var heroObject = new SceneObject("Hero") { Tag = "Player", LayerName = "player" };
        heroObject.AddComponent<CircleCollider2D>().Radius = 0.45f;
        heroObject.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        Player hero = heroObject.AddComponent<Player>();
        hero.arrowPrefab = host.World.Resources.Load<Template>("Prefabs/Arrow");
        hero.enemyLayer = Layers.GetMask("enemy");
        hero.attackSpeed = ArrowsPerSecond;
        hero.attackRange = 8f;
        hero.maxHealth = 1e9f;
        host.World.Spawn(heroObject);

        // The smallest square grid that holds the crowd: the root of 2000 is about 44.7, so the
        // side is 45, with room for 2025.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Units));
        for (int i = 0; i < Units; i++)
        {
            // Column and row are centred on the origin, 1.1 apart: unit 0 lands at (-24.75,
            // -24.75) and unit 46, in column 1 and row 1, at (-23.65, -23.65).
            var at = new Vector3(((i % side) - (side / 2f)) * 1.1f, ((i / side) - (side / 2f)) * 1.1f, 0f);
            // Keeps the middle free, as the hero is given no position of its own. Only the four
            // units at (±0.55, ±0.55) are this close; they move up by 60, well past the grid's top
            // row at 23.65, so the crowd keeps its full size.
            if (at.Length() < 1.5f)
            {
                at += new Vector3(0f, 60f, 0f);
            }

            SceneObject copy = EngineObject.Instantiate(unit, at, Quaternion.Identity)!;
            Enemy enemy = copy.GetComponent<Enemy>()!;
            // Both health values are set very high so that units outlast the hits and the crowd
            // does not thin out while it is measured.
            enemy.health = 1e9f;
            enemy.curhealth = 1e9f;
            enemy.canMove = false;
            copy.AddComponent<IntakeCounter>();
        }

        if (withSkills)
        {
            foreach (SkillData skill in host.World.Resources.LoadAll<SkillData>("SkillsAssets"))
            {
                hero.LearnSkill(skill);
            }

            hero.skillTriggerProbability = 1f;
        }

        return host;
    }

    private static string FindResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "resources");
            // A src/resources folder counts only if it holds SkillsAssets; otherwise the search
            // goes on upwards, and it throws once the root has been passed.
            if (Directory.Exists(Path.Combine(candidate, "SkillsAssets")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("src/resources not found above " + AppContext.BaseDirectory);
    }
}
