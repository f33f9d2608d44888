using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Server.Assets;

/// <summary>
/// Boot step for asset bundles. It completes at once; <see cref="DownloadBundles"/> fetches this platform's bundles
/// whose stored hash differs from the game data's and records which bundle holds each asset.
/// </summary>
public sealed class TaskLoadBundles : Task
{
    public const string LocalMarker = "local";
    public const string LocalFolder = "/Bundles/Build/Android/";

    public string platform = "android";

    /// <summary>The application's data folder, for bundles whose URL says "local"; the content root when unset.</summary>
    public string? dataFolder;

    private ISplashDownloadLabel? splashScreen;
    private IGameStaticModel? gameModel;
    private IMessageBus? bus;
    private BundlePreferences? _preferences;
    private IBundleSource? _source;

    [Inject]
    public void Construct(
        IGameStaticModel gameModel, IMessageBus bus, IPreferences preferences,
        IBundleSource? source = null, ISplashDownloadLabel? splashScreen = null, AssetSettings? settings = null)
    {
        this.gameModel = gameModel ?? throw new ArgumentNullException(nameof(gameModel));
        this.bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _preferences = new BundlePreferences(preferences ?? throw new ArgumentNullException(nameof(preferences)));
        _source = source;
        this.splashScreen = splashScreen;
        if (settings is not null)
            platform = settings.Platform;
    }

    public override void DoStart() => Complete();

    /// <summary>The bundles of this platform in the order they are handled: by priority, ascending.</summary>
    public IReadOnlyList<BundleModel> PlatformBundles()
    {
        var model = gameModel ?? throw NotConstructed();
        var suffix = platform.ToLowerInvariant();
        var found = new List<BundleModel>();
        foreach (var id in model.Bundles)
        {
            if (id is null || !id.ToLowerInvariant().EndsWith(suffix, StringComparison.Ordinal))
                continue;
            var description = model.GetBundleModel(id);
            if (description is not null)
                found.Add(description);
        }
        return found.OrderBy(b => b.priority).ToArray();
    }

    /// <summary>The address a description is fetched from; "local" in any case selects the data folder.</summary>
    public string AddressOf(BundleModel bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var url = bundle.URL;
        if (!url.ToLowerInvariant().Contains(LocalMarker, StringComparison.Ordinal))
            return url;
        var folder = dataFolder ?? AssetLibrary.Current.Content?.Path ?? "";
        return "file:///" + folder.Replace('\\', '/') + LocalFolder + bundle.name;
    }

    /// <summary>The download routine; it completes the task when every bundle has been handled.</summary>
    public IEnumerator DownloadBundles()
    {
        var preferences = _preferences ?? throw NotConstructed();
        while (!Caching.ready)
            yield return null;

        foreach (var bundle in PlatformBundles())
        {
            var name = bundle.name ?? "";
            var hash = bundle.hash ?? "";
            var refusal = BundleNames.Refusal(name);
            if (refusal is not null)
            {
                Fail("Error bundle name \"" + AssetNames.ForLog(name) + "\" refused: " + refusal);
                continue;
            }
            if (preferences.GetHash(name) == hash)
                continue;
            if (_source is null)
            {
                Fail("Error no bundle source for " + name);
                continue;
            }

            BundleOperation request;
            try
            {
                request = _source.Request(AddressOf(bundle), hash, bundle.CRC);
            }
            catch (FormatException ex)
            {
                Fail("Error " + ex.Message);
                continue;
            }
            yield return request;

            if (request.error is not null || request.assetBundle is null)
            {
                // A failed download is not current: the hash stays as it was, so the next run asks again.
                Fail("Error " + (request.error ?? "no bundle"));
                continue;
            }
            preferences.SetHash(name, hash);
            var loaded = request.assetBundle;
            foreach (var path in loaded.GetAllAssetNames())
                preferences.SetBundleOf(AssetKeyOf(path), name);
            loaded.Unload(true);
        }
        Complete();
    }

    /// <summary>Each frame until the request is done, shows how many bytes of the bundle have come.</summary>
    public IEnumerator UpdateProgress(string bundleName, BundleOperation request)
    {
        ArgumentNullException.ThrowIfNull(request);
        while (!request.isDone)
        {
            splashScreen?.SetDownloadLabel("Downloading: " + bundleName + " : " + request.downloadedBytes.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
    }

    /// <summary>An asset path's file name without folders and without its last extension.</summary>
    public static string AssetKeyOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var leaf = path.Split('/')[^1];
        var dot = leaf.LastIndexOf('.');
        return dot < 0 ? leaf : leaf[..dot];
    }

    private void Fail(string label)
    {
        splashScreen?.SetDownloadLabel(label);
        Log.Warning("#Bundles# " + label);
    }

    private InvalidOperationException NotConstructed() =>
        new($"{nameof(TaskLoadBundles)} '{name}' was not injected.");
}
