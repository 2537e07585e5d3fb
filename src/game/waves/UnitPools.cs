using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Waves;

/// <summary>
/// Copies of each unit template, kept when a unit is destroyed and spawned again, so a long fight stops
/// making garbage. Arrows, skills and tweens may still hold a unit that died; it stays out of use for a
/// whole frame, in which every such holder sees it gone as it would see a unit destroyed for good.
/// </summary>
public sealed class UnitPools
{
    private const int RestFrames = 1;

    private readonly Dictionary<Template, ObjectPool> pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>A live unit at a world position; null (logged) when the template is missing.</summary>
    public SceneObject? Take(Template? template, Vector3 position, Quaternion rotation) =>
        template is null ? EngineObject.Instantiate(template, position, rotation) : For(template).Take(position, rotation);

    /// <summary>Makes units of <paramref name="template"/> ahead of need until <paramref name="count"/> wait unused.</summary>
    public void Reserve(Template template, int count) => For(template).Reserve(count);

    private ObjectPool For(Template template)
    {
        if (!pools.TryGetValue(template, out ObjectPool? pool))
        {
            pool = new ObjectPool(template) { RestFrames = RestFrames };
            pools.Add(template, pool);
        }

        return pool;
    }
}
