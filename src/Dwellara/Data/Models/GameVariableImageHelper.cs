using System;
using System.Collections;
using System.IO;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Server;

namespace Dwellara.Data.Models;

/// <summary>
/// Gives image variables their picture: from the local copy when there is one, otherwise from the data bucket,
/// keeping a copy for later starts. Copies live in their own folder under a name checked to be a plain file name.
/// </summary>
public sealed class GameVariableImageHelper : Behaviour
{
    public const string CacheFolderName = "GameVariableImages";

    private CoreServerSettings? _serverSettings;
    private IApplication? _application;
    private IVariableImageSource? _source;
    private IVariableImageCodec? _codec;
    private ILog? _log;

    [Inject]
    public void Construct(CoreServerSettings serverSettings, IApplication application, IVariableImageSource source,
        IVariableImageCodec codec, ILog log)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _codec = codec ?? throw new ArgumentNullException(nameof(codec));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A routine: uses the local copy, or downloads the picture when there is none.</summary>
    public IEnumerator Download(GameVariableModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var path = LocalCopyPath(model);
        if (path is null)
            yield break;

        if (File.Exists(path) && TryLoadLocalCopy(model, path))
            yield break;

        var download = DownloadImage(model);
        while (download.MoveNext())
            yield return download.Current;
    }

    /// <summary>A routine: fetches the picture from the data bucket and stores it as the local copy.</summary>
    public IEnumerator DownloadImage(GameVariableModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var path = LocalCopyPath(model);
        if (path is null)
            yield break;

        using var request = Source.Get(Settings.S3URL + model.Value);
        while (!request.isDone)
            yield return null;

        if (!request.succeeded)
        {
            Log.Error("Unable to download image " + request.error);
            yield break;
        }

        var image = request.bytes is { } bytes ? Codec.Decode(bytes) : null;
        if (image is null)
        {
            Log.Error("Unable to download image " + model.Value + ": the reply is not a PNG or JPEG picture");
            yield break;
        }

        Store(path, Codec.EncodePng(image));
        model.SetFinalImage(image);
    }

    /// <summary>The copy's path in the cache folder, or null (logged) when the value names no plain file.</summary>
    public string? LocalCopyPath(GameVariableModel model)
    {
        var value = model.Value ?? "";
        var name = value[(value.LastIndexOfAny(new[] { '/', '\\' }) + 1)..];
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains(':'))
        {
            Log.Error("Unable to download image " + value + ": it does not name a file");
            return null;
        }

        return Path.Combine(Application.persistentDataPath, CacheFolderName, name);
    }

    private bool TryLoadLocalCopy(GameVariableModel model, string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Unable to read the image copy " + path + ": " + e.Message);
            return false;
        }

        var image = Codec.Decode(bytes);
        if (image is null)
        {
            // A damaged copy is fetched again rather than kept for ever.
            Log.Error("The image copy " + path + " is not a PNG or JPEG picture; downloading it again");
            return false;
        }

        model.SetFinalImage(image);
        return true;
    }

    private void Store(string path, byte[] png)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is still used this session; only the copy for later starts is missing.
            Log.Error("Unable to store the image copy " + path + ": " + e.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private CoreServerSettings Settings => _serverSettings ?? throw NotConstructed();
    private IApplication Application => _application ?? throw NotConstructed();
    private IVariableImageSource Source => _source ?? throw NotConstructed();
    private IVariableImageCodec Codec => _codec ?? throw NotConstructed();
    private ILog Log => _log ?? throw NotConstructed();

    private static InvalidOperationException NotConstructed() =>
        new("GameVariableImageHelper has no services yet: the scene injects them.");
}
