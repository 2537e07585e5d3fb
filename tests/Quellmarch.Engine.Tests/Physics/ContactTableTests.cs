/*
 * Plays short scripts of contacts between two circles and compares the full call log with a table.
 * For a row, the test builds A and B through Make, splits the script into actions, and for each
 * action clears the log, applies Act and steps one frame. Both recorders write into one shared
 * list, so the order between A's and B's calls is checked as well as their content. The list is
 * cleared before the action, so a call made during the action itself counts towards that frame
 * just like one made by the step.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

/// <summary>
/// Two circles, A at the origin and B beside it, driven through a script of one-frame actions (one
/// physics step each); the calls both objects receive are compared with the expected list.
/// </summary>
public sealed class ContactTableTests
{
    // A re-enabled collider registers anew, so it is called after the other one.
    // Shapes: "trigger" = kinematic trigger, "solid" = dynamic solid, "kinematic" = kinematic solid,
    // "static" = solid without a body, "static-trigger" = trigger without a body.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "trigger", "solid", "touch stay apart",
            "A.TriggerEnter(B) B.TriggerEnter(A) / A.TriggerStay(B) B.TriggerStay(A) / A.TriggerExit(B) B.TriggerExit(A)"
        },
        {
            "solid", "solid", "touch stay apart",
            "A.CollisionEnter(B) B.CollisionEnter(A) / A.CollisionStay(B) B.CollisionStay(A) / A.CollisionExit(B) B.CollisionExit(A)"
        },
        { "solid", "static", "touch", "A.CollisionEnter(B) B.CollisionEnter(A)" },
        { "kinematic", "static", "touch", "A.CollisionEnter(B) B.CollisionEnter(A)" },
        { "static-trigger", "solid", "touch", "A.TriggerEnter(B) B.TriggerEnter(A)" },
        { "trigger", "trigger", "touch", "A.TriggerEnter(B) B.TriggerEnter(A)" },
        { "static", "static", "touch stay", "- / -" },
        { "static-trigger", "static", "touch stay", "- / -" },
        { "trigger", "solid", "ignore-layers stay", "- / -" },
        {
            "trigger", "solid", "touch disable-a stay enable-a",
            "A.TriggerEnter(B) B.TriggerEnter(A) / A.TriggerExit(B) B.TriggerExit(A) / - / B.TriggerEnter(A) A.TriggerEnter(B)"
        },
        { "trigger", "solid", "touch destroy-a stay", "A.TriggerEnter(B) B.TriggerEnter(A) / B.TriggerExit(A) / -" },
        { "solid", "solid", "touch deactivate-b stay", "A.CollisionEnter(B) B.CollisionEnter(A) / A.CollisionExit(B) / -" },
        { "trigger", "solid", "destroy-a-in-enter stay", "A.TriggerEnter(B) B.TriggerEnter(A) B.TriggerExit(A) / -" },
        {
            "trigger", "solid", "disable-a-in-enter touch stay",
            "- / A.TriggerEnter(B) B.TriggerEnter(A) A.TriggerExit(B) B.TriggerExit(A) / -"
        },
        {
            "trigger", "solid", "touch make-a-solid",
            "A.TriggerEnter(B) B.TriggerEnter(A) / A.TriggerExit(B) B.TriggerExit(A) A.CollisionEnter(B) B.CollisionEnter(A)"
        },
    };

    /// <summary>
    /// Both objects start 5 apart with radius 0.5, so nothing touches until an action moves B.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Contacts_follow_the_table(string shapeA, string shapeB, string script, string expected)
    {
        // The 0.02 s delta is what makes one frame equal one physics step; with another delta the
        // frames would no longer line up with the script's actions.
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        SceneObject a = Make("A", shapeA, new Vector3(0f, 0f, 0f), calls);
        SceneObject b = Make("B", shapeB, new Vector3(5f, 0f, 0f), calls);
        var frames = new List<string>();
        foreach (string action in script.Split(' '))
        {
            calls.Clear();
            Act(action, a, b);
            host.StepFrames(1);
            // A silent frame is written as "-", so a missing call can't shift later frames: "touch
            // stay" between two static shapes gives "- / -".
            frames.Add(calls.Count == 0 ? "-" : string.Join(" ", calls));
        }

        Assert.Equal(expected, string.Join(" / ", frames));
    }

    private static void Act(string action, SceneObject a, SceneObject b)
    {
        switch (action)
        {
            case "touch":
                // The radii sum to 1, so a distance of 0.8 leaves an overlap of 0.2. The actions
                // that start a contact themselves use the same position.
                b.Transform.Position = new Vector3(0.8f, 0f, 0f);
                break;
            case "apart":
                b.Transform.Position = new Vector3(5f, 0f, 0f);
                break;
            case "stay":
                break;
            case "disable-a":
                a.GetComponent<Collider2D>()!.Enabled = false;
                break;
            case "enable-a":
                a.GetComponent<Collider2D>()!.Enabled = true;
                break;
            case "destroy-a":
                EngineObject.Destroy(a);
                break;
            case "deactivate-b":
                b.SetActive(false);
                break;
            case "ignore-layers":
                // The layers are ignored before B moves into reach, so the pair is filtered from
                // its first overlapping step and no enter call is expected.
                Physics2D.IgnoreLayerCollision(a.Layer, b.Layer, true);
                b.Transform.Position = new Vector3(0.8f, 0f, 0f);
                break;
            case "destroy-a-in-enter":
                // The component has to be on A before the overlap begins, as it reacts to the
                // enter call. Adding it and moving B in one action puts the enter and the exit
                // into the same frame.
                a.AddComponent<DestroySelfOnEnter>();
                b.Transform.Position = new Vector3(0.8f, 0f, 0f);
                break;
            case "disable-a-in-enter":
                // B stays where it is, so this frame is silent; the contact comes with the "touch"
                // that follows in the script.
                a.AddComponent<DisableColliderOnEnter>();
                break;
            case "make-a-solid":
                // Changing the kind during a contact is expected to end the trigger contact and
                // begin a collision within one step: both exits first, then both enters.
                a.GetComponent<Collider2D>()!.IsTrigger = false;
                break;
            default:
                // A misspelt action would otherwise pass for "stay" and could let a row succeed
                // without testing anything.
                throw new ArgumentException($"unknown action {action}", nameof(action));
        }
    }

    private static SceneObject Make(string name, string shape, Vector3 position, List<string> calls)
    {
        SceneObject obj = SceneObject.Create(name, null);
        // A and B sit on different layers so that "ignore-layers" can switch off exactly this
        // pair.
        obj.Layer = name == "A" ? Layers.Player : Layers.Enemy;
        obj.Transform.Position = position;
        obj.AddComponent<ContactRecorder>().Calls = calls;
        CircleCollider2D collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = 0.5f;
        // "static" and "static-trigger" match neither branch below, so they keep their collider
        // but get no Body2D. The table expects no calls when both objects lack a body.
        collider.IsTrigger = shape is "trigger" or "static-trigger";
        if (shape is "trigger" or "kinematic")
        {
            obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        }
        else if (shape == "solid")
        {
            obj.AddComponent<Body2D>().BodyType = BodyType.Dynamic;
        }

        return obj;
    }

    private sealed class DestroySelfOnEnter : Behaviour
    {
        /// <summary>
        /// A is destroyed while its own contact is being reported. The row still expects B's enter,
        /// followed by B's exit in the same frame, but no exit for A, which is gone by then.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => EngineObject.Destroy(SceneObject);
    }

    /// <summary>Switches its collider off inside the very call that reports the contact.</summary>
    private sealed class DisableColliderOnEnter : Behaviour
    {
        /// <summary>
        /// Unlike a destroyed object, A lives on with its collider off, so the row expects both
        /// objects to hear the exit, after both enters and still in the same frame.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => GetComponent<Collider2D>()!.Enabled = false;
    }
}
