using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Services;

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

    private static readonly SingleInstance<ItemSpawner> Single =
        SingleInstance.Component<ItemSpawner>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    public static ItemSpawner? Instance => Single.Instance;

    protected override void Awake() => Single.Claim(this);

    protected override void OnDestroy() => Single.Release(this);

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
