using System;
using System.Globalization;
using Dwellara.Engine.Logging;

namespace Dwellara.Server.Seams;

/// <summary>The request engine's equality checks, reported as error lines until the assertion service takes them.</summary>
public sealed class LogServerAssertions : IServerAssertions
{
    private readonly ILog _log;

    public LogServerAssertions(ILog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public void CheckEqual(int expected, int received, string message)
    {
        if (expected != received)
            _log.Error(string.Format(CultureInfo.InvariantCulture, "#Assert# {0} (expected {1}, received {2})", message, expected, received));
    }
}
