using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Tests.Support;

/// <summary>The engine log in en-US over a capture sink, with the lines (level, text, context) in order.</summary>
public sealed class CapturingLog : Log
{
    private readonly CaptureLogSink _capture;

    public CapturingLog() : this(new CaptureLogSink())
    {
    }

    private CapturingLog(CaptureLogSink capture) : base(CultureProvider.EnUs, capture) => _capture = capture;

    public IReadOnlyList<(LogLevel Level, string Text, object? Context)> Lines =>
        _capture.Entries.Select(e => (e.Level, e.Text, e.Context)).ToArray();

    public IReadOnlyList<string> Texts(LogLevel level) => _capture.Lines(level);

    public IReadOnlyList<string> InfoTexts => Texts(LogLevel.Info);

    public void Clear() => _capture.Clear();
}
