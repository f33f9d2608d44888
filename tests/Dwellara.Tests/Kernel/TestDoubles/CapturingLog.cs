/*
 * Gives tests a working log whose lines can be read back. The public constructor makes one
 * LineSink and passes it to the private constructor, which hands it to the base log and keeps it,
 * so Lines and Errors read exactly what the log wrote.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>The engine log in en-US with a sink that keeps every line with its level.</summary>
public sealed class CapturingLog : Log
{
    private readonly LineSink _sink;

    public CapturingLog() : this(new LineSink())
    {
    }

    private CapturingLog(LineSink sink) : base(FixedCultureProvider.EnUs, sink) => _sink = sink;

    public List<(LogLevel Level, string Text)> Lines => _sink.Lines;

    /// <summary>
    /// Evaluated on each enumeration, so it includes errors logged after the property was read.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    private sealed class LineSink : ILogSink
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = new();

        public bool Enabled => true;

        public void Write(LogEntry entry) => Lines.Add((entry.Level, entry.Text));
    }
}
