/*
 * Keeps bundle repositories by name and forwards each request to the one named, so callers need
 * not hold the repositories themselves. Registering only creates an entry: the caller must run the
 * returned repository's download task before assets can be served. Unknown names raise no error
 * but give null, an empty list, zero or no action, depending on the method.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Server.Assets;

/// <summary>A registry of named <see cref="BundleRepository"/>s.</summary>
public sealed class BundleRepositories
{
    /// <summary>
    /// Names compare by exact case, so "Icons" and "icons" are two entries.
    /// </summary>
    private readonly Dictionary<string, BundleRepository> bundles = new(StringComparer.Ordinal);

    /// <summary>A new repository registered under the config's name; null when that name is taken.</summary>
    public BundleRepository? CreateNewBundleRepositoryWithConfig(RepositoryConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var name = config.bundleName ?? "";
        // The earlier repository stays registered and untouched, so a caller must handle the null.
        if (bundles.ContainsKey(name))
            return null;
        var repository = new BundleRepository(config);
        bundles[name] = repository;
        return repository;
    }

    public bool IsRepositoryInitializated(string name) =>
        !string.IsNullOrEmpty(name) && bundles.TryGetValue(name, out var repository) && repository.Initialized;

    /// <summary>Forgets the repository; its bundle is not unloaded.</summary>
    public bool UnloadRepository(string name) => name is not null && bundles.Remove(name);

    public GameObject? GetResourceFromBundle(string bundleName, string resourceName) =>
        Find(bundleName)?.GetResourceByName(resourceName);

    public T? GetResourceFromBundle<T>(string bundleName, string resourceName) where T : class =>
        Find(bundleName)?.GetResourceByType<T>(resourceName);

    /// <summary>
    /// Null for an unknown name, unlike the component search below, which gives an empty list.
    /// </summary>
    public T[]? GetResourcesFromBundle<T>(string bundleName) where T : class => Find(bundleName)?.GetResourcesByType<T>();

    public List<GameObject> GetResourcesFromBundleWithComponent<T>(string bundleName) where T : class =>
        Find(bundleName)?.GetResourcesWithComponent<T>() ?? new List<GameObject>();

    public void FreeBundleResourcesByName(string bundleName) => Find(bundleName)?.FreeResources();

    /// <summary>
    /// Closes the bundles but leaves the repositories registered, so their names remain taken.
    /// </summary>
    public void FreeBundlesResources()
    {
        foreach (var repository in bundles.Values)
            repository.FreeResources();
    }

    /// <summary>
    /// Zero has several meanings: unknown name, download not started, or download already ended.
    /// </summary>
    public float GetBundleProgress(string bundleName) => Find(bundleName)?.Progress ?? 0f;

    private BundleRepository? Find(string name) =>
        name is not null && bundles.TryGetValue(name, out var repository) ? repository : null;
}
