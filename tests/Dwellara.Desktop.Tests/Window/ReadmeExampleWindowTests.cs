using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The README's window-script example, read from the README itself, run in the real game's window on the saves a
/// reader may have: a first launch (the ads consent form over the game) and a save away for an hour (welcome back).
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ReadmeExampleWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-readme-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The lines of the README's example script, with its screenshot written into this test's folder.</summary>
    private IReadOnlyList<string> Example()
    {
        var readme = Path.Combine(Path.GetDirectoryName(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path)!, "README.md");
        var lines = File.ReadAllLines(readme);
        var start = Array.FindIndex(lines, l => l.Contains("--script menu.script", StringComparison.Ordinal)) + 2;
        Assert.Equal("```", lines[start]);
        var end = Array.IndexOf(lines, "```", start + 1);
        return lines[(start + 1)..end].Select(l => l.Replace("/tmp/open.png", Path.Combine(_folder, "open.png"), StringComparison.Ordinal)).ToList();
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReadmesExample_Passes_OnAFirstLaunch_AndOnASaveAwayForAnHour(bool away)
    {
        var data = Path.Combine(_folder, "data");
        var clock = new ManualClock();
        if (away)
        {
            CareerSave.Make(data, clock: new ManualClock());
            clock = new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromHours(1));
        }

        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", data, "--culture", "en-US" }, Example(), clock,
            consentForm: !away);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // What covered the game was answered: welcome back on the old save, the consent form on the first launch.
        Assert.Equal(away, !result.Output.Contains("\"WelcomeBackMenu.Continue\" did not come", StringComparison.Ordinal));
        Assert.Equal(!away, result.Output.Contains("#Script# Answered a device stand-in's modal", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_folder, "open.png")));
    }
}
