/*
 * Looks a sprite name up in a fixed list of engine atlases and asks the next provider only when
 * none of them contains it. Unload requests go straight to the next provider.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;

namespace Dwellara.Server.Assets;

/// <summary>Sprites from the engine's sprite-atlas objects, searched in list order.</summary>
public sealed class FromSpriteAtlasSystemProvider : AssetProvider
{
    private readonly List<SpriteAtlas> atlases;

    public FromSpriteAtlasSystemProvider(IEnumerable<SpriteAtlas?> atlases, AssetProvider? nextProvider = null)
        : base(nextProvider)
    {
        ArgumentNullException.ThrowIfNull(atlases);
        // Copied into an own list without the null entries, so the search needs no null check and
        // later changes to the caller's collection have no effect.
        this.atlases = new List<SpriteAtlas>();
        foreach (var atlas in atlases)
        {
            if (atlas is not null)
                this.atlases.Add(atlas);
        }
    }

    public IReadOnlyList<SpriteAtlas> Atlases => atlases;

    public override T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class
    {
        // The first atlas containing the name decides: if its sprite is not a T the result is
        // null, and neither later atlases nor the next provider are tried.
        foreach (var atlas in atlases)
        {
            // Contains first: GetSprite alone would answer every name with a generated icon.
            if (atlas.Contains(name))
                return atlas.GetSprite(name) as T;
        }
        return Next<T>(name, closeBundle, cleanType);
    }

    public override bool UnloadResource(string name) => NextUnload(name);

    public override void Dispose()
    {
    }
}
