/*
 * Checks a scripted presenter of modals and strips whose answers come back through a hand-drained
 * callback queue, so each test decides when a callback runs. A test shows a modal or strip, drains
 * the queue where an answer is due, and compares what was answered or is still on show. xUnit
 * builds the class anew for each test, so no queued callback carries over.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class StandInPresenterTests
{
    private readonly ManualDeviceCallbackQueue _queue = new();

    /// <summary>
    /// The second button becomes pressable only after 3 seconds, and the last argument is the
    /// answer given when the script has none left.
    /// </summary>
    private static StandInModal Modal(string id = "svc.modal") => new(
        id, "svc", "Title", "Text",
        new[] { new StandInButton("ok", "OK"), new StandInButton("later", "Later", 3f) },
        new StandInAnswer("ok", 1f));

    [Fact]
    public void Modal_IsAnsweredAtTheScriptedDrain_WithTheScriptThenTheDefault()
    {
        var presenter = new ScriptedStandInPresenter(_queue) { AnswerAfterFrames = 2 };
        presenter.AnswersFor("svc.modal").Then(new StandInAnswer("later", 10f));
        var answers = new List<StandInAnswer>();

        // Both modals are shown before any drain: the first takes the one scripted answer, the
        // second falls back to its default.
        presenter.ShowModal(Modal(), answers.Add);
        presenter.ShowModal(Modal(), answers.Add);
        _queue.Drain();
        Assert.Empty(answers);
        Assert.True(presenter.IsModalOpen);
        _queue.Drain();

        Assert.Equal(new[] { new StandInAnswer("later", 10f), new StandInAnswer("ok", 1f) }, answers);
        Assert.False(presenter.IsModalOpen);
    }

    [Fact]
    public void ButtonPressedBeforeItIsEnabled_IsReportedWhenItBecamePressable()
    {
        var presenter = new ScriptedStandInPresenter(_queue) { HoldModals = true };
        StandInAnswer? answer = null;
        presenter.ShowModal(Modal(), a => answer = a);

        // A press at 0.5 comes before the button's 3, so 3 is reported.
        presenter.Answer("later", 0.5f);
        _queue.Drain();

        Assert.Equal(new StandInAnswer("later", 3f), answer);
    }

    [Fact]
    public void UnknownButton_IsRefused()
    {
        var presenter = new ScriptedStandInPresenter(_queue);
        presenter.AnswersFor("svc.modal").Then(new StandInAnswer("nope", 0f));

        Assert.Throws<ArgumentException>(() => presenter.ShowModal(Modal(), _ => { }));
        Assert.Throws<ArgumentException>(() => new StandInModal("m", "s", "t", "x", new[] { new StandInButton("a", "A") }, new StandInAnswer("b", 0f)));
        Assert.Throws<InvalidOperationException>(() => presenter.Answer("ok", 0f));
    }

    [Fact]
    public void Strips_AreShownMovedAndHiddenById()
    {
        var presenter = new ScriptedStandInPresenter(_queue);

        presenter.ShowStrip(new StandInStrip("b", "svc", "Banner", 170f, StandInEdge.Bottom));
        presenter.ShowStrip(new StandInStrip("b", "svc", "Banner", 170f, StandInEdge.Top));
        Assert.Equal(StandInEdge.Top, Assert.Single(presenter.Strips).Value.Edge);

        presenter.HideStrip("b");
        // Hiding an id that is already gone does nothing.
        presenter.HideStrip("b");
        Assert.Empty(presenter.Strips);
    }
}
