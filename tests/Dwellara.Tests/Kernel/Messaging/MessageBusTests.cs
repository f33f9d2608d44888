/*
 * Pins down the delivery rules of MessageBus: handlers are grouped in topics by the type argument
 * and run in subscription order, and a handler that throws is dropped without the sender noticing.
 * Most ordering cases go through Script, which creates named receivers on demand and gathers their
 * calls in one log. A post works on a snapshot of the handlers, so changes made during delivery
 * count from the next post. Further tests cover nested posts, topic counting, clearing and the
 * behaviour after disposal.
 */
using System;
using System.Collections.Generic;
using Dwellara.Kernel.Messaging;
using Xunit;

namespace Dwellara.Tests.Kernel.Messaging;

public sealed class MessageBusTests
{
    private class BaseEvent : IMessageBusEvent
    {
    }

    private sealed class DerivedEvent : BaseEvent
    {
    }

    private sealed class OtherEvent : IMessageBusEvent
    {
    }

    /// <summary>
    /// A receiver identified by name. Names starting with "T" throw on every call, with "F" on the first call only.
    /// Its handler is made anew on every use, as receivers do when they unsubscribe.
    /// </summary>
    private sealed class Receiver
    {
        private readonly List<string> calls;
        private int count;

        public Receiver(string name, List<string> calls)
        {
            Name = name;
            this.calls = calls;
        }

        public string Name { get; }

        public List<IMessageBusEvent> Received { get; } = new();

        public Action<IMessageBusEvent> Handler => Handle;

        private void Handle(IMessageBusEvent e)
        {
            // Both records are made before the possible throw, so a failing call still appears in
            // the log.
            calls.Add(Name);
            Received.Add(e);
            count++;
            // An "F" receiver would succeed on its second call, yet "+F +B post post" logs "F B
            // B": one failure is enough to lose the subscription.
            if (Name.StartsWith('T') || (Name.StartsWith('F') && count == 1))
            {
                throw new InvalidOperationException(Name + " failed");
            }
        }
    }

    /// <summary>
    /// Holds the receivers of one test and the log they share, so the order of calls can be
    /// compared as one string.
    /// </summary>
    private sealed class Script
    {
        private readonly Dictionary<string, Receiver> receivers = new();

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Gives the same receiver for a repeated name, which is what lets "-A" match an earlier
        /// "+A". An unknown name creates a receiver, so "-C" unsubscribes a handler that was never
        /// added, which must do nothing.
        /// </summary>
        public Receiver this[string name]
        {
            get
            {
                if (!receivers.TryGetValue(name, out var r))
                {
                    r = new Receiver(name, Calls);
                    receivers[name] = r;
                }

                return r;
            }
        }

        public string Log => string.Join(" ", Calls);
    }

    // Tokens: +X subscribe X, -X unsubscribe X, post = Notify.
    [Theory]
    [InlineData("+A +B post", "A B", 1)]
    [InlineData("+B +A post", "B A", 1)]
    [InlineData("+A +A post", "A A", 1)]
    [InlineData("+A +B +A -A post", "A B", 1)]
    [InlineData("+A +B +A -A -A post", "B", 1)]
    [InlineData("+A -A post", "", 0)]
    [InlineData("-A post", "", 0)]
    [InlineData("+A +B -C post", "A B", 1)]
    [InlineData("post", "", 0)]
    [InlineData("+T +B post post", "T B B", 1)]
    [InlineData("+F +B post post", "F B B", 1)]
    [InlineData("+T +T post post", "T T", 0)]
    [InlineData("+A +T +A post post", "A T A A A", 1)]
    [InlineData("+T post +T post", "T T", 0)]
    public void Notify_FollowsSubscriptionOrderDuplicatesAndRemovalRules(string script, string expectedCalls, int topicsLeft)
    {
        var bus = new MessageBus();
        var s = new Script();

        // Unsubscribing takes away the latest duplicate: "+A +B +A -A post" logs "A B", where
        // removing the first A would give "B A". A throw likewise costs one subscription, so "+T
        // +T post post" calls T twice in the first post and leaves no topic for the second.
        foreach (var token in script.Split(' '))
        {
            switch (token[0])
            {
                case '+': bus.Subscribe<OtherEvent>(s[token[1..]].Handler); break;
                case '-': bus.UnSubscribe<OtherEvent>(s[token[1..]].Handler); break;
                default: bus.Notify(new OtherEvent()); break;
            }
        }

        Assert.Equal(expectedCalls, s.Log);
        Assert.Equal(topicsLeft, bus.Count());
        // The scripts use a single event type, so the topic count is 0 or 1 and must agree with
        // Contains.
        Assert.Equal(topicsLeft == 1, bus.Contains<OtherEvent>());
    }

    [Fact]
    public void Notify_ThrowingHandler_NeverReachesTheSender()
    {
        var bus = new MessageBus();
        bus.Subscribe<OtherEvent>(_ => throw new InvalidOperationException("boom"));

        var error = Record.Exception(() => bus.Notify(new OtherEvent()));

        Assert.Null(error);
        // The failing handler was the only one, so its removal takes the topic with it.
        Assert.False(bus.Contains<OtherEvent>());
    }

    [Theory]
    [InlineData(true, "base")]
    [InlineData(false, "derived")]
    public void Notify_TopicIsTheExactTypeArgument_NotBaseOrDerived(bool postDerivedTopic, string expected)
    {
        var bus = new MessageBus();
        var calls = new List<string>();
        bus.Subscribe<BaseEvent>(_ => calls.Add("base"));
        bus.Subscribe<DerivedEvent>(_ => calls.Add("derived"));

        // The posted object is a DerivedEvent in both branches; only the type argument differs,
        // and that alone picks the topic.
        if (postDerivedTopic)
        {
            // A derived object posted under the base topic reaches the base topic only.
            bus.Notify<BaseEvent>(new DerivedEvent());
        }
        else
        {
            // The type argument is inferred from the expression as DerivedEvent.
            bus.Notify(new DerivedEvent());
        }

        Assert.Equal(new[] { expected }, calls);
    }

