using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Server;

/// <summary>
/// Stops the request engine (queued and in-flight calls are dropped with no callback or event), then completes. The
/// restart graph runs it before the kernel stops, so no answer to a call made before a restart lands after it.
/// </summary>
public class TaskStopWebCallEngine : Task
{
    private IWebCallEngine? _webEngine;

    [Inject]
    private void InjectEngine(IWebCallEngine webEngine) => _webEngine = webEngine;

    public override void DoStart()
    {
        (_webEngine ?? throw new InvalidOperationException($"{name} has no request engine: inject it through the container.")).Stop();
        Complete();
    }
}
