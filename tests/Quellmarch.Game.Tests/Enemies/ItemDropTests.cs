/*
 * Covers the item spawner that enemies use when they drop something. The fixture supplies a
 * resource root with an item template, and ItemSpawner.Instance is ready as soon as a host is
 * built on it, so no test creates the main spawner itself. Tests spawn directly or through a
 * boss's death, then check the item's place, tag and sorting, the spawner's life across a scene
 * load, and the case of a missing template.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

public sealed class ItemDropTests : IDisposable
{
    private readonly ItemFixture items = new();
    private readonly HeadlessHost host;

    public ItemDropTests()
    {
        host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = items.Root });
        // The factory builds a new object on each load, so no scene object is carried over from an
        // earlier one.
        host.Scenes.Register("Next", () => [new SceneObject("Ground")]);
    }

    public void Dispose()
    {
        host.Dispose();
        items.Dispose();
    }

    [Fact]
    public void A_drop_is_a_copy_of_the_item_template_at_the_spot_tagged_and_sorted_as_an_item()
    {
        // The result is nullable because a missing template gives null; the fixture guarantees one
        // here.
        SceneObject item = ItemSpawner.Instance!.SpawnRandomItem(new Vector3(2f, -1f, 0f), isBoss: false)!;

        Assert.Equal("Item", item.Tag);
        Assert.Equal(new Vector3(2f, -1f, 0f), item.Transform.Position);
        SpriteRenderer sprite = item.GetComponent<SpriteRenderer>()!;
        Assert.Equal(5, sprite.sortingOrder);
        Assert.Equal("Items", sprite.sortingLayerName);
    }

    [Fact]
    public void A_boss_killed_by_arrows_leaves_its_item_where_it_fell()
    {
        TestScene.Hero(host.World);
        var boss = TestScene.Enemy(host.World, new Vector3(4f, 1f, 0f), e => e.isBoss = true);

        // The damage is far above the boss's health, so one hit kills it and the item must lie at
        // the boss's own position.
        boss.TakeDamage(1000f);

        SceneObject item = Assert.Single(host.World.FindAllWithTag("Item"));
        Assert.Equal(new Vector3(4f, 1f, 0f), item.Transform.Position);
    }

    [Fact]
    public void One_spawner_lives_across_scene_loads_and_a_second_removes_itself()
    {
        ItemSpawner spawner = ItemSpawner.Instance!;
        var second = new SceneObject("Another spawner");
        second.AddComponent<ItemSpawner>();
        host.World.Spawn(second);

        host.LoadScene("Next");

        Assert.False(EngineObject.IsAlive(second));
        // The same instance must remain, so neither the duplicate nor the scene change may replace
        // it.
        Assert.Same(spawner, ItemSpawner.Instance);
        Assert.True(EngineObject.IsAlive(spawner));
    }

    [Fact]
    public void Without_the_item_template_the_drop_is_logged_and_skipped()
    {
        // Building a second host makes its world the current one, so Instance below is the spawner
        // of the host without a template.
        using var bare = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = Path.Combine(items.Root, "empty") });

        Assert.Null(ItemSpawner.Instance!.SpawnRandomItem(Vector3.Zero, isBoss: true));
        Assert.True(bare.LogContains(LogLevel.Warning, "Item template not found: Prefabs/Item; the drop is skipped"));
        // Hands the current world back to the shared host before the second one is disposed at the
        // end of the method.
        host.World.MakeCurrent();
    }
}
