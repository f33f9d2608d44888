/*
 * Checks that a SaveLoadErrorEvent on the bus makes the prompt show the boot failure screen with
 * the error's text and a retry button. The prompt must have its bus before the event is sent.
 */
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Tests.Game.Hub;

public sealed class SaveLoadErrorPromptTests : System.IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ALoadError_ShowsWhyWithARetry_ThatClosesTheScreenAndLoadsAgainOnce()
    {
        var bus = new MessageBusController(new MessageBus());
        var retries = 0;
        var prompt = new GameObject("Prompt").AddComponent<SaveLoadErrorPrompt>();
        // A counter stands in for the reload, so the test can tell how many times it was asked
        // for.
        prompt.retry = () => retries++;
        prompt.InjectPrompt(bus);

        bus.Notify(new SaveLoadErrorEvent("JSON"));

        Assert.Equal("Step TaskLoadSave: the save could not be loaded (JSON)", GameObject.Find(BootFailureScreen.ReasonName)!.GetComponent<Text>()!.text);
        var retry = GameObject.Find(BootFailureScreen.RetryName)!.GetComponent<DwellaraButtonBase>()!;
        // Both clicks arrive before the host steps, like a double click; the second must not load
        // again, so the count stays at 1.
        retry.onClick.Invoke();
        retry.onClick.Invoke();
        _host.Step();

        Assert.Equal(1, retries);
        Assert.Null(GameObject.Find(BootFailureScreen.ObjectName));

        // A second failure shows the screen again.
        bus.Notify(new SaveLoadErrorEvent("server"));
        Assert.NotNull(GameObject.Find(BootFailureScreen.RetryName));
    }
}
