using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// The colliders and bodies registered with one world, each at a slot. Removal leaves a hole that
/// <see cref="Compact"/> closes at the next step, so slots never move while a step or a query runs.
/// </summary>
internal sealed class PhysicsRoster
{
    private Collider2D?[] colliders = new Collider2D?[64];
    private Body2D?[] bodies = new Body2D?[32];
    private int removedColliders;
    private int removedBodies;
    private int nextId = 1;
    private bool bodiesDirty;

    /// <summary>Slots in use by colliders, holes included.</summary>
    public int ColliderSlots { get; private set; }

    /// <summary>Slots in use by bodies, holes included.</summary>
    public int BodySlots { get; private set; }

    public int LiveColliders => ColliderSlots - removedColliders;

    /// <summary>Counts colliders taken out, so a holder of references to them can tell that none left since it last looked.</summary>
    public int Removals { get; private set; }

    public Collider2D? Collider(int slot) => colliders[slot];

    public Body2D? Body(int slot) => bodies[slot];

    public void Add(Collider2D collider)
    {
        if (collider.slot >= 0)
        {
            return;
        }

        if (ColliderSlots == colliders.Length)
        {
            Array.Resize(ref colliders, ColliderSlots * 2);
        }

        collider.id = nextId++;
        collider.slot = ColliderSlots;
        collider.body = collider.FindBody();
        colliders[ColliderSlots++] = collider;
    }

    /// <summary>Takes the collider out; false when it was not registered.</summary>
    public bool Remove(Collider2D collider)
    {
        if (collider.slot < 0)
        {
            return false;
        }

        colliders[collider.slot] = null;
        collider.slot = -1;
        removedColliders++;
        Removals++;
        return true;
    }

    public void Add(Body2D body)
    {
        if (body.slot >= 0)
        {
            return;
        }

        if (BodySlots == bodies.Length)
        {
            Array.Resize(ref bodies, BodySlots * 2);
        }

        body.slot = BodySlots;
        bodies[BodySlots++] = body;
        bodiesDirty = true;
    }

    public bool Remove(Body2D body)
    {
        if (body.slot < 0)
        {
            return false;
        }

        bodies[body.slot] = null;
        body.slot = -1;
        body.pendingPush = Vector2.Zero;
        removedBodies++;
        bodiesDirty = true;
        return true;
    }

    /// <summary>Closes the holes left by removals; true when any collider slot changed.</summary>
    public bool Compact()
    {
        bool moved = removedColliders > 0;
        if (removedColliders > 0)
        {
            int kept = 0;
            for (int i = 0; i < ColliderSlots; i++)
            {
                if (colliders[i] is { } c)
                {
                    c.slot = kept;
                    colliders[kept++] = c;
                }
            }

            Array.Clear(colliders, kept, ColliderSlots - kept);
            ColliderSlots = kept;
            removedColliders = 0;
        }

        if (removedBodies > 0)
        {
            int kept = 0;
            for (int i = 0; i < BodySlots; i++)
            {
                if (bodies[i] is { } b)
                {
                    b.slot = kept;
                    bodies[kept++] = b;
                }
            }

            Array.Clear(bodies, kept, BodySlots - kept);
            BodySlots = kept;
            removedBodies = 0;
        }

        return moved;
    }

    /// <summary>After bodies came or went, every collider looks up which body now carries it.</summary>
    public void ResolveBodies()
    {
        if (!bodiesDirty)
        {
            return;
        }

        bodiesDirty = false;
        for (int i = 0; i < ColliderSlots; i++)
        {
            if (colliders[i] is { } c)
            {
                c.body = c.FindBody();
            }
        }
    }

    public void MoveBodies(float dt)
    {
        for (int i = 0; i < BodySlots; i++)
        {
            if (bodies[i] is { Simulated: true, IsMovable: true } b && b.Velocity != Vector2.Zero)
            {
                Move(b.Transform, b.Velocity * dt);
            }
        }
    }

    public static void Move(Transform t, Vector2 delta)
    {
        if (t.Parent is null)
        {
            Vector3 local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X + delta.X, local.Y + delta.Y, local.Z);
            return;
        }

        Vector3 p = t.Position;
        t.Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }
}
