using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Assets;

/// <summary>
/// Sprites by name: a registered sprite, else a generated icon made once per name (see <see cref="GeneratedIcon"/>),
/// so every acceptable name resolves. A generated sprite's texture starts filled with the icon's colour; the backend
/// draws its shape and initials from <see cref="IconOf"/>, once.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly ILog _log;
    private readonly Dictionary<string, Sprite> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _generated = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Sprite, GeneratedIcon> _icons = new();

    internal SpriteLibrary(ILog log) => _log = log;

    /// <summary>The names registered, in no particular order.</summary>
    public IReadOnlyCollection<string> RegisteredNames => _registered.Keys;

    public void Register(string name, Sprite sprite)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
            throw new ArgumentException($"The sprite name \"{AssetNames.ForLog(name)}\" is refused: {refusal}.", nameof(name));
        _registered[name] = sprite ?? throw new ArgumentNullException(nameof(sprite));
    }

    public bool IsRegistered(string name) => name is not null && _registered.ContainsKey(name);

    /// <summary>The registered sprite or the name's generated icon; null only for a refused name (logged).</summary>
    public Sprite? Get(string name)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
        {
            Resources.LogRefusal(_log, name, refusal);
            return null;
        }
        if (_registered.TryGetValue(name, out var sprite) || _generated.TryGetValue(name, out sprite))
            return sprite;
        var icon = GeneratedIcon.For(name);
        var texture = new Texture2D(GeneratedIcon.Size, GeneratedIcon.Size) { name = name };
        texture.Fill(icon.Color);
        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0f, 0f, GeneratedIcon.Size, GeneratedIcon.Size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        _generated[name] = sprite;
        _icons.AddOrUpdate(sprite, icon);
        return sprite;
    }

    /// <summary>
    /// The generated icon of a name no sprite is registered under, for backends that look images up by name (the UI
    /// toolkit's sprites); false for a registered or refused name.
    /// </summary>
    public bool TryGetIcon(string name, out GeneratedIcon? icon)
    {
        icon = null;
        if (IsRegistered(name))
            return false;
        var sprite = Get(name);
        return sprite is not null && _icons.TryGetValue(sprite, out icon);
    }

    /// <summary>What a generated sprite shows; false for registered and foreign sprites.</summary>
    public bool IconOf(Sprite sprite, out GeneratedIcon? icon)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return _icons.TryGetValue(sprite, out icon);
    }
}

/// <summary>The current engine's sprites (see <see cref="SpriteLibrary"/>).</summary>
public static class Sprites
{
    public static Sprite? Get(string name) => AssetLibrary.Current.Sprites.Get(name);

    public static void Register(string name, Sprite sprite) => AssetLibrary.Current.Sprites.Register(name, sprite);
}

/// <summary>A named set of sprites; a name it lacks resolves through the engine's <see cref="SpriteLibrary"/>.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly SpriteLibrary _fallback;

    public SpriteAtlas(string name, SpriteLibrary fallback)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        _fallback = fallback ?? throw new ArgumentNullException(nameof(fallback));
    }

    public string name { get; }

    public int spriteCount => _sprites.Count;

    public void Add(string spriteName, Sprite sprite) =>
        _sprites[spriteName ?? throw new ArgumentNullException(nameof(spriteName))] = sprite ?? throw new ArgumentNullException(nameof(sprite));

    public bool Contains(string spriteName) => spriteName is not null && _sprites.ContainsKey(spriteName);

    /// <summary>The atlas's sprite of that name, else the library's (registered or generated).</summary>
    public Sprite? GetSprite(string spriteName) =>
        spriteName is not null && _sprites.TryGetValue(spriteName, out var sprite) ? sprite : _fallback.Get(spriteName!);

    /// <summary>Copies the atlas's own sprites into sprites; returns how many.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var i = 0;
        foreach (var sprite in _sprites.Values)
        {
            if (i == sprites.Length)
                break;
            sprites[i++] = sprite;
        }
        return i;
    }
}
