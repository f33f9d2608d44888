/*
 * Checks how a MessageBusController splits work between the local bus passed to its constructor
 * and a separate global bus of its own. The tests subscribe handlers on one or both buses, post
 * through the controller, and compare the order in which receivers wrote their names to a shared
 * list. They cover delivery order, failing handlers, unsubscription and object identity. The last
 * two tests cover teardown: clearing the local bus alone, then disposing the controller with both
 * buses.
 */
using System;
using System.Collections.Generic;
using Dwellara.Kernel.Messaging;
using Xunit;

namespace Dwellara.Tests.Kernel.Messaging;

public sealed class MessageBusControllerTests
{
    private sealed class Ping : IMessageBusEvent
    {
    }

    private sealed class Receiver
    {
        /// <summary>
        /// Shared by the receivers of one test, so the order of names in it is the order of calls
        /// across both buses.
        /// </summary>
        private readonly List<string> calls;
        private readonly bool throwOnFirstCall;
        private int count;

        public Receiver(string name, List<string> calls, bool throwOnFirstCall = false)
        {
            Name = name;
            this.calls = calls;
            this.throwOnFirstCall = throwOnFirstCall;
        }

        public string Name { get; }

        /// <summary>
        /// Each read makes a new delegate, but delegates with the same target and method compare
        /// equal, so a later read can still unsubscribe an earlier one.
        /// </summary>
        public Action<IMessageBusEvent> Handler => Handle;

        private void Handle(IMessageBusEvent e)
        {
            // The name is recorded before the possible throw, so a failing call shows up in the
            // log too.
            calls.Add(Name);
            // The count belongs to the receiver, not to a subscription: a receiver on both buses
            // throws once in total. It advances only when throwOnFirstCall is set, because &&
            // stops early otherwise.
            if (throwOnFirstCall && ++count == 1)
            {
                throw new InvalidOperationException(Name);
            }
        }
    }

    // Tokens: L:X subscribe X locally, G:X subscribe X on the global bus; the post goes through the controller
    // ("controller") or through the plain local bus ("plain").
    [Theory]
    [InlineData("L:A G:B", "controller", "B A")]
    [InlineData("G:B L:A", "controller", "B A")]
    [InlineData("L:A L:B G:C G:D", "controller", "C D A B")]
    [InlineData("L:A G:B", "plain", "A")]
    [InlineData("G:B", "plain", "")]
    [InlineData("L:A G:A", "controller", "A A")]
    [InlineData("L:A G:A", "plain", "A")]
    [InlineData("", "controller", "")]
    public void Notify_ReachesGlobalBusFirstThenLocal(string subscriptions, string route, string expected)
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);
        var calls = new List<string>();
        var receivers = new Dictionary<string, Receiver>();

        // Dropping empty entries turns the "" case into no subscriptions; without it Split would
        // yield one empty token and the slice below would throw.
        foreach (var token in subscriptions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Skips the bus letter and the colon, so "G:B" gives "B".
            var name = token[2..];
            if (!receivers.TryGetValue(name, out var r))
            {
                // One receiver per name, so "L:A G:A" puts the same receiver on both buses and a
                // controller post logs "A A".
                r = receivers[name] = new Receiver(name, calls);
            }

            if (token[0] == 'G')
            {
                controller.SubscribeToGlobalBus<Ping>(r.Handler);
            }
            else
            {
                controller.Subscribe<Ping>(r.Handler);
            }
        }

        // The plain route posts on the local bus directly, which shows that global subscribers
        // hear only what goes through the controller: "L:A G:B" logs just "A".
        if (route == "controller")
        {
            controller.Notify(new Ping());
        }
        else
        {
            ((IMessageBus)local).Notify(new Ping());
        }

        Assert.Equal(expected, string.Join(" ", calls));
    }

    [Fact]
    public void Subscribe_GoesToTheSharedLocalBus()
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);

        controller.Subscribe<Ping>(_ => { });

        Assert.True(local.Contains<Ping>());
        Assert.Same(local, controller.LocalBus);
        Assert.NotSame(local, controller.GlobalBus);
    }

    [Fact]
    public void Notify_HandlerFailingOnGlobalBus_IsRemovedFromThatBusOnly()
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);
        var calls = new List<string>();
        // X sits on both buses but throws once. The first post uses up the throw on the global
        // bus, so the local call that follows succeeds and X keeps its local subscription.
        var x = new Receiver("X", calls, throwOnFirstCall: true);
        var a = new Receiver("A", calls);
        controller.SubscribeToGlobalBus<Ping>(x.Handler);
        controller.Subscribe<Ping>(x.Handler);
        controller.Subscribe<Ping>(a.Handler);

        controller.Notify(new Ping());
        controller.Notify(new Ping());

        // First post: X fails on the global bus, the local bus is still notified. Second: X only locally.
        Assert.Equal("X X A X A", string.Join(" ", calls));
    }

    [Fact]
    public void UnSubscribe_RoutesToTheMatchingBus()
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);
        var calls = new List<string>();
        var a = new Receiver("A", calls);
        controller.SubscribeToGlobalBus<Ping>(a.Handler);
        controller.Subscribe<Ping>(a.Handler);

        // Removes the local subscription only; the single "A" logged next comes from the global
        // bus.
        controller.UnSubscribe<Ping>(a.Handler);
        controller.Notify(new Ping());
        Assert.Equal("A", string.Join(" ", calls));

        // With both subscriptions gone the second post adds nothing, so the log keeps its one
        // earlier "A".
        controller.UnSubscribeFromGlobalBus<Ping>(a.Handler);
        controller.Notify(new Ping());
        Assert.Equal("A", string.Join(" ", calls));
    }

    [Fact]
    public void Notify_PassesTheSameObjectToBothBuses()
    {
        var controller = new MessageBusController(new MessageBus());
        var seen = new List<IMessageBusEvent>();
        // The list's own Add method is the handler, so each bus appends the object it delivered.
        controller.SubscribeToGlobalBus<Ping>(seen.Add);
        controller.Subscribe<Ping>(seen.Add);
        var ping = new Ping();

        controller.Notify(ping);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, e => Assert.Same(ping, e));
    }

    [Fact]
    public void ClearLocalBus_DisposesTheLocalBusOnly()
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);
        var calls = new List<string>();
        controller.SubscribeToGlobalBus<Ping>(_ => calls.Add("G"));
        controller.Subscribe<Ping>(_ => calls.Add("L"));

        controller.ClearLocalBus();
        // Posting after the local bus is cleared must not throw, and the global handler must still
        // run.
        controller.Notify(new Ping());

        Assert.Equal(new[] { "G" }, calls);
        Assert.Throws<ObjectDisposedException>(() => local.Subscribe<Ping>(_ => { }));
    }

    [Fact]
    public void Dispose_DisposesBothBusesAndForgetsThem()
    {
        var local = new MessageBus();
        var controller = new MessageBusController(local);
        controller.Subscribe<Ping>(_ => { });

        controller.Dispose();

        // The controller drops its references, so the local variable is what lets the test inspect
        // the disposed bus.
        Assert.Null(controller.GlobalBus);
        Assert.Null(controller.LocalBus);
        Assert.Equal(0, local.Count());
        Assert.Throws<ObjectDisposedException>(() => local.Subscribe<Ping>(_ => { }));
        // Even with GlobalBus null, a subscription attempt must report disposal rather than fail
        // on the null reference.
        Assert.Throws<ObjectDisposedException>(() => controller.SubscribeToGlobalBus<Ping>(_ => { }));
    }
}
