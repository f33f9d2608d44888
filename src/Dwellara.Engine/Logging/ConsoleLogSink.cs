/*
 * Sends each entry, formatted by LogLineFormat, to a text writer under a lock, so lines from
 * several threads do not mix.
 */
using System;
using System.IO;

#pragma warning disable RS0030 // The console sink is where the log reaches the console.

namespace Dwellara.Engine.Logging;

/// <summary>Writes lines to the console (or another writer), one "[Level] text" line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();

    public ConsoleLogSink(TextWriter? writer = null)
    {
        // Console.Out is read once, so a later Console.SetOut does not redirect this sink.
        _writer = writer ?? Console.Out;
    }

    public bool Enabled { get; set; } = true;

    public void Write(LogEntry entry)
    {
        string line = LogLineFormat.Of(entry);
        lock (_gate)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }
}
