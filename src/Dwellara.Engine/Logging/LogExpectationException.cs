using System;

namespace Dwellara.Engine.Logging;

/// <summary>A capture did not hold the lines a test expected.</summary>
public sealed class LogExpectationException : Exception
{
    public LogExpectationException(string message) : base(message) { }
}
