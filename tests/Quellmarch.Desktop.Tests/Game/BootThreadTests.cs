using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Desktop.Tests.Game;

/// <summary>The window's boot runs on a thread of its own and hands its world, or its failure, to the thread that joins it.</summary>
public sealed class BootThreadTests
{
    private static readonly BootSettings NoScene = new() { LoadFirstScene = false };

    [Fact]
    public void The_world_is_booted_off_the_joining_thread_and_is_current_there_after_the_join()
    {
        var backends = new Backends();
        World world = BootThread.Start(NoScene, backends).Join();
        try
        {
            Assert.Same(world, backends.Filled);
            Assert.NotEqual(Environment.CurrentManagedThreadId, backends.FilledOn);

            // Static accessors on the joining thread (the window's main thread) read this world.
            Assert.Same(world, World.Current);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void A_boot_that_throws_throws_the_same_exception_at_the_join()
    {
        var backends = new Backends { Failure = new InvalidDataException("broken backend") };
        BootThread boot = BootThread.Start(NoScene, backends);

        InvalidDataException thrown = Assert.Throws<InvalidDataException>(() => boot.Join());
        Assert.Same(backends.Failure, thrown);
    }

    private sealed class Backends : IHostBackends
    {
        public Exception? Failure { get; init; }

        public World? Filled { get; private set; }

        public int FilledOn { get; private set; }

        public void Fill(World world)
        {
            Filled = world;
            FilledOn = Environment.CurrentManagedThreadId;
            if (Failure is not null)
            {
                throw Failure;
            }
        }
    }
}
