using System;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>A scenario file that cannot be read as scenarios; the message names the line.</summary>
public sealed class ScenarioFormatException : Exception
{
    public ScenarioFormatException(string message, int line, Exception? inner = null)
        : base(line > 0 ? $"{message} (line {line})" : message, inner)
    {
        Line = line;
    }

    public int Line { get; }
}
