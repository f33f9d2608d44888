using System;
using Dwellara.Engine.Threading;

namespace Dwellara.Engine.Devices;

/// <summary>The engine's callback queue for device services: the main-thread queue, drained at step 3 of each frame.</summary>
public sealed class MainThreadCallbackQueue : IDeviceCallbackQueue
{
    private readonly MainThreadQueue _queue;

    public MainThreadCallbackQueue(MainThreadQueue queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public void Post(Action callback) => _queue.Post(callback);
}
