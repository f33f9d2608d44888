using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>Connects the <see cref="Debug"/> facade to the engine that builds the context, for the context's life.</summary>
public sealed class DebugFacadeConnection : IInitializable, IDisposable
{
    private readonly ILog _log;
    private readonly IApplication _application;
    private IDisposable? _connection;

    public DebugFacadeConnection(ILog log, IApplication application)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _application = application ?? throw new ArgumentNullException(nameof(application));
    }

    /// <summary>Runs inside the engine that builds the context; without a current engine nothing is connected.</summary>
    public void Initialize()
    {
        if (_connection is null && EngineLoop.CurrentOrNull is { } engine)
            _connection = Debug.Connect(engine, _log, _application);
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
