/*
 * Copies collider state into parallel arrays sharing one slot index, so shape tests need not go
 * through the collider objects. Refresh fills the arrays and sets Count, which bounds ApplyPushes;
 * Touches then tests a circle against one stored shape. Zero Flags marks a slot that takes no
 * part, and its other fields may be left from an earlier Refresh, so check Flags before using
 * them.
 */
using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// What the pair search, solver and queries read, one entry per collider slot, refreshed from the
/// colliders when the grid is built.
/// </summary>
internal sealed class ShapeTable
{
    /// <summary>
    /// Set on each participating slot, so even a static, non-trigger box has non-zero Flags.
    /// </summary>
    public const byte TakesPartFlag = 1;
    public const byte MovingFlag = 2;
    public const byte PushedFlag = 4;
    public const byte TriggerFlag = 8;
    public const byte CircleFlag = 16;

    private SlotShape[] shapes = new SlotShape[64];
    private SceneObject?[] owners = new SceneObject?[64];
    private Body2D?[] ownerBodies = new Body2D?[64];

    /// <summary>Slots filled by the last <see cref="Refresh"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Returns a reference into the array; don't hold it across Refresh, which may replace the
    /// array.
    /// </summary>
    public ref SlotShape this[int slot] => ref shapes[slot];

    public SceneObject? Owner(int slot) => owners[slot];

    public Body2D? OwnerBody(int slot) => ownerBodies[slot];

    /// <summary>Drops the references to objects once slots have moved.</summary>
    public void ForgetOwners(int slots)
    {
        Array.Clear(owners, 0, Math.Min(owners.Length, slots));
        Array.Clear(ownerBodies, 0, Math.Min(ownerBodies.Length, slots));
    }

    public void Refresh(PhysicsRoster roster, LayerMatrix layers)
    {
        Count = roster.ColliderSlots;
        EnsureCapacity(Count);
        for (int i = 0; i < Count; i++)
        {
            Collider2D? c = roster.Collider(i);
            if (c is null || c.IsDestroyed || !c.IsSimulated)
            {
                shapes[i].Flags = 0;
                continue;
            }

            c.Sync();
            c.RefreshContactHooks();
            shapes[i].Flags = (byte)(TakesPartFlag
                | (c.IsMoving ? MovingFlag : 0)
                | (c.IsPushed ? PushedFlag : 0)
                | (c.IsTrigger ? TriggerFlag : 0)
                | (c.Kind == ShapeKind.Circle ? CircleFlag : 0));
            // Keeps the index within the 32 bits of an int mask: layer 33 becomes 1.
            int layer = c.SceneObject.Layer & 31;
            shapes[i].LayerBit = 1 << layer;
            shapes[i].LayerMask = layers.MaskOf(layer);
            owners[i] = c.SceneObject;
            ownerBodies[i] = c.body;
            // A null body gives -1, marking the collider static.
            shapes[i].BodySlot = c.body?.slot ?? -1;
            shapes[i].Center = c.center;
            shapes[i].Half = c.halfExtents;
            shapes[i].Id = c.id;
        }
    }

    /// <summary>Shifts the boxes of pushed bodies' shapes, so queries stay exact without a rebuild.</summary>
    public void ApplyPushes()
    {
        for (int i = 0; i < Count; i++)
        {
            if (shapes[i].Flags != 0 && ownerBodies[i] is { } body && body.pendingPush != Vector2.Zero)
            {
                // Adds on every call, so a second call with the same pending push would shift the
                // shape twice. Low and High derive from Center and follow it.
                shapes[i].Center += body.pendingPush;
            }
        }
    }

    /// <summary>Whether a circle touches the shape in a slot.</summary>
    public bool Touches(Vector2 point, float radius, int slot)
    {
        ref SlotShape shape = ref shapes[slot];
        if ((shape.Flags & CircleFlag) != 0)
        {
            // Radii 1 and 2 give reach 3; squared distance 9 still touches, and no square root is
            // needed.
            float reach = radius + shape.Half.X;
            return Vector2.DistanceSquared(point, shape.Center) <= reach * reach;
        }

        // Clamping gives the box's nearest point, or the point itself when inside, making the
        // distance zero.
        return Vector2.DistanceSquared(point, Vector2.Clamp(point, shape.Low, shape.High)) <= radius * radius;
    }

    private void EnsureCapacity(int needed)
    {
        if (shapes.Length >= needed)
        {
            return;
        }

        // From 64 slots, needing 65 gives 128, while needing 200 gives 200.
        int size = Math.Max(needed, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref ownerBodies, size);
    }
}
