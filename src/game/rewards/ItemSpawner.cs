using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// Places the items enemies drop, copied from one template; created on first use and kept across scene loads.
/// </summary>
public class ItemSpawner : Behaviour
{
    private const string ItemTag = "Item";
    private const string ItemSortingLayer = "Items";
    private const int ItemSortingOrder = 5;

    [Serialized]
    private string itemPrefabPath = "Prefabs/Item";

    private World? registeredIn;

    public static ItemSpawner? Instance => World.Current?.Services.Resolve<ItemSpawner>("ItemSpawner");

    protected override void Awake()
    {
        if (World is { } world && world.Services.ClaimSurvivingInstance(this))
        {
            registeredIn = world;
        }
    }

    protected override void OnDestroy()
    {
        registeredIn?.Services.Unregister(this);
        registeredIn = null;
    }

    /// <summary>A copy of the item template at <paramref name="position"/>, or null (logged) when there is no template.</summary>
    public SceneObject? SpawnRandomItem(Vector3 position, bool isBoss)
    {
        Template? template = Resources.Load<Template>(itemPrefabPath);
        if (template is null)
        {
            Log.Warning($"Item template not found: {itemPrefabPath}; the drop is skipped");
            return null;
        }

        SceneObject? item = Instantiate(template, position, Quaternion.Identity);
        if (item is null)
        {
            return null;
        }

        item.Tag = ItemTag;
        if (item.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.sortingOrder = ItemSortingOrder;
            sprite.sortingLayerName = ItemSortingLayer;
        }

        return item;
    }
}
