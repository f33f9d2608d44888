using System;

namespace Dwellara.Desktop;

/// <summary>The game could not start: no content, client settings that do not hold, or an embedded server that cannot start.</summary>
public sealed class DesktopStartException : Exception
{
    public DesktopStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
