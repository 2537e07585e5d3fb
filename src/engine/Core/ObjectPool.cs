using System.Numerics;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Copies of one template that are kept when destroyed and handed out again, so objects made and ended
/// by the hundred a second (arrows, damage numbers) stop costing memory once enough exist.
/// <para>To the game a pooled copy lives and dies like any other: destroying it reads as null from that
/// moment and runs <c>OnDisable</c> and <c>OnDestroy</c> at the end of the frame; taking it again runs
/// <c>Awake</c>, <c>OnEnable</c> and later <c>Start</c> as on a new copy, with the template's placement
/// (a UI rectangle's anchored position too), scale, active flags and enabled flags, and its components' fields as
/// <see cref="FreshState"/> puts them back. A copy whose components or children were added or removed is dropped.</para>
/// <para>Whoever still holds a destroyed copy from its last use sees it come alive again once it is taken;
/// <see cref="RestFrames"/> keeps it out of use until such holders have had whole frames to see it gone.</para>
/// </summary>
public sealed class ObjectPool
{
    // Without a rest the copy returned last goes out first, the one warmest in the caches; with one, the
    // copy that has rested longest.
    private readonly Stack<SceneObject> latest = new();
    private readonly Queue<(SceneObject Copy, long Frame)> resting = new();

    public ObjectPool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
    }

    public Template Template { get; }

    /// <summary>Destroyed copies waiting to be taken again.</summary>
    public int SpareCount => latest.Count + resting.Count;

    /// <summary>Whole frames a destroyed copy reads as null to everyone before it is handed out again.</summary>
    public int RestFrames { get; init; }

    /// <summary>
    /// Makes copies ahead of need until <paramref name="count"/> spares wait, so the first peaks of a fight
    /// are met without allocating in it. Made copies are not live: they come alive, Awake and all, when taken.
    /// </summary>
    public void Reserve(int count)
    {
        while (SpareCount < count)
        {
            SceneObject copy = ComponentCopier.CloneTree(Template.Root);
            copy.pool = this;
            // Never live, so rested as long as can be.
            Keep(copy, long.MinValue / 2);
        }
    }

    /// <summary>A live copy at a world position and rotation, taken from the spares when there are any.</summary>
    public SceneObject? Take(Vector3 position, Quaternion rotation)
    {
        SceneObject? copy = TakeSpare(null);
        if (copy is null)
        {
            return Mark(EngineObject.Instantiate(Template, position, rotation));
        }

        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        World.Current!.Spawn(copy);
        return copy;
    }

    /// <summary>A live copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject? Take(Transform? parent)
    {
        SceneObject? copy = TakeSpare(parent);
        if (copy is null)
        {
            return Mark(EngineObject.Instantiate(Template, parent));
        }

        World.Current!.Spawn(copy);
        return copy;
    }

    /// <summary>Called by the world once a copy's destruction has run.</summary>
    internal void Return(SceneObject copy)
    {
        if (SameShape(copy, Template.Root))
        {
            // Destruction took it out of its parent's children but left it pointing there.
            copy.Transform.ForgetParent();
            Keep(copy, World.Current?.Clock.FrameCount ?? 0);
        }
        else
        {
            copy.pool = null;
        }
    }

    private void Keep(SceneObject copy, long frame)
    {
        if (RestFrames > 0)
        {
            resting.Enqueue((copy, frame));
        }
        else
        {
            latest.Push(copy);
        }
    }

    private bool TryTake(long frame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? copy)
    {
        if (latest.TryPop(out copy))
        {
            return true;
        }

        if (resting.TryPeek(out (SceneObject Copy, long Frame) next) && frame - next.Frame > RestFrames)
        {
            copy = resting.Dequeue().Copy;
            return true;
        }

        copy = null;
        return false;
    }

    private SceneObject? Mark(SceneObject? copy)
    {
        if (copy is not null)
        {
            copy.pool = this;
        }

        return copy;
    }

    private SceneObject? TakeSpare(Transform? parent)
    {
        if (World.Current is not { } world || !TryTake(world.Clock.FrameCount, out SceneObject? copy))
        {
            return null;
        }

        Renew(copy, Template.Root);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }

        return copy;
    }

    /// <summary>Back to the template's placement and flags, not destroyed, with every call still to come.</summary>
    private static void Renew(SceneObject copy, SceneObject original)
    {
        copy.destroyed = false;
        copy.life++;
        copy.Renew(original);
        Transform to = copy.Transform;
        Transform from = original.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        IReadOnlyList<Component> components = copy.Components;
        IReadOnlyList<Component> originals = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            component.destroyed = false;
            component.life++;
            FreshState.Reset(component, originals[i]);
            if (component is Behaviour behaviour && originals[i] is Behaviour source)
            {
                behaviour.Renew(source);
            }
            else if (component is UI.RectTransform rect && originals[i] is UI.RectTransform sourceRect)
            {
                rect.RenewFrom(sourceRect);
            }
        }

        List<Transform> children = to.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Renew(children[i].SceneObject, from.ChildList[i].SceneObject);
        }
    }

    private static bool SameShape(SceneObject copy, SceneObject original)
    {
        if (copy.Components.Count != original.Components.Count || copy.Transform.ChildList.Count != original.Transform.ChildList.Count)
        {
            return false;
        }

        for (int i = 0; i < copy.Components.Count; i++)
        {
            if (copy.Components[i].GetType() != original.Components[i].GetType())
            {
                return false;
            }
        }

        for (int i = 0; i < copy.Transform.ChildList.Count; i++)
        {
            if (!SameShape(copy.Transform.ChildList[i].SceneObject, original.Transform.ChildList[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }
}
