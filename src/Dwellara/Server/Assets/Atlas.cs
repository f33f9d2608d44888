using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Server.Assets;

/// <summary>A sprite and its name in the game's <see cref="Atlas"/>; two entries are equal when their names are.</summary>
public sealed class SpriteData : IEquatable<SpriteData>
{
    public Sprite? sprite;
    public string name = "";

    public SpriteData()
    {
    }

    public SpriteData(string name, Sprite? sprite)
    {
        this.name = name ?? "";
        this.sprite = sprite;
    }

    public bool Equals(SpriteData? other) => other is not null && string.Equals(name, other.name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as SpriteData);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name ?? "");
}

/// <summary>The game's own sprite atlas: named sprites listed on a scene object.</summary>
public sealed class Atlas : Behaviour
{
    public List<SpriteData> spritesData = new();
    private readonly Dictionary<string, Sprite?> atlasDict = new(StringComparer.Ordinal);

    /// <summary>Builds the lookup from the list; the first entry of a name wins.</summary>
    public void SetUp()
    {
        atlasDict.Clear();
        foreach (var data in spritesData)
        {
            if (data is not null && !atlasDict.ContainsKey(data.name))
                atlasDict[data.name] = data.sprite;
        }
    }

    /// <summary>The sprite of that name, or null when absent.</summary>
    public Sprite? GetSprite(string name) =>
        name is not null && atlasDict.TryGetValue(name, out var sprite) ? sprite : null;

    /// <summary>Appends an entry unless one with the same name is listed.</summary>
    public void AddSprite(string name, Sprite? sprite)
    {
        var data = new SpriteData(name, sprite);
        if (!spritesData.Contains(data))
            spritesData.Add(data);
    }
}
