/*
 * Downloads one bundle through a routine and then answers asset requests from it. A caller starts
 * the task from InitializeRepositoryTask, which drives DownloadBundle; success stores the bundle
 * and clears the error flag, while failure sets the flag and reports through the callback.
 * Requests made before a successful download get null or an empty result rather than an exception.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;

namespace Dwellara.Server.Assets;

/// <summary>One named bundle: downloaded by a routine task, then serving its assets by name or type.</summary>
public sealed class BundleRepository
{
    private readonly RepositoryConfig config;
    private BundleOperation? www;
    private AssetBundle? assetBundle;
    /// <summary>
    /// Starts true so that Initialized is false until a download has succeeded.
    /// </summary>
    private bool error = true;

    public BundleRepository(RepositoryConfig config) =>
        this.config = config ?? throw new ArgumentNullException(nameof(config));

    public string Name => config.bundleName ?? "";

    public uint Version => config.version;

    public bool Initialized => !error;

    /// <summary>
    /// Follows the running request only; it returns to 0 once the download ends, so completion must
    /// be read from Initialized.
    /// </summary>
    public float Progress => www?.progress ?? 0f;

    /// <summary>A routine task that downloads the bundle on the config's component.</summary>
    public CoroutineMicroTask InitializeRepositoryTask()
    {
        // Checked here so that a missing component fails at the call, before a task is made.
        var monoB = config.monoB ?? throw new InvalidOperationException($"The repository {Name} has no component to run on.");
        return MicroTaskFactory.CreateCoroutineMicroTask(monoB, DownloadBundle, config.taskOnError);
    }

    /// <summary>
    /// Being an iterator, it runs nothing when called; even the null check waits for the first step
    /// of the routine.
    /// </summary>
    public IEnumerator DownloadBundle(Action<object> taskOnError)
    {
        ArgumentNullException.ThrowIfNull(taskOnError);
        // Waits, one step at a time, until the cache is ready before making the request.
        while (!Caching.ready)
            yield return null;
        var source = config.source ?? throw new InvalidOperationException($"The repository {Name} has no bundle source.");
        www = source.Request(config.url, config.hash.ToString(), config.crc);
        yield return www;
        // A request that reports no error but carries no bundle also counts as failed, with "no
        // bundle" as the reason.
        var failure = www.error ?? (www.assetBundle is null ? "no bundle" : null);
        if (failure is not null)
        {
            error = true;
            // The failure goes to the callback and is not thrown, so the routine still reaches its
            // end and clears the request.
            taskOnError(new Exception("WWW download had an error:" + failure + " (url:" + config.url + ")"));
        }
        else
        {
            error = false;
            assetBundle = www.assetBundle;
        }
        www = null;
    }

    public GameObject? GetResourceByName(string name) => GetResourceByType<GameObject>(name);

    /// <summary>
    /// Null covers three cases alike: no bundle yet, a null name, or a name the bundle does not
    /// contain.
    /// </summary>
    public T? GetResourceByType<T>(string name) where T : class =>
        assetBundle is not null && name is not null && assetBundle.Contains(name) ? assetBundle.LoadAsset<T>(name) : null;

    /// <summary>
    /// Null before a bundle is stored, whereas GetAssetNames gives an empty array then.
    /// </summary>
    public T[]? GetResourcesByType<T>() where T : class => assetBundle?.LoadAllAssets<T>();

    public string[] GetAssetNames() => assetBundle?.GetAllAssetNames() ?? Array.Empty<string>();

    /// <summary>The scene-object templates that carry a component T, in bundle order.</summary>
    public List<GameObject> GetResourcesWithComponent<T>() where T : class
    {
        var found = new List<GameObject>();
        if (!Initialized || assetBundle is null)
            return found;
        foreach (var template in assetBundle.LoadAllAssets<GameObject>())
        {
            if (template.GetComponent<T>() is not null)
                found.Add(template);
        }
        return found;
    }

    /// <summary>Closes the bundle; assets taken from it stay usable.</summary>
    public void FreeResources() => assetBundle?.Unload(false);
}
