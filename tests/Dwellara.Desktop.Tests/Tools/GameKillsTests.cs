/*
 * Runs GameKills once with four kills and judges it twice: by the phrases in the report it writes
 * and by the code it returns.
 */
using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.FrameRuns;
using Xunit;
using Xunit.Abstractions;

namespace Dwellara.Desktop.Tests.Tools;

/// <summary>The short form of the kill test of the headless game: a few kills of the real program while it saves.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class GameKillsTests
{
    private readonly ITestOutputHelper _output;

    public GameKillsTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TheGameKilledOrQuitting_StartsNextTimeOnAReadableSave_NoOlderThanTheLastOneSeen()
    {
        var report = new StringWriter();

        var code = GameKills.Run(kills: 4, TimeSpan.FromSeconds(120), seed: 11, report);

        // Written out before the assertions, so a failing one still leaves the whole report in the
        // test's output.
        _output.WriteLine(report.ToString());
        Assert.Contains("game kills 4 in", report.ToString(), StringComparison.Ordinal);
        Assert.Contains("unreadable 0, older 0;", report.ToString(), StringComparison.Ordinal);
        Assert.Contains("not readable or not the account's 0, never in the file 0,", report.ToString(), StringComparison.Ordinal);
        Assert.Contains("the last start reached its main screen", report.ToString(), StringComparison.Ordinal);
        // Checked last: a missing phrase above tells which promise was broken, where a non-zero
        // code alone says only that something was.
        Assert.Equal(0, code);
    }
}
