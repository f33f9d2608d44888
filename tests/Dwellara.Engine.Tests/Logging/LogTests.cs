/*
 * Checks the path of a log line from the Log methods through formatting to sinks and
 * MessageReceived listeners. Most tests write through NewLog and read the entries back from the
 * shared _capture sink, while the file and console tests build their own Log around the sink in
 * question. Logging is expected not to throw at its caller: bad formats and failing listeners turn
 * into log text instead. The file tests work in temporary folders and read the result from disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Logging;

public sealed class LogTests
{
    private readonly CaptureLogSink _capture = new();

    /// <summary>
    /// Each Log made here writes to the same _capture, so a test that makes two would see their
    /// lines mixed.
    /// </summary>
    private Log NewLog(string culture = "en-US") => new(CultureProvider.Named(culture), _capture);

    [Fact]
    public void Capture_KeepsLevelTextAndContextInOrder()
    {
        Log log = NewLog();
        var context = new object();
        var error = new InvalidOperationException("no session");

        log.Info("#Kernel# Boot");
        log.Warning("#UI# Menu shown twice", new LogContext(context));
        log.Error("#Save# Write failed");
        // An exception's text is its short type name and message, and its context is passed
        // directly, without the LogContext wrapper that Warning needs.
        log.Exception(error, context);

        Assert.Equal(new[]
        {
            (LogLevel.Info, "#Kernel# Boot", (object?)null),
            (LogLevel.Warning, "#UI# Menu shown twice", context),
            (LogLevel.Error, "#Save# Write failed", null),
            (LogLevel.Exception, "InvalidOperationException: no session", context),
        }, _capture.Entries.Select(e => (e.Level, e.Text, e.Context)));
    }

    /// <summary>
    /// The culture comes from the provider given to Log and not from the thread, so the same call
    /// gives 1.5 and 1,234 in en-US but 1,5 and 1.234 in de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", "#Save# Local save written in 1.5 ms by 1,234 players")]
    [InlineData("de-DE", "#Save# Local save written in 1,5 ms by 1.234 players")]
    public void FormatOverloads_FormatInTheProvidersCulture(string culture, string expected)
    {
        Log log = NewLog(culture);

        log.Info("#Save# Local save written in {0} ms by {1:N0} players", 1.5, 1234);

        Assert.Equal(expected, _capture.Entries.Single().Text);
    }

    /// <summary>
    /// LogContext marks an argument as context, which keeps a text with braces from being treated
    /// as a format. Without arguments, {0} stays as written.
    /// </summary>
    [Fact]
    public void OneArgumentFormat_IsFormatted_WhilePlainTextAndContextsNeverAre()
    {
        Log log = NewLog("de-DE");
        var context = new object();

        log.Info("#Save# Local save written in {0} ms", 2.5);
        log.Warning("Plain {0} with a context", new LogContext(context));
        log.Error("{0}");
        // The cast makes null a format argument, which prints as nothing and leaves only the pipe.
        log.Error("{0}|", (object?)null);

        Assert.Equal(new[]
        {
            ("#Save# Local save written in 2,5 ms", (object?)null),
            ("Plain {0} with a context", context),
            ("{0}", null),
            ("|", null),
        }, _capture.Entries.Select(e => (e.Text, e.Context)));
    }

    /// <summary>
    /// Surplus arguments are no error: {1} takes 6 while 5 and 7 are ignored. The unclosed brace
    /// cannot be formatted, so the raw text is written with its arguments listed after it and the
    /// message is not lost.
    /// </summary>
    [Fact]
    public void BadFormat_IsWrittenUnformattedInsteadOfThrowing()
    {
        Log log = NewLog();

        log.Error("Missing {1} argument", 5, 6, 7);
        log.Error("Broken {0 brace", 5, 6);

        Assert.Equal(new[] { "Missing 6 argument", "Broken {0 brace (unformatted: 5, 6)" }, _capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void MessageReceived_GetsEveryLine_WithTheExceptionsStackTrace()
    {
        Log log = NewLog();
        var received = new List<(string Text, string Stack, LogLevel Level)>();
        log.MessageReceived += (text, stack, level) => received.Add((text, stack, level));
        Exception thrown;
        // An exception has no stack trace until it is thrown, so it is thrown and caught here,
        // which puts this method's name in the trace.
        try
        {
            throw new ArgumentException("bad id");
        }
        catch (ArgumentException ex)
        {
            thrown = ex;
        }

        log.Info("one");
        log.Exception(thrown);

        // Ordinary lines pass an empty string as their stack, not null.
        Assert.Equal(("one", "", LogLevel.Info), received[0]);
        Assert.Equal("ArgumentException: bad id", received[1].Text);
        Assert.Equal(LogLevel.Exception, received[1].Level);
        Assert.Contains(nameof(MessageReceived_GetsEveryLine_WithTheExceptionsStackTrace), received[1].Stack);
        Assert.Equal(received[1].Stack, _capture.Entries[1].StackTrace);
    }

    /// <summary>
    /// The failing listener is subscribed first, so calls reaches 2 only if its exception is caught
    /// separately for each line. The failure is itself logged at Exception level, between or after
    /// the ordinary lines, which ExpectLines allows.
    /// </summary>
    [Fact]
    public void ThrowingListener_DoesNotStopTheLogOrOtherListeners()
    {
        Log log = NewLog();
        int calls = 0;
        log.MessageReceived += (_, _, _) => throw new InvalidOperationException("listener broke");
        log.MessageReceived += (_, _, _) => calls++;

        log.Info("first");
        log.Info("second");

        Assert.Equal(2, calls);
        _capture.ExpectLines(LogLevel.Info, "first", "second");
        _capture.ExpectLines(LogLevel.Exception, "InvalidOperationException: listener broke");
    }

    [Fact]
    public void CurrentStackTrace_NamesTheCaller()
    {
        Assert.Contains(nameof(CurrentStackTrace_NamesTheCaller), NewLog().CurrentStackTrace());
    }

    /// <summary>
    /// A Log counts as enabled as soon as one sink is, so adding the capture is enough although the
    /// console stays off.
    /// </summary>
    [Fact]
    public void Enabled_IsFalseOnlyWhenEverySinkIsSwitchedOff()
    {
        var console = new ConsoleLogSink(new StringWriter()) { Enabled = false };
        var log = new Log(CultureProvider.EnUs, console);
        Assert.False(log.Enabled);

        log.AddSink(_capture);
        Assert.True(log.Enabled);
    }

    /// <summary>
    /// Eight loop bodies write 500 lines each, 4000 in all. Lines of different threads may mix, but
    /// each thread's own lines must keep their order, which is why they are filtered by thread
    /// before comparing.
    /// </summary>
    [Fact]
    public void Sinks_TakeLinesFromManyThreads_WithoutLosingAny()
    {
        using var folder = new TempFolder();
        var file = new FileLogSink(folder.Path);
        var log = new Log(CultureProvider.EnUs, _capture, file);

        Parallel.For(0, 8, thread =>
        {
            for (int i = 0; i < 500; i++)
            {
                log.Info("thread {0} line {1}", thread, i);
            }
        });
        // The file is read only after the sink is disposed, so the count does not depend on lines
        // it might still hold.
        file.Dispose();

        Assert.Equal(4000, _capture.Entries.Count);
        for (int thread = 0; thread < 8; thread++)
        {
            var mine = _capture.Lines(LogLevel.Info).Where(l => l.StartsWith($"thread {thread} ")).ToList();
            Assert.Equal(Enumerable.Range(0, 500).Select(i => $"thread {thread} line {i}"), mine);
        }
        Assert.Equal(4000, File.ReadAllLines(file.FilePath).Length);
    }

    [Fact]
    public void FileSink_WritesLogsDwellaraLogInTheDataFolder_EmptiedAtStart()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "logs", "dwellara.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The old line makes the emptying visible: the file must already read as empty once the
        // sink exists, before anything is logged.
        File.WriteAllText(path, "[Info] from the last run\n");

        using (var file = new FileLogSink(folder.Path))
        {
            var log = new Log(CultureProvider.EnUs, file);
            Assert.Equal(path, file.FilePath);
            Assert.Equal("", File.ReadAllText(path));

            log.Warning("#Kernel# Started");
            log.Exception(new InvalidOperationException("boom"));
        }

        string[] lines = File.ReadAllLines(path);
        // Only the first two lines are compared, which leaves open whether an exception writes
        // more below its headline.
        Assert.Equal("[Warning] #Kernel# Started", lines[0]);
        Assert.Equal("[Exception] InvalidOperationException: boom", lines[1]);
    }

    [Fact]
    public void ConsoleSink_WritesLevelAndText()
    {
        var writer = new StringWriter();
        var log = new Log(CultureProvider.EnUs, new ConsoleLogSink(writer));

        log.Error("#Tasks# Task failed");

        // StringWriter ends lines with the platform's line break, so the expected text uses
        // Environment.NewLine rather than a fixed one.
        Assert.Equal("[Error] #Tasks# Task failed" + Environment.NewLine, writer.ToString());
    }
}
