/*
 * Checks that the arrow and melee templates load from their documents and work together in a
 * running world. The constructor builds a temporary resource folder from copied documents and tiny
 * sprites, then opens a host on it. The tests load templates from that folder through Resources,
 * first reading the arrow's components and then letting a hero shoot a melee enemy. Dispose
 * removes the folder.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Hero;

/// <summary>
/// The shipped arrow and melee templates, read from a copy of their documents next to stand-in sprites,
/// so the test does not depend on the art.
/// </summary>
public sealed class TemplateDocumentTests : IDisposable
{
    private const string OnePixelPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==";

    /// <summary>
    /// The unique name gives each test its own folder, so tests cannot disturb each other and
    /// File.Copy never meets an existing target.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-templates-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public TemplateDocumentTests()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "resources");
        // A document that the templates come to refer to has to be added here too, because the
        // host sees nothing outside this folder.
        foreach (string document in new[] { "Prefabs/Arrow.json", "Prefabs/Enemies/Melee.json", "Animations/MeleeWalk.json", "Audio/EnemyDie.wav" })
        {
            string target = Path.Combine(root, document);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, document), target);
        }

        foreach (string sprite in new[] { "Sprites/Hero/arrow.png", "Sprites/Enemies/melee_walk.png" })
        {
            string target = Path.Combine(root, sprite);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, Convert.FromBase64String(OnePixelPng));
        }

        host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = root }) { FrameDelta = 1f / 64f };
        // Makes the game's component types known to the document loader, and so must come before a
        // template is loaded.
        host.World.RegisterDocumentTypes(typeof(Player).Assembly);
    }

    public void Dispose()
    {
        // The host is closed before its resource folder is deleted beneath it.
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_arrow_template_is_a_homing_trigger_with_its_sprite()
    {
        Template arrow = Resources.Load<Template>("Prefabs/Arrow")!;

        Assert.NotNull(arrow);
        Assert.NotNull(arrow.Root.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(arrow.Root.GetComponent<CircleCollider2D>()!.IsTrigger);
        Assert.Equal(BodyType.Kinematic, arrow.Root.GetComponent<Body2D>()!.BodyType);
        Assert.Equal(10f, arrow.GetComponent<Arrow>()!.speed);
    }

    [Fact]
    public void A_hero_shooting_template_arrows_at_a_template_melee_hits_it()
    {
        Player hero = TestScene.Hero(host.World, configure: p =>
        {
            p.arrowPrefab = Resources.Load<Template>("Prefabs/Arrow");
            // Without critical hits, one arrow takes exactly BaseAttack, which the health check
            // below relies on.
            p.criticalHitRate = 0f;
        });
        SceneObject melee = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemies/Melee"), new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        Enemy enemy = melee.GetComponent<Enemy>()!;
        // The enemy stays 3 units away. An arrow at speed 10 needs about 0.3 s for that, so half a
        // second leaves time for one hit.
        enemy.canMove = false;

        host.Step(0.5f);

        Assert.Equal("enemy", melee.LayerName);
        Assert.Equal("Enemy", melee.Tag);
        Assert.False(melee.GetComponent<CircleCollider2D>()!.IsTrigger);
        Assert.NotNull(melee.GetComponent<EnemyHitEffect>());
        Assert.Same(hero.Transform, enemy.player);
        Assert.Equal(enemy.health - hero.BaseAttack, enemy.curhealth);
        // An error that names a template path fails the test even if the arrow landed.
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains("Prefabs/", StringComparison.Ordinal));
    }
}
