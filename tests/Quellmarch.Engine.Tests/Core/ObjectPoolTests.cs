using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Core;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f };
    private readonly ObjectPool pool;

    public ObjectPoolTests()
    {
        var root = new SceneObject("Shot");
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        root.AddComponent<Probe>().label = "shot";
        root.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(root.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        tail.SetActive(false);
        pool = new ObjectPool(new Template(root));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_copy_taken_again_lives_and_dies_like_a_new_one()
    {
        SceneObject first = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        Probe probe = first.GetComponent<Probe>()!;
        host.StepFrames(1);
        List<string> firstLife = [.. probe.journal];
        first.Transform.LocalScale = new Vector3(5f, 5f, 1f);
        first.Transform.Find("Tail")!.SceneObject.SetActive(true);
        probe.Enabled = false;
        probe.journal.Clear();

        EngineObject.Destroy(first);
        Assert.True(first == null, "a destroyed pooled copy must read as null at once");
        host.StepFrames(1);
        Assert.Equal(["shot.OnDestroy"], probe.journal);
        Assert.Equal(1, pool.SpareCount);
        Assert.Equal(0, host.World.Physics.ColliderCount);

        probe.journal.Clear();
        SceneObject second = pool.Take(new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        host.StepFrames(1);

        Assert.Same(first, second);
        Assert.False(second == null);
        Assert.Equal(firstLife, probe.journal);
        Assert.True(probe.Enabled);
        Assert.Equal(new Vector3(2f, 2f, 1f), second.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 0f, 0f), second.Transform.Position);
        Assert.False(second.Transform.Find("Tail")!.SceneObject.ActiveSelf);
        Assert.Equal("Shot", Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.1f)?.Name);
        Assert.Contains(second, host.World.LiveObjects);
        Assert.Single(host.World.LiveObjects, o => o.Name == "Shot");
    }

    [Fact]
    public void A_copy_taken_again_under_the_same_parent_is_its_child_once_more()
    {
        SceneObject holder = SceneObject.Create("Holder");
        SceneObject first = pool.Take(holder.Transform)!;
        EngineObject.Destroy(first);
        host.StepFrames(1);
        Assert.Empty(holder.Transform.ChildList);

        SceneObject again = pool.Take(holder.Transform)!;

        Assert.Same(first, again);
        Assert.Same(holder.Transform, again.Transform.Parent);
        Assert.Equal([again.Transform], holder.Transform.ChildList);
        Assert.Equal(new Vector3(0f, -1f, 0f), again.Transform.Find("Tail")!.LocalPosition);
    }

    [Fact]
    public void A_copy_whose_components_changed_is_not_taken_again()
    {
        SceneObject copy = pool.Take(null)!;
        copy.AddComponent<Probe>();
        EngineObject.Destroy(copy);
        host.StepFrames(1);

        Assert.Equal(0, pool.SpareCount);
        Assert.NotSame(copy, pool.Take(null));
    }

    [Fact]
    public void Taking_and_destroying_allocates_nothing_once_the_pool_holds_enough()
    {
        var root = new SceneObject("Shot");
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        root.AddComponent<Engine.Rendering.SpriteRenderer>();
        var shots = new ObjectPool(new Template(root));
        var taken = new SceneObject[20];
        void Cycle()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = shots.Take(new Vector3(i * 0.3f, 0f, 0f), Quaternion.Identity)!;
            }

            host.StepFrames(1);
            foreach (SceneObject obj in taken)
            {
                EngineObject.Destroy(obj);
            }

            host.StepFrames(1);
        }

        for (int i = 0; i < 5; i++)
        {
            Cycle();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, shots.SpareCount);
    }
}
