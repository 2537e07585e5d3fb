/*
 * Checks that change counters belong to a world and that Time has resting values where no world is
 * current. One test keeps two hosts alive at once, the other reads Time from a new thread.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Engine.Tests.Core;

/// <summary>State that used to be shared by every world in the process now belongs to one world.</summary>
public sealed class WorldStateTests
{
    [Fact]
    public void A_placement_change_counts_in_its_own_world_only()
    {
        using var first = new HeadlessHost();
        SceneObject mover = SceneObject.Create("mover");
        var child = new SceneObject("child");
        child.Transform.SetParent(mover.Transform, false);
        using var second = new HeadlessHost();
        int firstBefore = first.World.TransformChanges;
        int secondBefore = second.World.TransformChanges;

        mover.Transform.Position = new Vector3(1f, 2f, 0f);
        // Made with the constructor rather than Create, this object must not raise the second
        // world's count either.
        new SceneObject("inert").Transform.Position = Vector3.One;

        // Only a rise is asserted, because the child moves along with its parent and may count
        // too.
        Assert.True(first.World.TransformChanges > firstBefore);
        Assert.Equal(secondBefore, second.World.TransformChanges);
        Assert.Equal(new Vector3(1f, 2f, 0f), child.Transform.Position);
    }

    [Fact]
    public void Without_a_current_world_time_reads_a_clock_at_rest_and_a_written_scale_is_dropped()
    {
        (float Scale, float Delta, bool HadWorld) seen = default;
        var thread = new Thread(() =>
        {
            Time.Scale = 0f;
            seen = (Time.Scale, Time.DeltaTime, World.Current is not null);
        });

        thread.Start();
        // Joining first guarantees that the thread has stored its readings before they are
        // compared.
        thread.Join();

        Assert.Equal((1f, 0f, false), seen);
    }
}
