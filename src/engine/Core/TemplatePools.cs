using System.Numerics;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Core;

/// <summary>
/// One world's pools of the copies made and ended many times a fight (skill effects, items, markers),
/// one pool per template. A destroyed copy rests a whole frame before it is handed out again, so whoever
/// still holds it sees it gone first, as with a copy destroyed for good.
/// </summary>
public sealed class TemplatePools
{
    private const int RestFrames = 1;

    private readonly Dictionary<Template, ObjectPool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Template, Action<SceneObject>), ObjectPool> shaped = [];

    /// <summary>A live copy at a world position and rotation; null (logged) when the template is missing.</summary>
    public SceneObject? Take(Template? template, Vector3 position, Quaternion rotation) =>
        template is null ? EngineObject.Instantiate(template, position, rotation) : For(template).Take(position, rotation);

    /// <summary>
    /// A live copy of <paramref name="template"/> as <paramref name="shape"/> completes every copy (a component
    /// or a child the game adds to each one): the pooled copies are made in that shape, so a copy comes with
    /// fresh parts rather than being dropped for them. Pass the same delegate each time (a static lambda).
    /// </summary>
    public SceneObject? Take(Template? template, Vector3 position, Quaternion rotation, Action<SceneObject> shape)
    {
        if (template is null)
        {
            return EngineObject.Instantiate(template, position, rotation);
        }

        return For(template, shape).Take(position, rotation);
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead of need until <paramref name="count"/> wait unused.</summary>
    public void Reserve(Template template, int count) => For(template).Reserve(count);

    public ObjectPool For(Template template)
    {
        if (!pools.TryGetValue(template, out ObjectPool? pool))
        {
            pool = new ObjectPool(template) { RestFrames = RestFrames };
            pools.Add(template, pool);
        }

        return pool;
    }

    private ObjectPool For(Template template, Action<SceneObject> shape)
    {
        if (!shaped.TryGetValue((template, shape), out ObjectPool? pool))
        {
            SceneObject root = ComponentCopier.CloneTree(template.Root);
            shape(root);
            pool = new ObjectPool(new Template(root)) { RestFrames = RestFrames };
            shaped.Add((template, shape), pool);
        }

        return pool;
    }
}
