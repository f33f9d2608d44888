using System;
using Dwellara.Engine.Preferences;

namespace Dwellara.Server.Assets;

/// <summary>
/// The bundle records in the preference store: the hash last downloaded per bundle, and the bundle that holds each
/// asset. Both live under their own key prefix, so no bundle or asset name can overwrite another preference.
/// </summary>
public sealed class BundlePreferences
{
    public const string HashPrefix = "bundles.hash.";
    public const string AssetPrefix = "bundles.asset.";

    private readonly IPreferences _preferences;

    public BundlePreferences(IPreferences preferences) =>
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>The hash stored for the bundle, or "" when none.</summary>
    public string GetHash(string bundleName) => _preferences.GetString(HashPrefix + bundleName, "");

    public void SetHash(string bundleName, string hash) => _preferences.SetString(HashPrefix + bundleName, hash);

    /// <summary>The id of the bundle holding the asset (looked up in lower case), or "" when none.</summary>
    public string GetBundleOf(string assetName) => _preferences.GetString(AssetPrefix + assetName.ToLowerInvariant(), "");

    public void SetBundleOf(string assetName, string bundleName) =>
        _preferences.SetString(AssetPrefix + assetName.ToLowerInvariant(), bundleName);
}
