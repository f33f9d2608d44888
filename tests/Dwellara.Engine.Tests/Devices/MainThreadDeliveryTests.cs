/*
 * Runs an echo device on a headless engine to pin down the frame in which its callbacks arrive.
 * The device posts through a queue bound to the engine's main thread, and the test steps the host
 * by hand and notes the frame count inside each callback.
 */
using System.Collections.Generic;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

/// <summary>The delivery rule on the running engine: callbacks come at step 3 of a later frame.</summary>
public sealed class MainThreadDeliveryTests
{
    [Fact]
    public void CallbackOfACallMadeBetweenFrames_RunsInTheNextFrame_AndOneMadeInsideACallback_TheFrameAfter()
    {
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        var journal = new DeviceJournal();
        var device = new EchoDevice("echo", journal, new MainThreadCallbackQueue(host.Engine.MainThread));
        var heardAtFrame = new List<(string Label, int Frame)>();
        int Frame() => host.Engine.Time.frameCount;

        device.Ping("first", label =>
        {
            heardAtFrame.Add((label, Frame()));
            // This ping is made while callbacks are being run, and its answer must wait for the
            // next frame instead of joining the current one.
            device.Ping("second", l => heardAtFrame.Add((l, Frame())));
        });
        int before = Frame();
        Assert.Empty(heardAtFrame);

        host.Step();
        host.Step();
        // One step more than the two callbacks need, which would reveal a repeated delivery.
        host.Step();

        Assert.Equal(new[] { ("first", before + 1), ("second", before + 2) }, heardAtFrame);
        // Two pings leave two entries each.
        Assert.Equal(4, journal.Entries.Count);
    }
}
