using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Assets;

/// <summary>
/// Procedural templates by resource name. A template is built once, on first request, outside every scene (never
/// awake, never updated); callers copy it with Instantiate. Names follow <see cref="AssetNames"/>.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly Dictionary<string, Action<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    internal TemplateRegistry(EngineLoop engine, ILog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>The names registered, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => _builders.Keys;

    public bool IsRegistered(string name) => name is not null && _builders.ContainsKey(name);

    /// <summary>
    /// Registers a builder: it gets the template's root (named after the name's last part) and fills it, making its
    /// children with <see cref="CreatePart"/>. Registering a name again replaces the builder and drops the built
    /// template.
    /// </summary>
    public void Register(string name, Action<GameObject> build)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
            throw new ArgumentException($"The template name \"{AssetNames.ForLog(name)}\" is refused: {refusal}.", nameof(name));
        ArgumentNullException.ThrowIfNull(build);
        Unload(name);
        _builders[name] = build;
    }

    /// <summary>The template, built on first request; null for a refused (logged) or unknown name, or a failed build.</summary>
    public GameObject? Provide(string name)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
        {
            Resources.LogRefusal(_log, name, refusal);
            return null;
        }
        if (_built.TryGetValue(name, out var built) && built.IsAlive())
            return built;
        if (!_builders.TryGetValue(name, out var build))
            return null;

        var root = new GameObject(_engine, LeafName(name), _engine.Scenes.DetachedScene, activate: false);
        try
        {
            build(root);
        }
        catch (Exception ex)
        {
            _log.Exception(ex, root);
            _log.Error($"#Assets# Template {name} could not be built.");
            EngineObject.Destroy(root);
            return null;
        }
        if (!root.IsAlive() || root.transform.parent is not null || !root.scene.IsDetached)
        {
            _log.Error($"#Assets# Template {name}'s builder moved or destroyed its root.");
            if (root.IsAlive() && root.scene.IsDetached && root.transform.parent is null)
                EngineObject.Destroy(root);
            return null;
        }
        _built[name] = root;
        return root;
    }

    /// <summary>Destroys the built template (copies stay); the next request builds it again.</summary>
    public bool Unload(string name)
    {
        if (name is null || !_built.Remove(name, out var built))
            return false;
        EngineObject.Destroy(built);
        return true;
    }

    /// <summary>Destroys every built template.</summary>
    public void UnloadAll()
    {
        foreach (var built in _built.Values)
            EngineObject.Destroy(built);
        _built.Clear();
    }

    /// <summary>A new child of parent outside every scene, for builders.</summary>
    public static GameObject CreatePart(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var engine = parent.gameObject.Engine;
        var part = new GameObject(engine, name, engine.Scenes.DetachedScene, activate: false);
        part.transform.SetParent(parent, worldPositionStays: false);
        return part;
    }

    internal static string LeafName(string name)
    {
        var slash = name.TrimEnd('/').LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..].TrimEnd('/');
    }
}
