using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Assets;

/// <summary>
/// An engine's resources: data objects registered by name, procedural templates, and built-in files under the
/// content root. Nothing outside the registry and the content root is ever read.
/// </summary>
public sealed class AssetLibrary
{
    /// <summary>Extensions tried, in order, after the bare name for built-in text.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = new[] { ".txt", ".json", ".csv", ".xml", ".bytes" };

    private static readonly ConditionalWeakTable<EngineLoop, AssetLibrary> s_byEngine = new();

    private readonly ILog _log;
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> _texts = new(StringComparer.Ordinal);
    private ContentRoot? _content;
    private bool _contentLocated;

    private AssetLibrary(EngineLoop engine)
    {
        Engine = engine;
        _log = engine.Log;
        Templates = new TemplateRegistry(engine, engine.Log);
        Sprites = new SpriteLibrary(engine.Log);
    }

    public static AssetLibrary For(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_byEngine.GetValue(engine, static e => new AssetLibrary(e));
    }

    public static AssetLibrary Current => For(EngineLoop.Current);

    public EngineLoop Engine { get; }

    public TemplateRegistry Templates { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>The content root: the one set, else the first "content" folder above the program (null when none).</summary>
    public ContentRoot? Content
    {
        get
        {
            if (!_contentLocated)
            {
                _contentLocated = true;
                _content ??= ContentRoot.TryLocate();
            }
            return _content;
        }
        set
        {
            _content = value;
            _contentLocated = true;
            _texts.Clear();
        }
    }

    /// <summary>Registers a shared data object under a resource name (replacing one registered before).</summary>
    public void RegisterData(string name, object data)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
            throw new ArgumentException($"The resource name \"{AssetNames.ForLog(name)}\" is refused: {refusal}.", nameof(name));
        _data[name] = data ?? throw new ArgumentNullException(nameof(data));
    }

    public bool UnregisterData(string name) => name is not null && _data.Remove(name);

    /// <summary>
    /// The resource of that name and type: a registered data object, a template (for GameObject), a sprite (registered
    /// or generated, so every name resolves), or built-in text from the content root (for TextAsset, trying the bare
    /// name and then <see cref="TextExtensions"/>). Null when absent; a refused name is logged.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var refusal = AssetNames.Refusal(path);
        if (refusal is not null)
        {
            Resources.LogRefusal(_log, path, refusal);
            return null;
        }
        if (_data.TryGetValue(path, out var data) && data is T registered)
            return registered;
        if (typeof(T).IsAssignableFrom(typeof(GameObject)) && Templates.IsRegistered(path))
            return Templates.Provide(path) as T;
        if (typeof(T) == typeof(Sprite))
            return Sprites.Get(path) as T;
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
            return LoadText(path) as T;
        return null;
    }

    private TextAsset? LoadText(string path)
    {
        if (_texts.TryGetValue(path, out var cached))
            return cached;
        var root = Content;
        if (root is null)
            return null;
        var full = root.Resolve(path);
        if (full is null)
        {
            Resources.LogRefusal(_log, path, "it leads outside the content root");
            return null;
        }
        var file = File.Exists(full) ? full : null;
        for (var i = 0; file is null && i < TextExtensions.Count; i++)
        {
            if (File.Exists(full + TextExtensions[i]))
                file = full + TextExtensions[i];
        }
        if (file is null)
            return null;
        try
        {
            var asset = new TextAsset(TemplateRegistry.LeafName(path), File.ReadAllBytes(file));
            _texts[path] = asset;
            return asset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"#Assets# Resource {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
