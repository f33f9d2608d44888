/*
 * Checks which URLs the system opener hands to the desktop and how it refuses the rest. The opener
 * gets a start delegate that records the process description and returns a chosen answer, so no
 * process runs. An accepted URL leaves one recorded start and no log line; a refused one leaves no
 * start and one warning. A handler that fails to start is logged as an error instead.
 */
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Application;

public sealed class UrlOpenerTests
{
    private readonly CaptureLogSink _capture = new();
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// The delegate's return value plays the part of the process start, so false gives the failure
    /// path.
    /// </summary>
    private SystemUrlOpener NewOpener(bool starts = true)
        => new(new Log(CultureProvider.EnUs, _capture), info =>
        {
            _started.Add(info);
            return starts;
        });

    /// <summary>
    /// The normalised form is handed on, not the typed text: spaces become %20, and scheme and host
    /// turn lower case while the path keeps its case. In the last row the semicolon stays, which
    /// does no harm as no shell reads it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/support?u=1&x=a b", "https://example.com/support?u=1&x=a%20b")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/Path", "https://example.com/Path")]
    [InlineData("mailto:support@example.com?subject=Help me", "mailto:support@example.com?subject=Help%20me")]
    [InlineData("https://example.com/a;rm -rf ~", "https://example.com/a;rm%20-rf%20~")]
    public void Accepted_GoesToXdgOpenAsOneArgumentWithoutAShell(string url, string handed)
    {
        Assert.True(NewOpener().OpenURL(url));

        ProcessStartInfo info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // A list entry is passed as one argument whatever it holds; the Arguments string would be
        // split at spaces, so it has to stay empty.
        Assert.Equal(new[] { handed }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Empty(_capture.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "#Application# OpenURL refused: the scheme \"file\" is not http, https or mailto.")]
    [InlineData("/etc/passwd", "#Application# OpenURL refused: the scheme \"file\" is not http, https or mailto.")]
    [InlineData("javascript:alert(1)", "#Application# OpenURL refused: the scheme \"javascript\" is not http, https or mailto.")]
    [InlineData("steam://run/1", "#Application# OpenURL refused: the scheme \"steam\" is not http, https or mailto.")]
    [InlineData("--help", "#Application# OpenURL refused: it is not an absolute URL.")]
    [InlineData("example.com", "#Application# OpenURL refused: it is not an absolute URL.")]
    [InlineData("https://example.com/\nsecond", "#Application# OpenURL refused: the URL holds control characters.")]
    [InlineData("", "#Application# OpenURL refused: the URL is empty.")]
    public void Refused_StartsNothingAndLogsWhy(string url, string line)
    {
        Assert.False(NewOpener().OpenURL(url));

        Assert.Empty(_started);
        _capture.ExpectLines(LogLevel.Warning, line);
    }

    [Fact]
    public void HandlerThatDoesNotStart_IsLoggedAsAnError()
    {
        // The URL itself is valid, so only the failed start can cause the false result.
        Assert.False(NewOpener(starts: false).OpenURL("https://example.com"));

        _capture.ExpectLines(LogLevel.Error, "#Application# OpenURL: xdg-open did not start.");
    }

    [Fact]
    public void RecordingOpener_KeepsEveryRequestInOrder()
    {
        // An answer of false shows that requests are recorded whatever the opener returns.
        var opener = new RecordingUrlOpener { Answer = false };

        opener.OpenURL("https://a");
        opener.OpenURL("mailto:b");

        Assert.Equal(new[] { "https://a", "mailto:b" }, opener.Requested.ToArray());
    }
}
