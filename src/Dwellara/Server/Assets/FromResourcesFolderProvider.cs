using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;

namespace Dwellara.Server.Assets;

/// <summary>
/// Built-in resources by path (no extension). A component type is also found on the template of that name, the way
/// a component of a built-in scene object is loaded.
/// </summary>
public sealed class FromResourcesFolderProvider : AssetProvider
{
    private readonly AssetLibrary _library;

    public FromResourcesFolderProvider(AssetLibrary library, AssetProvider? nextProvider = null)
        : base(nextProvider)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
    }

    public override T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class
    {
        var resource = Load<T>(name);
        return resource ?? Next<T>(name, closeBundle, cleanType);
    }

    public override bool UnloadResource(string name) => NextUnload(name);

    public override void Dispose()
    {
    }

    private T? Load<T>(string name) where T : class
    {
        if (name is null)
            return null;
        var resource = _library.Load<T>(name);
        if (resource is null && typeof(Component).IsAssignableFrom(typeof(T)) && _library.Templates.IsRegistered(name))
            resource = _library.Templates.Provide(name)?.GetComponent<T>();
        return resource;
    }
}
