/*
 * Answers a sprite name from one atlas and passes names the atlas lacks down the provider chain,
 * as it does every unload request, since no uses are counted here.
 */
using System;

namespace Dwellara.Server.Assets;

/// <summary>Sprites from the game's <see cref="Atlas"/> component.</summary>
public sealed class FromAtlasProvider : AssetProvider
{
    private readonly Atlas atlas;

    public FromAtlasProvider(Atlas atlas, AssetProvider? nextProvider = null)
        : base(nextProvider)
    {
        this.atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
    }

    public override T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class
    {
        var sprite = atlas.GetSprite(name);
        // A sprite that is found but is not a T gives null without asking the next provider.
        return sprite is null ? Next<T>(name, closeBundle, cleanType) : sprite as T;
    }

    public override bool UnloadResource(string name) => NextUnload(name);

    public override void Dispose()
    {
    }
}
