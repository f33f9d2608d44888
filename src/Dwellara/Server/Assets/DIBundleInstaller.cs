using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Assets;

/// <summary>
/// Binds <see cref="IAssetProvider"/> to one eager <see cref="AssetManager"/>, with the engine's resources and a
/// bundle source (the one given, else the folders of content/bundles when there is a content root).
/// </summary>
public sealed class DIBundleInstaller : IInstaller
{
    private readonly EngineLoop _engine;
    private readonly IBundleSource? _source;

    public DIBundleInstaller(EngineLoop engine, IBundleSource? source = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _source = source;
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var library = AssetLibrary.For(_engine);
        binder.Instance(library);
        var source = _source ?? (library.Content is { } content ? new FolderBundleSource(_engine, content) : null);
        if (source is not null)
            binder.Instance<IBundleSource>(source);
        binder.Single<AssetManager>().As<IAssetProvider>().AsSelf().NonLazy();
    }
}
