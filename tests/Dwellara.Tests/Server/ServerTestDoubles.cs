using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;
using Dwellara.Server;

namespace Dwellara.Tests.Server;

/// <summary>Keeps every log line in order.</summary>
internal sealed class CapturingLog : ILog
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Enabled => true;

    public event Action<string, string, LogLevel>? MessageReceived;

    public void Info(string message, object? context = null) => Add(LogLevel.Info, message);
    public void Info(string format, params object?[] args) => Add(LogLevel.Info, string.Format(format, args));
    public void Warning(string message, object? context = null) => Add(LogLevel.Warning, message);
    public void Warning(string format, params object?[] args) => Add(LogLevel.Warning, string.Format(format, args));
    public void Error(string message, object? context = null) => Add(LogLevel.Error, message);
    public void Error(string format, params object?[] args) => Add(LogLevel.Error, string.Format(format, args));
    public void Exception(Exception exception, object? context = null) =>
        Add(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message);

    public string CurrentStackTrace() => Environment.StackTrace;

    private void Add(LogLevel level, string text)
    {
        Lines.Add((level, text));
        MessageReceived?.Invoke(text, "", level);
    }
}

/// <summary>A device clock the test sets and moves either way.</summary>
internal sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeSpan? offset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalTimeZone = Zone(offset ?? TimeSpan.Zero);
    }

    public DateTime UtcNow { get; set; }
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalTimeZone);
    public DateTime Today => Now.Date;
    public TimeZoneInfo LocalTimeZone { get; set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public static TimeZoneInfo Zone(TimeSpan offset) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + offset, offset, "test" + offset, "test" + offset);
}

internal sealed class ManualFrameTime : IFrameDeltaTime
{
    public float DeltaTime { get; set; }
}

internal sealed class RecordingPublisher : ISecondElapsedPublisher
{
    public List<int> Times { get; } = new();

    public void Publish(ServerTimeController.SecondElapsedEvent secondElapsed) => Times.Add(secondElapsed.Time);
}

internal static class RepositoryFiles
{
    /// <summary>The repository's content/settings folder, found above the test's output folder.</summary>
    public static string SettingsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "settings");
            if (File.Exists(Path.Combine(candidate, "client.json")))
                return candidate;
        }

        throw new DirectoryNotFoundException("content/settings/client.json was not found above the test folder.");
    }
}
