/*
 * Checks that code after an await in a behaviour resumes on the main thread within a stepped
 * frame, and that an exception thrown there is logged while frames go on. Caller waits on a task
 * source that ScriptedPlatform, another thread or the test itself completes, and Yielder awaits
 * Task.Yield repeatedly to show how often continuations run. xUnit builds a new instance for each
 * test case, so each has its own host, disposed afterwards.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Engine.Tests.Core;

public sealed class AsyncContinuationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Taken on the thread that builds the host and later steps its frames, which is where
    /// continuations are expected to resume.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => host.Dispose();

    /// <summary>Awaits a platform-like call in its Start, the way a login controller will.</summary>
    private sealed class Caller : Behaviour
    {
        public TaskCompletionSource<int> pending = new();
        public bool throwAfter;
        /// <summary>
        /// Here and in resumedFrame, -1 means not reached yet; the first test relies on it to show
        /// that nothing resumed early.
        /// </summary>
        public long awaitedFrame = -1;
        public long resumedFrame = -1;
        public int resumedThread;
        public int result;

        /// <summary>
        /// An async void method hands no task to its caller, so an exception after the await is
        /// raised on the synchronization context captured at the start. That is how the host gets
        /// to log it.
        /// </summary>
        protected internal override async void Start()
        {
            awaitedFrame = Time.FrameCount;
            result = await pending.Task;
            resumedFrame = Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            if (throwAfter)
            {
                throw new InvalidOperationException("after the await");
            }
        }
    }

    /// <summary>A scripted platform that answers in its own Update, some frames later.</summary>
    private sealed class ScriptedPlatform : Behaviour
    {
        public TaskCompletionSource<int>? answer;
        public int updates;

        protected internal override void Update()
        {
            // The third update answers, so the test can step two frames, find the caller still
            // waiting, and see it resume in the next one.
            if (++updates == 3)
            {
                answer?.SetResult(7);
            }
        }
    }

    private sealed class Yielder : Behaviour
    {
        public int resumes;

        /// <summary>
        /// Called by name through Invoke, so the log has to name this component for a failure that
        /// did not come from a lifecycle method.
        /// </summary>
        public async void FailLater()
        {
            await Task.Yield();
            throw new TimeoutException("called by name");
        }

        protected internal override async void Start()
        {
            // Ten is more than the resumes any test here waits for, so the loop is still running
            // when the count is read.
            while (resumes < 10)
            {
                await Task.Yield();
                resumes++;
            }
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, true)]
    public void An_awaited_call_resumes_on_the_main_thread_in_a_later_frame_at_any_time_scale(float scale, bool fromAnotherThread)
    {
        Time.Scale = scale;
        SceneObject obj = SceneObject.Create("Caller");
        Caller caller = obj.AddComponent<Caller>();
        if (!fromAnotherThread)
        {
            obj.AddComponent<ScriptedPlatform>().answer = caller.pending;
        }

        host.StepFrames(2);
        if (fromAnotherThread)
        {
            var platform = new Thread(() => caller.pending.SetResult(7));
            platform.Start();
            // Join ensures the result is set before the check below, so resumedFrame still being
            // -1 shows that the continuation waits for a frame instead of running on the other
            // thread.
            platform.Join();
        }

        Assert.Equal(-1, caller.resumedFrame);
        host.StepFrames(1);

        Assert.Equal(7, caller.result);
        Assert.Equal(mainThread, caller.resumedThread);
        Assert.True(caller.resumedFrame > caller.awaitedFrame, $"awaited in frame {caller.awaitedFrame}, resumed in {caller.resumedFrame}");
    }

    [Fact]
    public void An_exception_after_an_await_is_logged_with_object_and_component_and_the_next_frame_runs()
    {
        Caller caller = SceneObject.Create("Login").AddComponent<Caller>();
        caller.throwAfter = true;
        Yielder ticking = SceneObject.Create("Ticking").AddComponent<Yielder>();
        ticking.Invoke(nameof(Yielder.FailLater), 0f);
        host.StepFrames(1);

        caller.pending.SetResult(1);
        // Posted straight to the main thread's context with no behaviour involved, so the expected
        // message carries no object or component name.
        host.World.MainThread.Post(_ => throw new FormatException("outside any behaviour"), null);
        host.StepFrames(1);
        // Read after the failures have surfaced; exactly one more resume in the next frame shows
        // that the loop survived them.
        int resumesAfterThrow = ticking.resumes;
        host.StepFrames(1);

        string[] errors = [.. host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.StartsWith("Ticking/Yielder threw in an async continuation: System.TimeoutException: called by name", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Login/Caller threw in an async continuation: System.InvalidOperationException: after the await", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("An async continuation threw: System.FormatException: outside any behaviour", StringComparison.Ordinal));
        Assert.Equal(resumesAfterThrow + 1, ticking.resumes);
    }

    [Fact]
    public void A_continuation_that_awaits_again_waits_for_the_next_frame()
    {
        Yielder yielder = SceneObject.Create("Yielder").AddComponent<Yielder>();

        host.StepFrames(4);

        // Start runs in the first frame and its first resume drains in it; one resume per frame after that.
        Assert.Equal(4, yielder.resumes);
    }
}
