using System;
using Dwellara.Engine.Devices;

namespace Dwellara.Engine.Tests.Devices;

/// <summary>A minimal scripted fake: each ping is answered by a pong after the scripted number of frames.</summary>
internal sealed class EchoDevice : ScriptedDevice
{
    public EchoDevice(string name, DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(new DeviceService(name), journal, callbacks)
    {
    }

    /// <summary>Frames until each pong; a 0 answers with no pong at all.</summary>
    public OutcomeScript<int> PongAfterFrames { get; } = new(1);

    public void Ping(string label, Action<string> onPong)
    {
        RecordCall("ping", new DeviceArgs().Add("label", label));
        int frames = PongAfterFrames.Next();
        if (frames > 0)
        {
            RaiseAfter(frames, "pong", new DeviceArgs().Add("label", label), () => onPong(label));
        }
    }
}
