/*
 * Finds the bundle id recorded for a lower-cased asset name, opens that bundle or reuses the open
 * one, and loads the asset from it, falling back to the next provider when nothing is found.
 * TryResolveResource decides between reuse and opening, and OpenBundle makes the request and
 * blocks the caller up to the time limit. Bundles left open sit in openedBundles with a use count
 * that loads raise and UnloadResource lowers. Names asked for with ON_EXIT_SCENE are also listed,
 * and the ExitSceneEvent handler passes each to UnloadResource. Dispose ends the subscription and
 * unloads whatever is still open.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Routines;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.Assets;

/// <summary>
/// Assets from downloaded bundles, found through the asset records of <see cref="BundlePreferences"/>. Bundles stay
/// open while assets taken from them are in use and are unloaded with their last use or when the scene is left.
/// </summary>
public sealed class FromBundleProvider : AssetProvider
{
    /// <summary>An open bundle and how many assets taken from it are in use.</summary>
    public sealed record BundleData(AssetBundle bundle)
    {
        public int assetsCount { get; set; }
    }

    private const string AssetsEnding = "(clone)";

    private readonly IMessageBus bus;
    private readonly IGameStaticModel gameModel;
    private readonly BundlePreferences _preferences;
    private readonly IBundleSource? _source;
    private readonly ILog _log;
    private readonly TimeSpan _openTimeout;
    /// <summary>
    /// Keyed by bundle id; null marks the provider as disposed.
    /// </summary>
    private Dictionary<string, BundleData>? openedBundles = new(StringComparer.Ordinal);
    private readonly List<string> toCleanOnExitSceneBundles = new();
    // Requests that outlived the open limit, kept so a later open takes their bundle instead of asking again.
    private readonly Dictionary<string, BundleOperation> _late = new(StringComparer.Ordinal);
    private readonly Action<IMessageBusEvent> _onExitScene;

    public FromBundleProvider(
        IMessageBus bus, IGameStaticModel gameModel, BundlePreferences preferences, IBundleSource? source, ILog log,
        float openTimeoutSeconds, AssetProvider? nextProvider = null)
        : base(nextProvider)
    {
        this.bus = bus ?? throw new ArgumentNullException(nameof(bus));
        this.gameModel = gameModel ?? throw new ArgumentNullException(nameof(gameModel));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _source = source;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // A negative limit becomes zero, and with zero only a request that is already done when it
        // is returned counts as opened.
        _openTimeout = TimeSpan.FromSeconds(Math.Max(0f, openTimeoutSeconds));
        // Kept in a field because Dispose must hand UnSubscribe the same delegate that was
        // subscribed.
        _onExitScene = _ => OnExitScene();
        bus.Subscribe<ExitSceneEvent>(_onExitScene);
    }

    /// <summary>The open bundles by id, for inspection.</summary>
    public IReadOnlyDictionary<string, BundleData> OpenedBundles =>
        openedBundles ?? (IReadOnlyDictionary<string, BundleData>)new Dictionary<string, BundleData>();

    /// <summary>Names to release when the scene is left.</summary>
    public IReadOnlyList<string> ToCleanOnExitScene => toCleanOnExitSceneBundles;

    public override T? ProvideResourceByName<T>(string resourceName, bool closeBundle, CleanType cleanType) where T : class
    {
        if (resourceName is null)
            return Next<T>(resourceName!, closeBundle, cleanType);
        // The lower-cased key serves the preferences lookup and the bundle load; the next provider
        // still receives the name as the caller wrote it.
        var key = resourceName.ToLowerInvariant();
        var asset = TryResolveResource<T>(key, closeBundle);
        if (asset is null && nextProvider is not null)
            return nextProvider.ProvideResourceByName<T>(resourceName, closeBundle, cleanType);
        // Reached only when no next provider took over, so names answered further down the chain
        // are not recorded here.
        if (cleanType == CleanType.ON_EXIT_SCENE)
            toCleanOnExitSceneBundles.Add(key);
        return asset;
    }

    public override bool UnloadResource(string name)
    {
        if (name is null)
            return false;
        var key = name.ToLowerInvariant();
        // Cuts the name at the clone ending, so "Rock(Clone)" is lowered to "rock(clone)" and
        // looked up as "rock".
        var clone = key.IndexOf(AssetsEnding, StringComparison.Ordinal);
        if (clone >= 0)
            key = key[..clone];
        if (openedBundles is not null && openedBundles.TryGetValue(key, out var data))
        {
            data.assetsCount--;
            // With two uses the first release leaves 1 and the bundle stays open; the second
            // leaves 0, unloads it and drops the entry, so a later load has to open it again.
            if (data.assetsCount <= 0)
            {
                data.bundle.Unload(true);
                openedBundles.Remove(key);
            }
            return true;
        }
        return NextUnload(key);
    }

    public override void Dispose()
    {
        // Makes a second Dispose harmless, as the first one sets the dictionary to null.
        if (openedBundles is null)
            return;
        // Use counts are ignored here: every bundle still open is unloaded, even with assets in
        // use.
        foreach (var data in openedBundles.Values)
            data.bundle.Unload(true);
        bus.UnSubscribe<ExitSceneEvent>(_onExitScene);
        openedBundles.Clear();
        openedBundles = null;
    }

    private T? TryResolveResource<T>(string key, bool closeBundle) where T : class
    {
        // After Dispose nothing is opened any more, and the request falls through to the next
        // provider.
        if (openedBundles is null)
            return null;
        var id = _preferences.GetBundleOf(key);
        if (openedBundles.TryGetValue(id, out var opened))
        {
            // For a bundle that is already open closeBundle has no effect: the bundle stays open
            // and the use is counted.
            var shared = opened.bundle.LoadAsset<T>(key);
            // A use is counted only for an asset handed out, so every count has its release.
            if (shared is not null)
                opened.assetsCount++;
            return shared;
        }
        var data = OpenBundle(key);
        if (data is null)
            return null;
        var asset = data.bundle.LoadAsset<T>(key);
        if (asset is null)
        {
            // The bundle was opened only for this asset and is not in openedBundles yet, so it
            // must be closed here or nothing would close it later.
            data.bundle.Unload(false);
            return null;
        }
        if (closeBundle)
        {
            // Closed at once and never recorded, so the next request for an asset of this bundle
            // opens it anew. False is passed because the asset is about to be returned.
            data.bundle.Unload(false);
        }
        else
        {
            // The first use takes the count from 0 to 1 before the bundle is recorded under its
            // id.
            data.assetsCount++;
            openedBundles[id] = data;
        }
        return asset;
    }

    private BundleData? OpenBundle(string key)
    {
        var id = _preferences.GetBundleOf(key);
        if (openedBundles!.TryGetValue(id, out var opened))
            return opened;
        // An empty id means no bundle is recorded for the asset, an ordinary miss that is not
        // logged.
        if (id.Length == 0)
            return null;
        if (!BundleNames.IsPlain(id))
        {
            _log.Warning("#AssetManager# Bundle id \"" + AssetNames.ForLog(id) + "\" is not a plain name; not opened.");
            return null;
        }
        if (_source is null)
        {
            _log.Warning("#AssetManager# No bundle source; bundle " + id + " not opened.");
            return null;
        }

        BundleOperation request;
        // Taking the entry out means a finished late request is used once; if it turns out to have
        // failed, the next open sends a new request.
        if (_late.Remove(id, out var late))
        {
            if (!late.isDone)
            {
                // Still in flight from an earlier open: do not hold the frame for it again.
                _late[id] = late;
                return null;
            }
            request = late;
        }
        else
        {
            var model = gameModel.GetBundleModel(id);
            if (model is null)
                return null;
            try
            {
                request = _source.Request(model.URL, model.hash ?? "", model.CRC);
            }
            catch (FormatException ex)
            {
                _log.Warning("#AssetManager# Bundle " + id + " has an unreadable crc: " + ex.Message);
                return null;
            }
            if (!WaitBounded(request))
            {
                // The request keeps running; parking it lets a later call pick up its result
                // without waiting again.
                _late[id] = request;
                _log.Warning("#AssetManager# Bundle " + id + " did not open within the limit; treated as not found.");
                return null;
            }
        }
        // Checks fresh and late requests alike, since being done does not mean a bundle arrived.
        if (request.assetBundle is null)
        {
            _log.Warning("#AssetManager# Bundle " + id + " could not be opened: " + (request.error ?? "no bundle"));
            return null;
        }
        return new BundleData(request.assetBundle);
    }

    // Blocks the calling thread until the request is done, at most the open limit.
    private bool WaitBounded(BundleOperation request)
    {
        if (request.isDone)
            return true;
        if (_openTimeout <= TimeSpan.Zero)
            return false;
        var signal = new ManualResetEventSlim(false);
        Action<AsyncOperation> onDone = _ => signal.Set();
        request.completed += onDone;
        // This thread is blocked here, so a completion during the wait has to be raised from
        // another thread.
        var done = signal.Wait(_openTimeout);
        request.completed -= onDone;
        // Reading isDone once more accepts a request that finished without the signal being seen
        // in time.
        return done || request.isDone;
    }

    private void OnExitScene()
    {
        // Emptied after its pass: a later exit must not release uses it did not record.
        var names = toCleanOnExitSceneBundles.ToArray();
        toCleanOnExitSceneBundles.Clear();
        // A name recorded twice is released twice, one release for each recorded request.
        foreach (var name in names)
            UnloadResource(name);
    }
}
