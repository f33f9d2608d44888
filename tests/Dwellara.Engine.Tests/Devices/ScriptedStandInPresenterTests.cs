using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class ScriptedStandInPresenterTests
{
    private static readonly DeviceService Store = new("store");
    private readonly ManualDeviceCallbackQueue _queue = new();

    private static StandInModal Modal(string title = "Buy?") => new(Store, title, "text", new[] { "Buy", "Cancel" });

    [Fact]
    public void ScriptedAnswer_ClosesTheModalAtTheNextDrain_NotInsideShow()
    {
        var presenter = new ScriptedStandInPresenter(_queue);
        // The answer must be scripted before the modal is shown, as showing is what uses it.
        presenter.ModalAnswers.Then("Cancel");
        var chosen = new List<string>();

        presenter.ShowModal(Modal(), chosen.Add);

        Assert.True(presenter.IsModalOpen);
        Assert.Empty(chosen);
        _queue.Drain();
        Assert.Equal(new[] { "Cancel" }, chosen);
        Assert.False(presenter.IsModalOpen);
    }

    [Fact]
    public void WithoutAnAnswer_TheModalStaysOpenUntilClosed()
    {
        var presenter = new ScriptedStandInPresenter(_queue);
        var chosen = new List<string>();
        presenter.ShowModal(Modal(), chosen.Add);
        _queue.DrainAll();
        Assert.True(presenter.IsModalOpen);

        // "Maybe" is not among the modal's buttons. The refusal leaves the modal open, or the
        // Close that follows could not succeed.
        Assert.Throws<InvalidOperationException>(() => presenter.Close("Maybe"));
        presenter.Close("Buy");
        // Closing by hand also reports through the queue, so the choice is heard after this drain.
        _queue.Drain();

        Assert.Equal(new[] { "Buy" }, chosen);
    }

    [Fact]
    public void SecondModal_WhileOneIsOpen_IsRefused()
    {
        var presenter = new ScriptedStandInPresenter(_queue);
        presenter.ShowModal(Modal("first"), _ => { });

        Assert.Throws<InvalidOperationException>(() => presenter.ShowModal(Modal("second"), _ => { }));
        // The refused second modal must not replace the first.
        Assert.Equal("first", presenter.CurrentModal!.Title);
    }

    [Fact]
    public void Modal_WithoutButtons_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => new StandInModal(Store, "t", "x", Array.Empty<string>()));
    }
}
