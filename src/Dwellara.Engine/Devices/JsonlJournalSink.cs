/*
 * Turns journal entries into JSON lines and appends them to one file per service. Write builds the
 * line through ToJson, asks PathOf for the file, then appends under a lock that covers the files
 * of all services. ToJson writes the fixed fields and hands the arguments to WriteMap and
 * WriteValue, which call each other for nested maps. No file stays open between entries.
 */
using System;
using System.Collections;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The desktop journal: appends each entry as one JSON line to <c>&lt;root&gt;/&lt;folder&gt;/&lt;service&gt;.jsonl</c>,
/// e.g. <c>analytics/gameanalytics.jsonl</c> in the data folder.
/// </summary>
/// <remarks>
/// A line: <c>{"seq":4,"time":"2025-01-02T03:04:05.0000000Z","service":"gameanalytics","kind":"call","operation":"design","args":{"eventName":"A:B"}}</c>.
/// </remarks>
public sealed class JsonlJournalSink : IDeviceJournalSink
{
    /// <summary>
    /// This encoder leaves non-ASCII letters and characters such as '&lt;' readable, yet still
    /// escapes quotes, backslashes and control characters, so a line break inside a value cannot
    /// split an entry over two lines.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _root;
    private readonly IWallClock? _clock;
    private readonly object _gate = new();

    /// <param name="root">The data folder.</param>
    /// <param name="clock">Stamps each line with UTC time; without it lines carry no time.</param>
    public JsonlJournalSink(string root, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        // Made absolute once, so a later change of the current directory does not move the
        // journal.
        _root = Path.GetFullPath(root);
        _clock = clock;
    }

    /// <summary>The file of one service.</summary>
    public string PathOf(DeviceService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        // DeviceService allows no dots or separators in either part, so the path stays below the
        // root.
        return Path.Combine(_root, service.Folder, service.Name + ".jsonl");
    }

    public void Write(DeviceJournalEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string line = ToJson(entry, _clock?.UtcNow) + "\n";
        string path = PathOf(entry.Service);
        lock (_gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Append creates a missing file and otherwise starts at its end; other programs may
            // read while the line is written.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            byte[] bytes = Encoding.UTF8.GetBytes(line);
            stream.Write(bytes, 0, bytes.Length);
        }
    }

    /// <summary>The JSON line of an entry, without the line break.</summary>
    public static string ToJson(DeviceJournalEntry entry, DateTime? utcTime = null)
    {
        ArgumentNullException.ThrowIfNull(entry);
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed, and thereby flushed, before the
        // buffer is read below.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("seq", entry.Sequence);
            if (utcTime is { } time)
            {
                // SpecifyKind only relabels the value and converts nothing, so callers must pass
                // UTC; the label makes "O" end in Z.
                json.WriteString("time", DateTime.SpecifyKind(time, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            }
            json.WriteString("service", entry.Service.Name);
            json.WriteString("kind", entry.Kind == DeviceEntryKind.Call ? "call" : "callback");
            json.WriteString("operation", entry.Operation);
            json.WritePropertyName("args");
            WriteMap(json, entry.Arguments);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteMap(Utf8JsonWriter json, DeviceArgs args)
    {
        json.WriteStartObject();
        foreach (DeviceArg arg in args)
        {
            json.WritePropertyName(arg.Name);
            WriteValue(json, arg.Value);
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Case order matters: a string is itself enumerable and would become an array of characters if
    /// the list case came first.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            // The writer throws on NaN and infinity, so those fall through to the text case:
            // double.NaN becomes "NaN" in quotes.
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case float or double:
                // JSON has no NaN or infinity.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case DeviceArgs map:
                WriteMap(json, map);
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (object? element in list)
                {
                    WriteValue(json, element);
                }
                json.WriteEndArray();
                break;
            default:
                // Types without a case end up as quoted text: a short 7 gives "7", an enum value
                // its name.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
