/*
 * Builds the provider chain in its constructor and then forwards requests to the head of it, so
 * the order of links is decided once, here. Lookups and unloads both enter at the bundle provider;
 * each link answers or hands the request to its NextProvider. The direct sprite lookup bypasses
 * that path and goes straight to the atlas provider. Disposing clears the head, after which
 * lookups through the chain give null and unloads give false.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Rendering;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.Assets;

/// <summary>
/// The game's one asset service: a chain of bundles, then the sprite-atlas objects, then the game's atlas component,
/// then the built-in resources; the first provider that has the name answers.
/// </summary>
public class AssetManager : IAssetProvider, IDisposable
{
    public const string AtlasResourceName = "SpriteAtlas";
    public const string AtlasMissing = "#AssetManager# Atlas is not created!";

    private readonly IMessageBus bus;
    private IGameStaticModel? staticModel;
    /// <summary>
    /// Head of the chain, the same object as bundleProvider; null after Dispose, which is what
    /// turns later requests into null or false.
    /// </summary>
    private AssetProvider? nextProvider;
    private FromResourcesFolderProvider? resourcesProvider;
    private FromBundleProvider? bundleProvider;
    /// <summary>
    /// Stays null when the constructor finds no atlas resource; the direct sprite lookup depends on
    /// that check.
    /// </summary>
    private readonly FromAtlasProvider? atlasProvider;
    private readonly FromSpriteAtlasSystemProvider newSystemAtlasProvider;
    private readonly ILog _log;

    public AssetManager(
        IMessageBus bus, IGameStaticModel staticModel, CustomAtlasSettings atlasSettings, IPreferences preferences,
        AssetLibrary library, ILog log, AssetSettings? settings = null, IBundleSource? bundleSource = null)
    {
        this.bus = bus ?? throw new ArgumentNullException(nameof(bus));
        ArgumentNullException.ThrowIfNull(staticModel);
        ArgumentNullException.ThrowIfNull(atlasSettings);
        ArgumentNullException.ThrowIfNull(preferences);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        settings ??= new AssetSettings();

        resourcesProvider = new FromResourcesFolderProvider(library);
        // Asked of the resources provider directly because the chain is not linked yet.
        var atlas = resourcesProvider.ProvideResourceByName<Atlas>(AtlasResourceName, false, CleanType.MANUAL);
        bundleProvider = new FromBundleProvider(
            bus, staticModel, new BundlePreferences(preferences), bundleSource, log, settings.OpenBundleTimeoutSeconds);
        // Needs bundleProvider to be set already, since CreateAtlases requests the bundle atlases
        // through it. The chain behind the bundle provider is linked only afterwards.
        newSystemAtlasProvider = new FromSpriteAtlasSystemProvider(CreateAtlases(atlasSettings.Atlases));
        bundleProvider.NextProvider = newSystemAtlasProvider;
        if (atlas is not null)
        {
            // Fills the name lookup from the sprite list; until it runs, GetSprite finds nothing.
            atlas.SetUp();
            atlasProvider = new FromAtlasProvider(atlas, resourcesProvider);
            newSystemAtlasProvider.NextProvider = atlasProvider;
        }
        else
        {
            // Without an atlas the chain skips that link and still ends at the resources, so the
            // service keeps working after logging the error.
            newSystemAtlasProvider.NextProvider = resourcesProvider;
            log.Error(AtlasMissing);
        }
        this.staticModel = staticModel;
        nextProvider = bundleProvider;
    }

    /// <summary>The bundle provider at the head of the chain (null once disposed).</summary>
    public FromBundleProvider? BundleProvider => bundleProvider;

    public virtual T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class =>
        nextProvider?.ProvideResourceByName<T>(name, closeBundle, cleanType);

    public virtual bool UnloadResource(string name) => nextProvider is not null && nextProvider.UnloadResource(name);

    /// <summary>
    /// A second call does nothing more, because the provider fields are null by then.
    /// </summary>
    public virtual void Dispose()
    {
        resourcesProvider?.Dispose();
        bundleProvider?.Dispose();
        nextProvider = null;
        resourcesProvider = null;
        bundleProvider = null;
        staticModel = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>A sprite from the game's atlas component alone, skipping the bundles.</summary>
    public virtual Sprite? ProvideSpriteFromAtlasByName(string name)
    {
        if (atlasProvider is null)
        {
            _log.Error(AtlasMissing);
            return null;
        }
        return atlasProvider.ProvideResourceByName<Sprite>(name, false, CleanType.MANUAL);
    }

    // The bundle atlases are only opened (and kept open); the list searched holds the build atlases.
    private List<SpriteAtlas?> CreateAtlases(CustomAtlasSettings.Settings settings)
    {
        // Copies the build atlases into a new list, keeping their search order; a null array
        // counts as empty.
        var list = new List<SpriteAtlas?>(settings.BuildAtlases ?? Array.Empty<SpriteAtlas>());
        // The returned atlases are dropped on purpose: the request is made to open the bundle.
        // MANUAL keeps that use from ending on a scene exit.
        foreach (var name in settings.BundleAtlasesNames ?? Array.Empty<string>())
            bundleProvider!.ProvideResourceByName<SpriteAtlas>(name, false, CleanType.MANUAL);
        return list;
    }
}
