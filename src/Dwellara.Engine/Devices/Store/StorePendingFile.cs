using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Devices.Store;

/// <summary>
/// Where a stand-in store keeps its paid, undelivered purchases between runs, as a phone's store does: one JSON file
/// in the data folder, rewritten atomically (a temporary file, then a rename) after every change.
/// </summary>
public sealed class StorePendingFile
{
    public const string FileName = "store-pending.json";

    private readonly ILog _log;

    public StorePendingFile(string dataPath, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        FilePath = Path.Combine(dataPath, FileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string FilePath { get; }

    /// <summary>
    /// The purchases left by an earlier run, in the order they were bought; none when there is no file. A file that
    /// cannot be read is kept aside (".bad") and reads as none.
    /// </summary>
    public IReadOnlyList<Entry> Load()
    {
        if (!File.Exists(FilePath))
            return Array.Empty<Entry>();
        try
        {
            var entries = new List<Entry>();
            JsonArray pending = JsonNode.Parse(File.ReadAllText(FilePath))?["pending"]?.AsArray()
                ?? throw new JsonException("no \"pending\" list");
            foreach (JsonNode? item in pending)
            {
                string productId = Text(item, "productId");
                string transactionId = Text(item, "transactionId");
                string receipt = Text(item, "receipt");
                StoreProductType type = Enum.TryParse(Text(item, "type"), out StoreProductType parsed) ? parsed : StoreProductType.Consumable;
                entries.Add(new Entry(productId, type, transactionId, receipt));
            }
            return entries;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"#Store# {FileName} cannot be read ({ex.Message}); its purchases are kept aside in {FileName}.bad");
            KeepAside();
            return Array.Empty<Entry>();
        }
    }

    /// <summary>Writes the list; a failure is logged and the purchases stay in memory for this run.</summary>
    public void Save(IEnumerable<StorePurchase> pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        var list = new JsonArray();
        foreach (StorePurchase purchase in pending)
        {
            list.Add(new JsonObject
            {
                ["productId"] = purchase.Product.Id,
                ["type"] = purchase.Product.Type.ToString(),
                ["transactionId"] = purchase.TransactionId,
                ["receipt"] = purchase.Receipt,
            });
        }
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(temp, new JsonObject { ["pending"] = list }.ToJsonString());
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"#Store# {FileName} could not be written: {ex.Message}");
        }
    }

    private static string Text(JsonNode? item, string name) =>
        item?[name]?.GetValue<string>() is { Length: > 0 } value ? value : throw new JsonException($"an entry has no \"{name}\"");

    private void KeepAside()
    {
        try
        {
            File.Move(FilePath, FilePath + ".bad", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"#Store# {FileName} could not be kept aside: {ex.Message}");
        }
    }

    /// <summary>One undelivered purchase as written.</summary>
    public sealed record Entry(string ProductId, StoreProductType Type, string TransactionId, string Receipt);
}
