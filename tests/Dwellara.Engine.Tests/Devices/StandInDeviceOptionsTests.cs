/*
 * Writes a hand-style options file, loads it, and checks that the ad and consent sections arrive
 * as typed options. The ad options are then given to the scripted mediation device to show that
 * the fill script read from the file drives its answers.
 */
using System.IO;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Devices.Consent;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

/// <summary>The desktop reads the ad and consent scripts from standins.json, written by hand.</summary>
public sealed class StandInDeviceOptionsTests
{
    [Fact]
    public void AdMediationAndConsentOptions_AreReadFromStandInsJson()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(StandInOptions.FileName), """
            {
              // the first rewarded load fails, then everything fills
              "admediation": { "readyAfterFrames": 4, "fills": { "rewarded-unit": [ { "filled": false, "errorCode": 500 } ] }, "rewardedSeconds": 5 },
              "consent": { "outcome": "UpdateError" }
            }
            """);
        // The file contains a comment line, which strict JSON parsing would reject.
        StandInOptions options = StandInOptions.Load(folder.Path);

        AdMediationOptions ads = options.Get(AdMediationOptions.ServiceName, new AdMediationOptions());
        ConsentOptions consent = options.Get(ConsentOptions.ServiceName, new ConsentOptions());
        var fake = new ScriptedAdMediation(new DeviceJournal(), new ManualDeviceCallbackQueue(), ads);

        Assert.Equal(4, ads.ReadyAfterFrames);
        Assert.Equal(5f, ads.RewardedSeconds);
        // The file does not set the banner height, so it keeps its default.
        Assert.Equal(170f, ads.BannerHeight);
        AdFill first = fake.FillFor("rewarded-unit").Next();
        Assert.False(first.Filled);
        Assert.Equal(500, first.ErrorCode);
        // FillFor must return the same running script for a unit on each call: the first Next used
        // up the failure, and after the script's end loads are filled.
        Assert.True(fake.FillFor("rewarded-unit").Next().Filled);
        Assert.Equal(ConsentOutcome.UpdateError, consent.Outcome);
        // A service without a section gets the fallback, whose outcome is null.
        Assert.Null(options.Get(ConsentOptions.ServiceName + "-missing", new ConsentOptions()).Outcome);
    }
}
