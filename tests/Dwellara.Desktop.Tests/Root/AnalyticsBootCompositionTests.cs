/*
 * Starts a headless game with a career, steps it, and reads the device journal to see which calls
 * reached the analytics clients and in what order. The journal keeps the calls as text, so the
 * checks work on prefixes and list positions. The offers variant is read from the loaded save slot
 * and compared with what the game analytics client was sent.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Game.Tasks;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Desktop.Tests.Root;

/// <summary>The real boot, headless: the attribution client is set up and started once, and the offers variant reaches the game analytics.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class AnalyticsBootCompositionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-analytics-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheBoot_SetsUpThenStartsTheAttributionOnce_BeforeTheLaunch_AndSendsTheVariant()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console);
        // A fixed number of frames instead of a wait for a condition, so a repeated call within
        // them would be seen as well.
        for (var i = 0; i < 120; i++)
            HeadlessGame.Step(composition);

        var attribution = composition.Devices.Journal.For(AnalyticsServices.Attribution).Select(e => e.Text).ToList();
        // FindIndex gives -1 for a missing call. It is enough to test setUp for that, because
        // start must be greater than setUp and user greater than start.
        var setUp = attribution.FindIndex(l => l.StartsWith("initSDK(", StringComparison.Ordinal));
        var start = attribution.FindIndex(l => l == "startSDK()");
        // The launch (which names the user to the client) follows the start.
        var user = attribution.FindIndex(l => l.StartsWith("setCustomerUserId(", StringComparison.Ordinal));
        Assert.True(setUp >= 0 && start > setUp && user > start, string.Join("\n", attribution));
        // The order check looks at first occurrences, so repeats are ruled out separately.
        Assert.Single(attribution, l => l.StartsWith("initSDK(", StringComparison.Ordinal));
        Assert.Single(attribution, l => l == "startSDK()");

        var variant = HeadlessGame.Resolve<Dwellara.Game.Save.SlotSystem>().GeneralPersistentModel!.test_1_1_offers;
        Assert.Contains(variant, TaskEnableABTesting.ValidVariants);
        var dimensions = composition.Devices.Journal.For(AnalyticsServices.GameAnalytics).Select(e => e.Text)
            .Where(l => l.StartsWith("customDimension01", StringComparison.Ordinal)).ToArray();
        // Comparing the whole array shows that the dimension was sent exactly once and with the
        // variant kept in the save.
        Assert.Equal(new[] { $"customDimension01(dimension='{variant}')" }, dimensions);
    }
}
