/*
 * Pins the order in which one engine step handles pointer input. A UI-phase callback, a gesture
 * subscription and a behaviour's Update all append to one shared list, so the order of its entries
 * is the order in which the engine ran them.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Input;

public class InputFrameOrderTests
{
    private sealed class Reader : Behaviour
    {
        public List<string>? Log;

        protected override void Update() => Log!.Add($"Update sees button {Dwellara.Engine.Input.Input.GetMouseButtonDown(0)}");
    }

    [Fact]
    public void Step4_AppliesRawInput_ThenTheUiPhase_ThenGestures_AllBeforeUpdate()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var input = InputSystem.Of(t.Engine);
        // A stand-in for the UI event system, registered at its own phase.
        t.Engine.AddPhase(FramePhase.UiPointers, () => log.Add($"UI sees {string.Join(",", input.FrameEvents.Select(e => e.Kind))}"));
        GestureRecognizer.Of(t.Engine).TouchDown.Subscribe(_ => log.Add("TouchDown"));
        new GameObject("reader").AddComponent<Reader>().Log = log;
        t.Host.Step();
        // The UI callback logs on each step, even with no events, so lines from the warm-up step
        // would otherwise precede the three expected ones.
        log.Clear();

        input.PointerDown(-1, new Vector2(1f, 1f));
        t.Host.Step();

        Assert.Equal(new[] { "UI sees PointerDown", "TouchDown", "Update sees button True" }, log);
    }
}
