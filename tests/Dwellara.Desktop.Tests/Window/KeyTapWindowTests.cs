using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// Keys in the real game's window, through the window's key queue: a tap pressed and released between two frames is
/// not lost, and while a device stand-in's modal shows, keys and the script's taps reach only the modal.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class KeyTapWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void ATapShorterThanAFrame_OpensTheRoomEditorEveryTime_InTwentyTries()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        var script = new List<string> { "wait-interactable MainMenu.Settings 3000" };
        for (var i = 0; i < 20; i++)
        {
            // The script's key is pressed and released within one frame of the window.
            script.Add("key e");
            script.Add("wait-exists RoomEditorMenu 3");
            script.Add("wait 0.5");
            script.Add("key Escape");
            script.Add("wait-interactable MainMenu.Settings 120");
        }

        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, script,
            new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    [WindowFact]
    public void AStandInsModal_IsAnsweredByTheScript_AndTheGameUnderItTakesKeysAgain()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        AskForConsentAgain();
        var script = new[]
        {
            "wait-exists " + Dwellara.UI.UiNames.UISystem + " 3000",
            "answer-standin 600",
            "wait-interactable MainMenu.Settings 600",
            "key F1",
            "wait-interactable DevelopmentMenu.Close 120",
        };

        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, script,
            new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), consentForm: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    [WindowFact]
    public void WhileTheConsentFormShows_KeysAndTapsReachOnlyIt_AndTheScriptSeesTheMenuCovered()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        AskForConsentAgain();
        var script = new[]
        {
            "wait-exists " + Dwellara.UI.UiNames.UISystem + " 3000",
            "wait 3",
            // F1 would open the development menu; under the form it goes nowhere.
            "key F1",
            "wait 0.5",
            "expect-absent DevelopmentMenu",
            "wait-interactable MainMenu.Settings 30",
        };

        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, script,
            new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), consentForm: true);

        var failure = result.Output.Split('\n').FirstOrDefault(l => l.Contains("Step failed", StringComparison.Ordinal)) ?? result.Output;
        Assert.Equal(4, result.ExitCode);
        Assert.Contains("line 6", failure, StringComparison.Ordinal);
        Assert.Contains("\"MainMenu.Settings\" is covered by a device stand-in's modal", failure, StringComparison.Ordinal);
    }

    /// <summary>The consent stand-in shows its form at this start although the player answered it before.</summary>
    private void AskForConsentAgain() =>
        File.WriteAllText(Path.Combine(_data, Dwellara.Engine.Devices.StandInOptions.FileName),
            "{\"" + Dwellara.Engine.Devices.Consent.ConsentOptions.ServiceName + "\":{\"Outcome\":\"Required\"}}");
}
