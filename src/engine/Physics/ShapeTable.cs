using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// What the pair search, solver and queries read, one entry per collider slot, refreshed from the
/// colliders when the grid is built.
/// </summary>
internal sealed class ShapeTable
{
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

    /// <summary>Grid cells all shapes cover together, the solver's margin included.</summary>
    public int Entries { get; private set; }

    public ref SlotShape this[int slot] => ref shapes[slot];

    public SceneObject? Owner(int slot) => owners[slot];

    public Body2D? OwnerBody(int slot) => ownerBodies[slot];

    /// <summary>Drops the references to objects once slots have moved.</summary>
    public void ForgetOwners(int slots)
    {
        Array.Clear(owners, 0, Math.Min(owners.Length, slots));
        Array.Clear(ownerBodies, 0, Math.Min(ownerBodies.Length, slots));
    }

    public void Refresh(PhysicsRoster roster, LayerMatrix layers, float cellSize)
    {
        float inverseCell = 1f / cellSize;
        Count = roster.ColliderSlots;
        EnsureCapacity(Count);
        int entries = 0;
        for (int i = 0; i < Count; i++)
        {
            Collider2D? c = roster.Collider(i);
            if (c is null || c.IsDestroyed || !c.IsSimulated)
            {
                shapes[i].Flags = 0;
                continue;
            }

            c.Sync();
            shapes[i].Flags = (byte)(TakesPartFlag
                | (c.IsMoving ? MovingFlag : 0)
                | (c.IsPushed ? PushedFlag : 0)
                | (c.IsTrigger ? TriggerFlag : 0)
                | (c.Kind == ShapeKind.Circle ? CircleFlag : 0));
            int layer = c.SceneObject.Layer & 31;
            shapes[i].LayerBit = 1 << layer;
            shapes[i].LayerMask = layers.MaskOf(layer);
            owners[i] = c.SceneObject;
            ownerBodies[i] = c.body;
            shapes[i].BodySlot = c.body?.slot ?? -1;
            Vector2 low = c.center - c.halfExtents;
            Vector2 high = c.center + c.halfExtents;
            shapes[i].Low = low;
            shapes[i].High = high;
            int x0 = SpatialHash.Cell(inverseCell, low.X - PhysicsWorld.SolverMargin);
            int y0 = SpatialHash.Cell(inverseCell, low.Y - PhysicsWorld.SolverMargin);
            int x1 = SpatialHash.Cell(inverseCell, high.X + PhysicsWorld.SolverMargin);
            int y1 = SpatialHash.Cell(inverseCell, high.Y + PhysicsWorld.SolverMargin);
            shapes[i].Cells = (x0, y0, x1, y1);
            entries += (x1 - x0 + 1) * (y1 - y0 + 1);
        }

        Entries = entries;
    }

    /// <summary>Shifts the boxes of pushed bodies' shapes, so queries stay exact without a rebuild.</summary>
    public void ApplyPushes()
    {
        for (int i = 0; i < Count; i++)
        {
            if (shapes[i].Flags != 0 && ownerBodies[i] is { } body && body.pendingPush != Vector2.Zero)
            {
                shapes[i].Low += body.pendingPush;
                shapes[i].High += body.pendingPush;
            }
        }
    }

    /// <summary>Whether a circle touches the shape in a slot.</summary>
    public bool Touches(Vector2 point, float radius, int slot)
    {
        Vector2 low = shapes[slot].Low;
        Vector2 high = shapes[slot].High;
        if ((shapes[slot].Flags & CircleFlag) != 0)
        {
            float reach = radius + (high.X - low.X) * 0.5f;
            return Vector2.DistanceSquared(point, (low + high) * 0.5f) <= reach * reach;
        }

        return Vector2.DistanceSquared(point, Vector2.Clamp(point, low, high)) <= radius * radius;
    }

    private void EnsureCapacity(int needed)
    {
        if (shapes.Length >= needed)
        {
            return;
        }

        int size = Math.Max(needed, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref ownerBodies, size);
    }
}
