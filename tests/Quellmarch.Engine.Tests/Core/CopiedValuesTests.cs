/*
 * Builds a small tree by hand, instantiates it through a Template and compares both sides value by
 * value. Keeper holds the stored values, and Target on the child receives the action call. The
 * constructor makes the host's world current before the test creates any object.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Engine.Tests.Core;

/// <summary>What a copy makes of each kind of stored value beyond plain fields and references.</summary>
public sealed class CopiedValuesTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 0 });

    public CopiedValuesTests() => host.World.MakeCurrent();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Collections_records_and_action_lists_are_copied_while_sharing_inside_the_original_is_kept()
    {
        var root = new SceneObject("keeper");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        Target target = child.AddComponent<Target>();
        Keeper keeper = root.AddComponent<Keeper>();
        // One Range goes into two fields: the copy must hold one new Range in both, neither the
        // original nor two separate ones.
        var shared = new Range { reach = 2f };
        keeper.first = shared;
        keeper.second = shared;
        keeper.numbers = [1, 2, 3];
        keeper.byName["far"] = new Range { reach = 9f };
        keeper.steps.AddRange([4, 5]);
        // The call targets a component inside the copied tree, so the copied list must point at
        // the new child's Target.
        keeper.onHit.AddCall(new ActionCall(target, nameof(Target.Hit)));

        SceneObject copy = EngineObject.Instantiate(new Template(root))!;
        Keeper copied = copy.GetComponent<Keeper>()!;

        Assert.NotSame(shared, copied.first);
        Assert.Same(copied.first, copied.second);
        Assert.Equal(2f, copied.first!.reach);

        Assert.NotSame(keeper.numbers, copied.numbers);
        Assert.Equal([1, 2, 3], copied.numbers);
        Assert.NotSame(keeper.byName, copied.byName);
        Assert.NotSame(keeper.byName["far"], copied.byName["far"]);
        Assert.Equal(9f, copied.byName["far"].reach);
        Assert.NotSame(keeper.steps, copied.steps);
        Assert.Equal([4, 5], copied.steps);

        Assert.NotSame(keeper.onHit, copied.onHit);
        Assert.Same(copy.FindChild("child")!.GetComponent<Target>(), Assert.Single(copied.onHit.Calls).Target);
        copied.onHit.Invoke();
        // The pair is original, then copy: invoking the copied list leaves the original at 0 and
        // raises the copy to 1.
        Assert.Equal((0, 1), (target.hits, copy.FindChild("child")!.GetComponent<Target>()!.hits));
    }

    private sealed class Keeper : Behaviour
    {
        public Range? first;
        public Range? second;
        public int[] numbers = [];
        public Dictionary<string, Range> byName = [];
        public Steps steps = [];
        public ActionList onHit = new();
    }

    private sealed class Target : Behaviour
    {
        [RuntimeState]
        public int hits;

        public void Hit() => hits++;
    }

    private sealed class Range
    {
        public float reach;
    }

    /// <summary>
    /// A list type of its own: the field is typed Steps, so a plain List&lt;int&gt; could not be
    /// stored in the copy.
    /// </summary>
    private sealed class Steps : List<int>;
}
