/*
 * Runs the save-kill program inside the test process with a fixed seed, and judges it by its text
 * report and its return code.
 */
using System;
using System.IO;
using Xunit;
using Xunit.Abstractions;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveKillTests
{
    private readonly ITestOutputHelper _output;

    public SaveKillTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ProcessKilledDuringSaves_StartsNextTimeWithTheNewestReportedSave()
    {
        var report = new StringWriter();

        var code = Dwellara.SaveKill.Program.Run(kills: 30, TimeSpan.FromSeconds(90), seed: 7, report);

        // Written before the asserts, so the whole report is in the test output when one of them
        // fails.
        _output.WriteLine(report.ToString());
        Assert.Contains("kills 30 in", report.ToString(), StringComparison.Ordinal);
        Assert.Contains("unreadable 0, older 0, kept aside 0", report.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, code);
    }
}
