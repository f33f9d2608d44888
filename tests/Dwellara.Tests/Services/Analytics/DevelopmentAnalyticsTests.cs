/*
 * Checks which analytics switches DIAnalyticsControllerInstaller picks and what
 * TestAnalyticsController sends through its provider. The switch tests compare by reference, so
 * the installer must hand back the very instance it was given or the one held by a SettingsHack
 * component. Scene objects are created after a HeadlessHost has been made current, and the host is
 * disposed when the test ends. The controller test assigns a recording provider, steps one frame,
 * then reads the recorded events by index, so the order of the Send calls matters.
 */
using System.Linq;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class DevelopmentAnalyticsTests
{
    private static readonly AnalyticsSwitches Own = new(analyticsInDevelopmentEnabled: false, testPurchaseAnalyticsEnabled: false, isReleaseBuild: false);
    /// <summary>
    /// Carries the same two flags as Own but marks a release build, so the release row can tell
    /// this instance from Own and from Hacked.
    /// </summary>
    private static readonly AnalyticsSwitches OwnRelease = new(false, false, isReleaseBuild: true);
    private static readonly AnalyticsSwitches Hacked = new(analyticsInDevelopmentEnabled: true, testPurchaseAnalyticsEnabled: true, isReleaseBuild: false);

    /// <summary>
    /// The delegate hands the hack straight to the installer in place of its default scene lookup;
    /// a null hack stands for a scene without one.
    /// </summary>
    private static AnalyticsSwitches Chosen(AnalyticsSwitches own, SettingsHack? hack) =>
        new DIAnalyticsControllerInstaller(own, new AppsFlyerSettings(), () => hack).ChosenSettings();

    [Theory]
    [InlineData(false, true, true, "hack")]
    [InlineData(false, true, false, "own")]
    [InlineData(false, false, false, "own")]
    [InlineData(true, true, true, "own")]
    public void TheSettingsHack_WinsOnlyOutsideReleaseBuilds_AndOnlyWithSettingsOfItsOwn(bool release, bool sceneHasHack,
        bool hackHasSettings, string expected)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var hack = sceneHasHack ? new GameObject("Hack").AddComponent<SettingsHack>() : null;
        // With the settings left unassigned, row two expects the installer to fall back to its own
        // switches although the component exists.
        if (hack is not null && hackHasSettings)
            hack.analyticsSettings = Hacked;
        var own = release ? OwnRelease : Own;

        var chosen = Chosen(own, hack);

        Assert.Same(expected == "hack" ? Hacked : own, chosen);
    }

    [Fact]
    public void ByDefault_TheInstallerFindsTheHackInTheScene_AndWithNoEngineKeepsItsOwn()
    {
        // Must run before the host below is created, because it covers the default lookup with no
        // current engine.
        Assert.Same(Own, new DIAnalyticsControllerInstaller(Own, new AppsFlyerSettings()).ChosenSettings());

        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        new GameObject("Hack").AddComponent<SettingsHack>().analyticsSettings = Hacked;

        Assert.Same(Hacked, new DIAnalyticsControllerInstaller(Own, new AppsFlyerSettings()).ChosenSettings());
    }

    [Fact]
    public void TheTestController_StartsTheFront_AndEachActionSendsItsSample()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var front = new RecordingAnalytics();
        var controller = new GameObject("Analytics test").AddComponent<TestAnalyticsController>();
        controller.analyticsProvider = front;
        // The provider is assigned before this step so that the controller has it when it starts;
        // the single initialization asserted below depends on that.
        host.Step();

        controller.SendErrorEvent();
        controller.SendResourceEvent();
        controller.SendBusinessEvent();
        controller.SendDesignEvent();

        Assert.Equal(1, front.Initializations);
        var error = Assert.IsType<ErrorEvent>(front.Events[0]);
        Assert.Equal(("INF_EVENT", "This is an error example"), (error.Name, error.Message));
        var resource = Assert.IsType<ResourceEvent>(front.Events[1]);
        Assert.Equal((ResourceEvent.EType.Substraction, "Weapons", "Sword of Fire", 100, "gold"),
            (resource.OperationType, resource.ItemType, resource.ItemId, resource.ResourceAmount, resource.ResourceType));
        var business = Assert.IsType<BusinessEvent>(front.Events[2]);
        Assert.Equal(("GEMS", "GEMS_PACK_100", 100f, "gems"), (business.ItemType, business.ItemId, business.Price, business.Currency));
        var design = Assert.IsType<DesignEvent>(front.Events[3]);
        Assert.Equal(("DESIGN", 10f), (design.Name, design.Value));
        Assert.Equal(new[] { "CATEGORY_A=1", "CATEGORY_B=2" }, design.Parameters!.Select(p => p.Key + "=" + p.Value));
    }
}
