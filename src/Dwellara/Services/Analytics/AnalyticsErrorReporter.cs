using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Sends the game's error reports ("MISSING_STATIC", "ASSERTION_FAILED", …) through the analytics front as error events.
/// </summary>
/// <remarks>
/// The front is looked up on first use: the front's providers need the static model, and the static model needs
/// this reporter, so asking for the front at construction would be a cycle.
/// </remarks>
public sealed class AnalyticsErrorReporter : IErrorReporter
{
    private readonly Func<IAnalyticsProvider> _resolveFront;
    private IAnalyticsProvider? _front;

    public AnalyticsErrorReporter(IContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _resolveFront = container.Resolve<IAnalyticsProvider>;
    }

    private AnalyticsErrorReporter(IAnalyticsProvider front)
    {
        _resolveFront = () => front;
    }

    /// <summary>A reporter over a front made already.</summary>
    public static AnalyticsErrorReporter Over(IAnalyticsProvider front)
    {
        ArgumentNullException.ThrowIfNull(front);
        return new AnalyticsErrorReporter(front);
    }

    public void SendError(string name, ErrorSeverity severity, string message)
    {
        _front ??= _resolveFront();
        _front.SendEvent(new ErrorEvent(name, (ErrorEvent.ESeverity)severity, message));
    }
}
