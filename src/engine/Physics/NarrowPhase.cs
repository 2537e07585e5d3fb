using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Decides what a pair of nearby shapes is: filtered out (layers, same object, same body), a trigger
/// contact, a solid contact, and whether the solver must look at it.
/// </summary>
internal sealed class NarrowPhase
{
    private readonly PhysicsRoster roster;
    private readonly ShapeTable shapes;
    private readonly ContactTracker contacts;
    private readonly PushSolver solver;

    public NarrowPhase(PhysicsRoster roster, ShapeTable shapes, ContactTracker contacts, PushSolver solver)
    {
        this.roster = roster;
        this.shapes = shapes;
        this.contacts = contacts;
        this.solver = solver;
    }

    public void Test(int i, int j)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        Vector2 lowA = a.Low - new Vector2(PhysicsWorld.SolverMargin);
        Vector2 highA = a.High + new Vector2(PhysicsWorld.SolverMargin);
        if (lowA.X > b.High.X || b.Low.X > highA.X || lowA.Y > b.High.Y || b.Low.Y > highA.Y)
        {
            return;
        }

        if ((a.LayerMask & b.LayerBit) == 0 || shapes.Owner(i) == shapes.Owner(j)
            || (shapes.OwnerBody(i) is { } body && body == shapes.OwnerBody(j)))
        {
            return;
        }

        Collider2D ca = roster.Collider(i)!;
        Collider2D cb = roster.Collider(j)!;
        float depth = Shapes.Penetration(ca, ca.center, cb, cb.center, out _);
        if (((a.Flags | b.Flags) & ShapeTable.TriggerFlag) != 0)
        {
            if (depth >= 0f)
            {
                contacts.Add(ca, cb, true);
            }

            return;
        }

        if (depth > -PhysicsWorld.ContactSkin)
        {
            contacts.Add(ca, cb, false);
        }

        if (depth > -PhysicsWorld.SolverMargin && ((a.Flags | b.Flags) & ShapeTable.PushedFlag) != 0)
        {
            solver.AddPair(i, j);
        }
    }
}
