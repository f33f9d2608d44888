using System;
using System.Collections.Generic;
using System.IO;

namespace Dwellara.Engine.Assets;

/// <summary>
/// A package of assets: each file of the bundle's folder is an asset named by its path in the folder, in lower case
/// with '/' separators ("ui/goldicon.png"). An asset is found by that path or by its file name without folders and
/// extension, ignoring case. Files load as <see cref="TextAsset"/>s, shared per bundle.
/// </summary>
public sealed class AssetBundle
{
    private readonly SortedDictionary<string, byte[]> _files;
    private readonly Dictionary<string, TextAsset> _loaded = new(StringComparer.Ordinal);

    internal AssetBundle(string name, SortedDictionary<string, byte[]> files)
    {
        this.name = name;
        _files = files;
    }

    public string name { get; }

    /// <summary>False after <see cref="Unload"/>; an unloaded bundle gives no assets.</summary>
    public bool isLoaded { get; private set; } = true;

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>Every asset path, in ordinal order.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[_files.Count];
        _files.Keys.CopyTo(names, 0);
        return names;
    }

    /// <summary>The asset as T (TextAsset or object), or null when absent, of another type or the bundle is unloaded.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (!isLoaded || name is null)
            return null;
        var path = Find(name);
        return path is null ? null : Load(path) as T;
    }

    /// <summary>Every asset that is a T, in path order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        var all = new List<T>();
        if (isLoaded)
        {
            foreach (var path in _files.Keys)
            {
                if (Load(path) is T asset)
                    all.Add(asset);
            }
        }
        return all.ToArray();
    }

    /// <summary>
    /// Closes the bundle. Assets loaded from it stay usable by whoever holds them (they are plain data); with
    /// unloadAllLoadedObjects the bundle also forgets them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        isLoaded = false;
        if (unloadAllLoadedObjects)
            _loaded.Clear();
    }

    private TextAsset Load(string path)
    {
        if (!_loaded.TryGetValue(path, out var asset))
        {
            asset = new TextAsset(Path.GetFileNameWithoutExtension(path), _files[path]);
            _loaded[path] = asset;
        }
        return asset;
    }

    private string? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var wanted = name.Replace('\\', '/').ToLowerInvariant();
        if (_files.ContainsKey(wanted))
            return wanted;
        foreach (var path in _files.Keys)
        {
            if (Path.GetFileNameWithoutExtension(path) == wanted)
                return path;
        }
        return null;
    }
}
