namespace Dwellara.Server.Assets;

/// <summary>Resources by name, wherever they live (bundles, atlases, built-in resources).</summary>
public interface IAssetProvider
{
    /// <summary>The resource as T, or null when nothing knows the name.</summary>
    T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class;

    /// <summary>True when some provider released something for that name.</summary>
    bool UnloadResource(string name);
}
