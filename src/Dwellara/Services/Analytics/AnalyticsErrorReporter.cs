using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Sends the game data's error reports ("MISSING_STATIC", …) through the analytics front as error events.
/// </summary>
/// <remarks>
/// The front is looked up on first use: the front's providers need the static model, and the static model needs
/// this reporter, so asking for the front at construction would be a cycle.
/// </remarks>
public sealed class AnalyticsErrorReporter : IAnalyticsErrorReporter
{
    private readonly IContainer _container;
    private IAnalyticsProvider? _front;

    public AnalyticsErrorReporter(IContainer container) => _container = container ?? throw new ArgumentNullException(nameof(container));

    public void SendError(string name, int severity, string message)
    {
        _front ??= _container.Resolve<IAnalyticsProvider>();
        _front.SendEvent(new ErrorEvent(name, (ErrorEvent.ESeverity)severity, message));
    }
}
