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

    /// <summary>Looks at two shapes whose boxes, grown by the solver's margin, overlap; <paramref name="i"/> is the lower slot.</summary>
    public void Test(int i, int j)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        // Every shape in the grid is live, so plain identity does what the engine's equality would.
        if ((a.LayerMask & b.LayerBit) == 0 || ReferenceEquals(shapes.Owner(i), shapes.Owner(j))
            || (a.BodySlot >= 0 && a.BodySlot == b.BodySlot))
        {
            return;
        }

        // Two circles, the crowd's bulk, skip the general test and its separating direction.
        float depth = (a.Flags & b.Flags & ShapeTable.CircleFlag) != 0
            ? a.Half.X + b.Half.X - (b.Center - a.Center).Length()
            : Shapes.Penetration(
                (a.Flags & ShapeTable.CircleFlag) != 0, a.Center, a.Half, (b.Flags & ShapeTable.CircleFlag) != 0, b.Center, b.Half, out _);
        // Whether a pair touches is a coin toss the processor cannot guess: both records are written
        // every time and kept or not by their count, without a branch.
        bool trigger = ((a.Flags | b.Flags) & ShapeTable.TriggerFlag) != 0;
        bool touching = (trigger & (depth >= 0f)) | (!trigger & (depth > -PhysicsWorld.ContactSkin));
        contacts.Add(i, a.Id, j, b.Id, trigger, touching);
        solver.AddPair(i, j, !trigger & (depth > -PhysicsWorld.SolverMargin) & (((a.Flags | b.Flags) & ShapeTable.PushedFlag) != 0));
    }
}
