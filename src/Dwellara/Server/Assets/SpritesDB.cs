using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Logging;
using Newtonsoft.Json;

namespace Dwellara.Server.Assets;

/// <summary>One packing tag's sprites: sprite name to asset GUID, in the order added.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AtlasData
{
    [JsonProperty] public string Name { get; private set; }
    [JsonProperty] public OrderedDictionary<string, string> spriteAtlas { get; private set; } = new(StringComparer.Ordinal);

    [JsonConstructor]
    public AtlasData(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public int Count => spriteAtlas.Count;

    /// <summary>Adds the sprite; a name already present is ignored.</summary>
    public void AddSprite(string name, string guid)
    {
        ArgumentNullException.ThrowIfNull(name);
        spriteAtlas.TryAdd(name, guid ?? "");
    }

    public List<string> GetAllGUID() => new(spriteAtlas.Values);

    /// <summary>The GUID at that position, or null when out of range.</summary>
    public string? GetGUIDAt(int index) => index >= 0 && index < spriteAtlas.Count ? spriteAtlas.GetAt(index).Value : null;

    public bool Delete(string name) => name is not null && spriteAtlas.Remove(name);

    public void Delete(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
            Delete(name);
    }

    /// <summary>Removes every sprite with that GUID; returns how many.</summary>
    public int DeleteGUID(string guid)
    {
        var names = new List<string>();
        foreach (var (name, value) in spriteAtlas)
        {
            if (value == guid)
                names.Add(name);
        }
        Delete(names);
        return names.Count;
    }
}

/// <summary>Editor catalogue of sprites by packing tag, saved as JSON for the tooling.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SpritesDB
{
    public const string PATH = "Assets/Resources/Atlas.json";

    private readonly ILog _log;

    [JsonProperty] private OrderedDictionary<string, AtlasData> atlases = new(StringComparer.Ordinal);

    public SpritesDB(ILog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public int AtlasCount => atlases.Count;

    public int SpritesCount
    {
        get
        {
            var count = 0;
            foreach (var atlas in atlases.Values)
                count += atlas.Count;
            return count;
        }
    }

    /// <summary>Adds a sprite under its packing tag, creating the tag's atlas; a name already there is ignored.</summary>
    public void Add(string packingTag, string name, string guid)
    {
        ArgumentNullException.ThrowIfNull(packingTag);
        if (!atlases.TryGetValue(packingTag, out var atlas))
        {
            atlas = new AtlasData(packingTag);
            atlases[packingTag] = atlas;
        }
        atlas.AddSprite(name, guid);
    }

    public List<string> GetAllPackingTags() => new(atlases.Keys);

    /// <summary>Every sprite name, atlas by atlas.</summary>
    public List<string> GetAllSprites()
    {
        var names = new List<string>();
        foreach (var atlas in atlases.Values)
            names.AddRange(atlas.spriteAtlas.Keys);
        return names;
    }

    /// <summary>The atlas at that position; null, with the error logged, when out of range.</summary>
    public AtlasData? GetAtlasAt(int index)
    {
        if (index < 0 || index >= atlases.Count)
        {
            _log.Error("#SpritesDB# No atlas at index " + index + " of " + atlases.Count + ".");
            return null;
        }
        return atlases.GetAt(index).Value;
    }

    public bool DeleteAtlas(int index)
    {
        if (index < 0 || index >= atlases.Count)
            return false;
        atlases.RemoveAt(index);
        return true;
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.None);

    /// <summary>Writes the catalogue to <see cref="PATH"/> under the project folder, replacing the file there.</summary>
    public void Save(string projectFolder)
    {
        ArgumentNullException.ThrowIfNull(projectFolder);
        var file = Path.Combine(projectFolder, PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (File.Exists(file))
            File.Delete(file);
        File.WriteAllText(file, ToJson());
    }

    /// <summary>Writes the catalogue to <see cref="PATH"/> under the current folder.</summary>
    public void Save() => Save(Directory.GetCurrentDirectory());
}
