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
/// </summary>
public sealed class StandInOptions
{
    public const string FileName = "standins.json";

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
    private readonly ILog? _log;

    private StandInOptions(string? filePath, JsonObject root, ILog? log)
    {
        FilePath = filePath;
        _root = root;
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
    public static StandInOptions Load(string dataFolder, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new StandInOptions(path, new JsonObject(), log);
        }
        try
        {
            JsonNode? node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (node is JsonObject root)
            {
                return new StandInOptions(path, root, log);
            }
            throw new JsonException("The top level is not an object.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"#Devices# {FileName} is unreadable and is read as empty: {ex.Message}");
            TryKeepAside(path, log);
            return new StandInOptions(path, new JsonObject(), log);
        }
    }

    /// <summary>The service's options, or <paramref name="fallback"/> when none are given or they do not fit.</summary>
    public T Get<T>(string service, T fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        lock (_gate)
        {
            if (!_root.TryGetPropertyValue(service, out JsonNode? node) || node is null)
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
