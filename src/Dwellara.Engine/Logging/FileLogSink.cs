using System;
using System.Globalization;
using System.IO;
using System.Text;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Logging;

/// <summary>Writes lines to logs/dwellara.log in the data folder; the file is emptied when the sink opens.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string RelativePath = "logs/dwellara.log";

    private readonly object _gate = new();
    private readonly IWallClock? _clock;
    private StreamWriter? _writer;

    /// <param name="dataPath">The data folder (persistentDataPath).</param>
    /// <param name="clock">When given, each line starts with its UTC time.</param>
    public FileLogSink(string dataPath, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        _clock = clock;
        FilePath = Path.Combine(dataPath, "logs", "dwellara.log");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public bool Enabled { get; set; } = true;

    public void Write(LogEntry entry)
    {
        string prefix = _clock is null
            ? ""
            : _clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        string line = LogLineFormat.Of(entry, prefix);
        lock (_gate)
        {
            _writer?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
