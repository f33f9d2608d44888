/*
 * Pins the order of work inside one engine step, the rules for phase callbacks and the frame
 * counting of the host's helpers. The order test gives a component two endless coroutines, hooks a
 * logging callback to every phase and requests a focus change, a posted action and a quit, so that
 * a single step passes through all these parts and its log can be compared as one list. The other
 * tests step the engine and then read its log or its clock.
 */
using System.Collections;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Threading;
using Xunit;

namespace Dwellara.Engine.Tests.Hosting;

public class FrameOrderTests
{
    private sealed class Frame : Traced
    {
        protected override void Start()
        {
            StartCoroutine(Every("routine", null));
            StartCoroutine(Every("end of frame", new WaitForEndOfFrame()));
        }

        private IEnumerator Every(string label, object? wait)
        {
            // Yields before writing, so a label marks the point where its wait ends: after Update
            // for null, after the ImmediateGui phase for WaitForEndOfFrame.
            while (true)
            {
                yield return wait;
                Write(label);
            }
        }
    }

    [Fact]
    public void Step_RunsEveryPartOfTheFrameInOrder()
    {
        using var t = TestEngine.WithContexts();
        new GameObject("A").AddComponent<Frame>();
        foreach (var phase in System.Enum.GetValues<FramePhase>())
            t.Engine.AddPhase(phase, () => t.Log.Info(phase.ToString(), (object?)null));
        // This step runs Start, which gets both coroutines waiting; its output is dropped so that
        // only the second step is compared.
        t.Host.Step();
        t.TakeInfo();

        t.Engine.Application.NotifyFocus(false);
        MainThread.Post(() => t.Log.Info("queue", (object?)null));
        Dwellara.Engine.Hosting.Application.Quit();
        t.Host.Step();

        Assert.Equal(new[]
        {
            "A.OnApplicationFocus(False)",
            "queue",
            "InputEvents", "UiPointers", "Gestures",
            "A.Update",
            "A.routine",
            "Project.Tick",
            "Tweens", "Animators",
            "A.LateUpdate",
            "UiLayout", "UiGraphics",
            "ImmediateGui",
            "A.end of frame",
            "A.OnApplicationQuit", "A.OnDisable", "A.OnDestroy", "Project.Dispose",
            "FrameEnd",
        }, t.TakeInfo());
    }

    [Fact]
    public void PhaseCallbacks_RunInRegistrationOrder_AreGuarded_AndCanBeRemoved()
    {
        using var t = new TestEngine();
        var first = t.Engine.AddPhase(FramePhase.Tweens, () => t.Log.Info("first", (object?)null));
        t.Engine.AddPhase(FramePhase.Tweens, () => throw new System.InvalidOperationException("phase failed"));
        t.Engine.AddPhase(FramePhase.Tweens, () => t.Log.Info("third", (object?)null));

        t.Host.Step();
        first.Dispose();
        t.Host.Step();

        // The first step logs first and third, the second only third because first was disposed.
        // The middle callback throws in both steps, which gives two logged exceptions and does not
        // stop the third.
        Assert.Equal(new[] { "first", "third", "third" }, t.Log.InfoTexts);
        Assert.Equal(2, t.Log.Texts(Dwellara.Engine.Logging.LogLevel.Exception).Count);
    }

    [Fact]
    public void HostHelpers_AdvanceAndRunUntil_CountFrames()
    {
        using var t = new TestEngine();

        Assert.Equal(60, t.Host.Advance(1f));
        Assert.Equal(60, t.Engine.Time.frameCount);
        Assert.Equal(1f, t.Engine.Time.time, 4);
        // Going from frame 60 to 65 takes five steps. A condition that already holds takes none,
        // because it is tested before stepping.
        Assert.Equal(5, t.Host.RunUntil(() => t.Engine.Time.frameCount >= 65));
        Assert.Equal(0, t.Host.RunUntil(() => true));
        var timeout = Assert.Throws<System.TimeoutException>(() => t.Host.RunUntil(() => t.Engine.Time.frameCount < 0, maxFrames: 3));
        // Without a `what`, the message quotes the source text of the condition, so rewording the
        // lambda changes the expected string.
        Assert.Equal("Waited for () => t.Engine.Time.frameCount < 0; it did not hold within 3 frames.", timeout.Message);
        var named = Assert.Throws<System.TimeoutException>(() => t.Host.RunUntil(() => false, maxFrames: 1, what: "the menu"));
        Assert.StartsWith("Waited for the menu;", named.Message, System.StringComparison.Ordinal);
    }
}
