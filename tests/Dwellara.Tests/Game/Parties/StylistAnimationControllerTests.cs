/*
 * Checks the stylist's idle timer by feeding it queued random numbers and reading the animator's
 * recorded commands. Initialize draws the first waiting time; each Tick counts it down, and on
 * reaching zero one uniform value picks the action and a new time is drawn. The random source must
 * be injected before Initialize, which already draws from it.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Parties;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Parties;

public sealed class StylistAnimationControllerTests
{
    /// <summary>Draws uniform values and times from queues; integer ranges answer their top value and are recorded.</summary>
    private sealed class QueuedRandom : IRandom
    {
        public Queue<float> Values { get; } = new();
        public Queue<float> Times { get; } = new();
        public List<(int, int)> IntRanges { get; } = new();
        public List<(float, float)> TimeRanges { get; } = new();

        /// <summary>
        /// An empty queue throws, so a draw the test did not plan for fails it.
        /// </summary>
        public float Value => Values.Dequeue();

        public int Range(int min, int max)
        {
            IntRanges.Add((min, max));
            // The upper bound is exclusive, so a range of 0 to 4 answers 3.
            return max - 1;
        }

        public float Range(float min, float max)
        {
            TimeRanges.Add((min, max));
            return Times.Dequeue();
        }

        public IRandom Create(int seed) => this;
    }

    [Fact]
    public void WhenTheTimerRunsOut_ItChangesIdleBelowSevenTenths_ElseInteracts_AndDrawsTheNextTime()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var random = new QueuedRandom();
        foreach (var t in new[] { 2f, 3f, 1f })
            random.Times.Enqueue(t);
        // The two values sit on either side of the limit: 0.69 changes the idle, while exactly 0.7
        // already interacts.
        random.Values.Enqueue(0.69f);
        random.Values.Enqueue(0.7f);
        var stylist = new GameObject("Stylist").AddComponent<StylistAnimationController>();
        stylist._changeTimeRange = (1f, 5f);
        stylist._interactionCount = 4;
        stylist.animator = stylist.gameObject.AddComponent<Animator>();
        stylist.InjectStylist(random);

        stylist.Initialize();
        Assert.Equal(2f, stylist.Timer);
        // Half a second of the 2 is left, so nothing may be triggered yet.
        stylist.Tick(1.5f);
        Assert.Empty(stylist.animator.records);

        stylist.Tick(0.5f);
        Assert.Equal(new[] { "Trigger ChangeIdle" }, stylist.animator.records.Select(r => r.ToString()));
        Assert.Equal(3f, stylist.Timer);

        stylist.Tick(3f);
        // The interaction type is set before its trigger, so the animator has the number when the
        // trigger fires.
        Assert.Equal(new[] { "Trigger ChangeIdle", "Int InteractType=3", "Trigger Interact" }, stylist.animator.records.Select(r => r.ToString()));
        Assert.Equal(new[] { (0, 4) }, random.IntRanges);
        Assert.All(random.TimeRanges, r => Assert.Equal((1f, 5f), r));
        Assert.Equal(1f, stylist.Timer);
    }
}
