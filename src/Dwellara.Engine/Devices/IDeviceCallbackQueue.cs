using System;

namespace Dwellara.Engine.Devices;

/// <summary>
/// Where device services post their callbacks, so none runs inside the call that caused it. In a running engine
/// this is the main-thread queue: a posted callback runs at step 3 of a later frame.
/// </summary>
public interface IDeviceCallbackQueue
{
    /// <summary>Queues the callback; safe from any thread. It never runs inside this call.</summary>
    void Post(Action callback);
}
