using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The desktop's scripted outcomes: standins.json in the data folder, one object per service name, read into the
/// same option records tests build in code. The debug overlay changes them with <see cref="Set{T}"/> and
/// <see cref="Save"/>. Durations live there too, so a tester can speed the desktop up, e.g.
/// <c>{ "admediation": { "RewardedSeconds": 3, "InterstitialClosableAfterSeconds": 1 }, "consent": { "Outcome": "Required" } }</c>.
/// A base file (content/settings/standins.json, its services under <see cref="BaseSection"/>) can stand under it: a
/// service's values come from the data folder's file where it names them, else from the base.
/// </summary>
public sealed class StandInOptions
{
    public const string FileName = "standins.json";

    /// <summary>The base file's object that holds the services, so that the settings folder can read it too.</summary>
    public const string BaseSection = "StandIns";

    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly object _gate = new();
    private readonly JsonObject _root;
    private readonly JsonObject _base;
    private readonly ILog? _log;

    private StandInOptions(string? filePath, JsonObject root, ILog? log, JsonObject? baseRoot = null)
    {
        FilePath = filePath;
        _root = root;
        _base = baseRoot ?? new JsonObject();
        _log = log;
    }

    /// <summary>Where <see cref="Save"/> writes; null for options made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Options held only in memory, as tests use them.</summary>
    public static StandInOptions InMemory() => new(null, new JsonObject(), null);

    /// <summary>
    /// Reads standins.json from the data folder. A missing file gives empty options; an unreadable one is logged,
    /// kept aside as standins.json.bad and read as empty.
    /// </summary>
    /// <param name="baseFile">The base under the data folder's file; a missing one is no base, an unreadable one is
    /// logged and ignored (it is the program's own, never moved aside).</param>
    public static StandInOptions Load(string dataFolder, ILog? log = null, string? baseFile = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        JsonObject? baseRoot = baseFile is null ? null : ReadBase(baseFile, log);
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new StandInOptions(path, new JsonObject(), log, baseRoot);
        }
        try
        {
            return new StandInOptions(path, ReadObject(path), log, baseRoot);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"#Devices# {FileName} is unreadable and is read as empty: {ex.Message}");
            TryKeepAside(path, log);
            return new StandInOptions(path, new JsonObject(), log, baseRoot);
        }
    }

    private static JsonObject? ReadBase(string baseFile, ILog? log)
    {
        if (!File.Exists(baseFile))
        {
            return null;
        }
        try
        {
            if (ReadObject(baseFile)[BaseSection] is JsonObject services)
            {
                return services;
            }
            throw new JsonException($"It has no \"{BaseSection}\" object.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"#Devices# The base stand-in options {baseFile} are unreadable and are not used: {ex.Message}");
            return null;
        }
    }

    private static JsonObject ReadObject(string path)
    {
        JsonNode? node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        return node as JsonObject ?? throw new JsonException("The top level is not an object.");
    }

    /// <summary>The base's values with the file's over them, object by object.</summary>
    private static JsonNode? Merge(JsonNode? under, JsonNode? over)
    {
        if (under is not JsonObject baseObject || over is not JsonObject overObject)
        {
            return (over ?? under)?.DeepClone();
        }
        var merged = (JsonObject)baseObject.DeepClone();
        foreach (var (key, value) in overObject)
        {
            merged[key] = Merge(merged[key], value);
        }
        return merged;
    }

    /// <summary>The service's options, or <paramref name="fallback"/> when none are given or they do not fit.</summary>
    public T Get<T>(string service, T fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        lock (_gate)
        {
            _root.TryGetPropertyValue(service, out JsonNode? own);
            _base.TryGetPropertyValue(service, out JsonNode? under);
            JsonNode? node = Merge(under, own);
            if (node is null)
            {
                return fallback;
            }
            try
            {
                return node.Deserialize<T>(SerializerOptions) ?? fallback;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                _log?.Warning($"#Devices# {FileName}: the options of \"{service}\" do not fit and are ignored: {ex.Message}");
                return fallback;
            }
        }
    }

    public void Set<T>(string service, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        lock (_gate)
        {
            _root[service] = JsonSerializer.SerializeToNode(value, SerializerOptions);
        }
    }

    /// <summary>Writes the file atomically (a temporary file, then a rename).</summary>
    /// <exception cref="InvalidOperationException">The options were made in memory.</exception>
    public void Save()
    {
        if (FilePath is null)
        {
            throw new InvalidOperationException("These stand-in options live in memory only.");
        }
        string text;
        lock (_gate)
        {
            text = _root.ToJsonString(SerializerOptions);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string temp = FilePath + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, FilePath, overwrite: true);
    }

    private static void TryKeepAside(string path, ILog? log)
    {
        try
        {
            File.Copy(path, path + ".bad", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"#Devices# {FileName} could not be kept aside: {ex.Message}");
        }
    }
}
