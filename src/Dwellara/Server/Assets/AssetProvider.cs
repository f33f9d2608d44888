using System;

namespace Dwellara.Server.Assets;

/// <summary>One link of the provider chain: it answers a request or passes it to the next provider.</summary>
public abstract class AssetProvider : IAssetProvider, IDisposable
{
    protected AssetProvider? nextProvider;

    protected AssetProvider(AssetProvider? nextProvider = null) => this.nextProvider = nextProvider;

    public AssetProvider? NextProvider
    {
        get => nextProvider;
        set => nextProvider = value;
    }

    public abstract void Dispose();

    public abstract T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class;

    public abstract bool UnloadResource(string name);

    /// <summary>The next provider's answer, or null at the end of the chain.</summary>
    protected T? Next<T>(string name, bool closeBundle, CleanType cleanType) where T : class =>
        nextProvider?.ProvideResourceByName<T>(name, closeBundle, cleanType);

    protected bool NextUnload(string name) => nextProvider is not null && nextProvider.UnloadResource(name);
}
