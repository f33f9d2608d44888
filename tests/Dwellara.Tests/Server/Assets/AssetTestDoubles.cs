/*
 * Supplies doubles and sample data for the asset tests. The three bundle sources all log the
 * requested URLs but differ in when a request completes: one runs a frame itself, one leaves
 * stepping the host to the test, and one never completes. ContentFolder provides the files that
 * the folder-based sources read, and its owner must dispose it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Kernel.Messaging;
using Dwellara.Server.Assets;
using Dwellara.Tests.Data;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Server.Assets;

/// <summary>A content folder of its own, removed on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The new GUID gives each instance its own directory, so tests running in parallel don't see
    /// each other's files.
    /// </summary>
    public ContentFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dwellara-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public ContentRoot Root => new(Path);

    /// <summary>
    /// Creates missing parent folders first, since a relative path may be nested, as in
    /// "bundles/props/ui/goldicon.json".
    /// </summary>
    public void Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Adds a file to the bundle folder content/bundles/bundle.</summary>
    public void WriteBundleFile(string bundle, string path, string text) => Write("bundles/" + bundle + "/" + path, text);

    /// <summary>
    /// A file still in use makes the delete throw IOException, which is swallowed so that cleanup
    /// can't fail a test; the folder then stays in the temp directory. Other exceptions still
    /// surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Passes requests to a folder source and runs one frame at once, so each is done when Request returns.</summary>
internal sealed class SteppingSource : IBundleSource
{
    private readonly HeadlessHost _host;
    private readonly FolderBundleSource _inner;

    public SteppingSource(HeadlessHost host, ContentRoot content)
    {
        _host = host;
        _inner = new FolderBundleSource(host.Engine, content);
    }

    public List<string> Urls { get; } = new();
    public List<BundleOperation> Operations { get; } = new();

    public BundleOperation Request(string url, string hash, uint crc)
    {
        Urls.Add(url);
        var operation = _inner.Request(url, hash, crc);
        // Must come after the inner request, because this frame is what completes it.
        _host.Step();
        Operations.Add(operation);
        return operation;
    }
}

/// <summary>A source whose requests never finish.</summary>
internal sealed class HangingSource : IBundleSource
{
    public List<string> Urls { get; } = new();

    public BundleOperation Request(string url, string hash, uint crc)
    {
        Urls.Add(url);
        // Nothing keeps a reference that could complete this operation, so the caller can only run
        // into its time limit.
        return new BundleOperation();
    }
}

/// <summary>Records every request and forwards it to a folder source.</summary>
internal sealed class RecordingSource : IBundleSource
{
    private readonly FolderBundleSource _inner;

    public RecordingSource(EngineLoop engine, ContentRoot content) => _inner = new FolderBundleSource(engine, content);

    public List<string> Urls { get; } = new();

    public BundleOperation Request(string url, string hash, uint crc)
    {
        Urls.Add(url);
        return _inner.Request(url, hash, crc);
    }
}

/// <summary>
/// Keeps the texts in the order they were set, so a test can check the whole sequence and not just
/// the last one.
/// </summary>
internal sealed class RecordingLabel : ISplashDownloadLabel
{
    public List<string> Texts { get; } = new();

    public void SetDownloadLabel(string text) => Texts.Add(text);
}

/// <summary>Binds objects under the given contracts.</summary>
internal sealed class ContractInstaller : IInstaller
{
    private readonly Action<IBinder> _bind;

    public ContractInstaller(Action<IBinder> bind) => _bind = bind;

    public void InstallBindings(IBinder binder) => _bind(binder);
}

internal static class AssetSamples
{
    public const string Hash1 = "0123456789abcdef0123456789abcdef";
    public const string Hash2 = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// The texture and the sprite get the same name, as the engine tells assets apart by it. Inside
    /// this class the simple name Sprite means this method, so the type is written with its full
    /// name.
    /// </summary>
    public static Sprite Sprite(string name)
    {
        var texture = new Texture2D(2, 2) { name = name };
        var sprite = Dwellara.Engine.Rendering.Sprite.Create(texture, new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>Game data holding the given bundle descriptions (crc "0": no check).</summary>
    public static GameStaticModel GameData(params (string Name, string Url, string Hash, int Priority)[] bundles)
    {
        var model = new ModelServices().Static();
        // Entries are set by name, so a repeated name replaces the earlier description instead of
        // throwing.
        foreach (var (name, url, hash, priority) in bundles)
            model.bundles[name] = new BundleModel(name, url, hash, "0") { priority = priority };
        return model;
    }

    public static MessageBus Bus() => new();
}
