using System;
using Dwellara.Engine.Application;

namespace Dwellara.Services.Analytics;

/// <summary>Whether analytics run at all: always in a release build, in a development build only when allowed.</summary>
public sealed class AnalyticsSwitches
{
    public AnalyticsSwitches(bool analyticsInDevelopmentEnabled, bool testPurchaseAnalyticsEnabled, bool isReleaseBuild)
    {
        AnalyticsInDevelopmentEnabled = analyticsInDevelopmentEnabled;
        TestPurchaseAnalyticsEnabled = testPurchaseAnalyticsEnabled;
        IsReleaseBuild = isReleaseBuild;
    }

    /// <summary>Lets analytics run in development builds.</summary>
    public bool AnalyticsInDevelopmentEnabled { get; }

    /// <summary>Lets test-account purchases through the transaction check in development builds.</summary>
    public bool TestPurchaseAnalyticsEnabled { get; }

    /// <summary>Neither the editor nor a development build.</summary>
    public bool IsReleaseBuild { get; }

    public bool areAnalyticsEnabled => IsReleaseBuild || AnalyticsInDevelopmentEnabled;

    public bool areTestPurchaseAnalyticsEnabled => IsReleaseBuild || TestPurchaseAnalyticsEnabled;

    /// <summary>The settings of this run: release unless the application is a development build.</summary>
    public static AnalyticsSwitches For(IApplication application, AnalyticsSettings configuration)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(configuration);
        return new AnalyticsSwitches(
            configuration.AnalyticsInDevelopmentEnabled,
            configuration.TestPurchaseAnalyticsEnabled,
            isReleaseBuild: !application.isEditor && !application.isDebugBuild);
    }
}
