/*
 * Sets two ways of calling a component method by name side by side. SendMessage skips disabled
 * components, finds private methods too, logs a receiver's exception and returns how many
 * components it reached. CallOnEachComponent includes disabled components, calls public methods
 * only and lets the exception through to the caller. Both tests put two Receivers on one object,
 * disable one and read their calls lists.
 */
using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Core;

public sealed class MessagingTests
{
    private sealed class Receiver : Behaviour
    {
        public List<string> calls = [];

        public void Ping() => calls.Add("ping");

        /// <summary>
        /// Same name as the method above, so whether the message carries an argument decides which
        /// overload runs.
        /// </summary>
        public void Ping(float amount) => calls.Add("ping " + amount);

        public void Refresh() => calls.Add("refresh");

        public void Fail() => throw new InvalidOperationException("broken");

        private void Hidden() => calls.Add("hidden");

        public void TouchHidden() => Hidden();
    }

    [Fact]
    public void A_message_reaches_enabled_components_with_its_argument_and_a_receivers_exception_is_logged()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Target");
        Receiver on = obj.AddComponent<Receiver>();
        Receiver off = obj.AddComponent<Receiver>();
        host.World.Spawn(obj);
        off.Enabled = false;

        // Two components have the method but one is disabled, so the count is 1.
        Assert.Equal(1, Messaging.SendMessage(obj, "Ping", 2f));
        Assert.Equal(1, Messaging.SendMessage(obj, "Ping"));
        Assert.Equal(1, Messaging.SendMessage(obj, "Hidden"));
        Assert.Equal(["ping 2", "ping", "hidden"], on.calls);
        Assert.Empty(off.calls);

        // A receiver that throws still counts as reached, so the result is 1 and the exception
        // shows up only in the log.
        Assert.Equal(1, Messaging.SendMessage(obj, "Fail"));
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains("threw in Fail", StringComparison.Ordinal));
        Assert.Equal(0, Messaging.SendMessage(obj, "Nothing", requireReceiver: true));
        Assert.True(host.LogContains(LogLevel.Error, "SendMessage Nothing has no receiver on Target"));
    }

    [Fact]
    public void An_operation_call_reaches_every_live_component_with_a_public_one_disabled_included_and_its_exception_reaches_the_caller()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Target");
        Receiver on = obj.AddComponent<Receiver>();
        Receiver off = obj.AddComponent<Receiver>();
        host.World.Spawn(obj);
        off.Enabled = false;

        Messaging.CallOnEachComponent(obj, "Refresh");
        // Hidden is private, so this call adds nothing to either list and raises no error.
        Messaging.CallOnEachComponent(obj, "Hidden");
        Assert.Equal(["refresh"], on.calls);
        Assert.Equal(["refresh"], off.calls);

        // The call goes through reflection, so the receiver's own exception arrives as the inner
        // one.
        TargetInvocationException thrown = Assert.Throws<TargetInvocationException>(() => Messaging.CallOnEachComponent(obj, "Fail"));
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }
}