    [Fact]
    public void Notify_HandlerUnsubscribingItself_IsCalledExactlyOnce()
    {
        var bus = new MessageBus();
        var calls = 0;
        // Declared before the lambda is assigned, so that the lambda can capture the variable and
        // unsubscribe itself.
        Action<IMessageBusEvent>? handler = null;
        handler = _ =>
        {
            calls++;
            bus.UnSubscribe<OtherEvent>(handler!);
        };
        bus.Subscribe<OtherEvent>(handler);

        bus.Notify(new OtherEvent());
        bus.Notify(new OtherEvent());

        Assert.Equal(1, calls);
        // Removing the last handler from inside its own call still removes the topic.
        Assert.Equal(0, bus.Count());
    }

    [Fact]
    public void Notify_ChangesDuringDelivery_ApplyFromTheNextPost()
    {
        var bus = new MessageBus();
        var s = new Script();
        var late = s["L"];
        var victim = s["V"];
        // This handler is subscribed before V, so V is unsubscribed before its turn comes in the
        // same post and is still called. In later posts the unsubscription finds nothing and has
        // no effect.
        bus.Subscribe<OtherEvent>(e =>
        {
            // Written straight to the script's log, so that A is ordered together with L and V.
            s.Calls.Add("A");
            bus.Subscribe<OtherEvent>(late.Handler);
            bus.UnSubscribe<OtherEvent>(victim.Handler);
        });
        bus.Subscribe<OtherEvent>(victim.Handler);

        bus.Notify(new OtherEvent());
        Assert.Equal("A V", s.Log); // V was in the snapshot; L was not

        s.Calls.Clear();
        bus.Notify(new OtherEvent());
        Assert.Equal("A L", s.Log); // A adds a second L, which only the third post reaches

        s.Calls.Clear();
        bus.Notify(new OtherEvent());
        Assert.Equal("A L L", s.Log);
    }

    [Fact]
    public void Notify_PostFromAHandler_RunsDepthFirst()
    {
        var bus = new MessageBus();
        var calls = new List<string>();
        bus.Subscribe<OtherEvent>(_ =>
        {
            calls.Add("outer-1");
            // The nested post finishes before this handler returns, so "inner" comes ahead of
            // "outer-2"; a queued post would put it last.
            bus.Notify(new BaseEvent());
        });
        bus.Subscribe<OtherEvent>(_ => calls.Add("outer-2"));
        bus.Subscribe<BaseEvent>(_ => calls.Add("inner"));

        bus.Notify(new OtherEvent());

        Assert.Equal(new[] { "outer-1", "inner", "outer-2" }, calls);
    }

    [Fact]
    public void Notify_GivesEveryHandlerTheSenderObject()
    {
        var bus = new MessageBus();
        var s = new Script();
        bus.Subscribe<OtherEvent>(s["A"].Handler);
        var e = new OtherEvent();

        bus.Notify(e);

        // Single also checks that the handler ran exactly once.
        Assert.Same(e, Assert.Single(s["A"].Received));
    }

    [Fact]
    public void CountAndContains_CountTopicsNotHandlers()
    {
        var bus = new MessageBus();
        var s = new Script();

        bus.Subscribe<OtherEvent>(s["A"].Handler);
        bus.Subscribe<OtherEvent>(s["B"].Handler);
        bus.Subscribe<OtherEvent>(s["C"].Handler);
        Assert.Equal(1, bus.Count());
        Assert.True(bus.Contains<OtherEvent>());
        Assert.False(bus.Contains<BaseEvent>());

        bus.UnSubscribe<OtherEvent>(s["A"].Handler);
        bus.UnSubscribe<OtherEvent>(s["B"].Handler);
        // C is still subscribed, so the topic remains until the next removal empties it.
        Assert.Equal(1, bus.Count());

        bus.UnSubscribe<OtherEvent>(s["C"].Handler);
        Assert.Equal(0, bus.Count());
        Assert.False(bus.Contains<OtherEvent>());
    }

    [Fact]
    public void Clear_RemovesEveryTopic()
    {
        var bus = new MessageBus();
        var s = new Script();
        bus.Subscribe<OtherEvent>(s["A"].Handler);
        // The same receiver is placed under two topics, so Clear has more than one to remove.
        bus.Subscribe<BaseEvent>(s["A"].Handler);

        bus.Clear();
        bus.Notify(new OtherEvent());

        Assert.Equal(0, bus.Count());
        Assert.Empty(s.Calls);
    }

    [Fact]
    public void Dispose_LaterUnsubscribeAndPostDoNothing_SubscribeIsRefused()
    {
        var bus = new MessageBus();
        var s = new Script();
        bus.Subscribe<OtherEvent>(s["A"].Handler);

        bus.Dispose();
        // After disposal, unsubscribing and posting are silent, so receivers can be torn down
        // after the bus; only a new subscription throws.
        bus.UnSubscribe<OtherEvent>(s["A"].Handler);
        bus.Notify(new OtherEvent());

        Assert.Empty(s.Calls);
        Assert.Equal(0, bus.Count());
        Assert.Throws<ObjectDisposedException>(() => bus.Subscribe<OtherEvent>(s["A"].Handler));
    }
}
