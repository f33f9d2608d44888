/*
 * Forwards messages to the engine log at matching levels, but only while the application reports a
 * debug build. The flag is read on each call rather than kept from construction.
 */
using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Logging;

namespace Dwellara.Services.Analytics;

/// <summary>The <see cref="IDebugLog"/> over the engine log: silent unless the application is a development build.</summary>
public sealed class DevelopmentLog : IDebugLog
{
    private readonly ILog _log;
    private readonly IApplication _application;

    public DevelopmentLog(ILog log, IApplication application)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _application = application ?? throw new ArgumentNullException(nameof(application));
    }

    /// <summary>
    /// The message is already built when the flag is checked, so callers pay for formatting it even
    /// when nothing is printed.
    /// </summary>
    public void Log(string message)
    {
        if (_application.isDebugBuild)
        {
            _log.Info(message);
        }
    }

    public void LogWarning(string message)
    {
        if (_application.isDebugBuild)
        {
            _log.Warning(message);
        }
    }

    public void LogError(string message)
    {
        if (_application.isDebugBuild)
        {
            _log.Error(message);
        }
    }
}
