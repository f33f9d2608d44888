/*
 * Checks how asset settings are read from configuration: the values in the settings directory,
 * overrides laid over them, and the type's own defaults when there is no Assets section.
 */
using System.Collections.Generic;
using Dwellara.Server.Assets;
using Dwellara.Shared.Settings;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class AssetSettingsTests
{
    [Fact]
    public void TheShippedSettings_GiveTheAssetsSection_AnOverrideWins_AndNoSectionKeepsTheDefaults()
    {
        var shipped = AssetSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory()));
        var overridden = AssetSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory(),
            new Dictionary<string, string?> { ["Assets:OpenBundleTimeoutSeconds"] = "5", ["Assets:Platform"] = "desktop" }));
        var none = AssetSettings.From(new ConfigurationBuilder().Build());

        // Each result is compared by value with a newly built object; the override arrives as
        // text, so "5" must be parsed to 5f.
        Assert.Equal(new AssetSettings { OpenBundleTimeoutSeconds = 30f, Platform = "android" }, shipped);
        Assert.Equal(new AssetSettings { OpenBundleTimeoutSeconds = 5f, Platform = "desktop" }, overridden);
        Assert.Equal(new AssetSettings(), none);
    }
}
