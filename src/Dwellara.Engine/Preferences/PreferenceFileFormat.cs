/*
 * Converts a PreferenceTable to the bytes of the preference file and back. Write tags each value
 * with its type, so Read can restore an int and a float as different kinds even when the numbers
 * are equal. Read is all or nothing: one entry that does not fit rejects the whole input with
 * InvalidDataException, which FilePreferences handles by moving the file aside.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Dwellara.Engine.Preferences;

/// <summary>
/// The preference file: one JSON object, each key mapping to {"int": n}, {"float": x} or {"string": "..."}.
/// Floats are written in their shortest round-trip form; NaN and the infinities as text.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// Both directions share these names. Changing one makes files already on disk unreadable.
    /// </summary>
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string StringName = "string";

    public static byte[] Write(PreferenceTable table)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it into the buffer; reading the
        // buffer earlier could miss the end of the JSON.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorting makes the output depend only on the values, not on the order in which they
            // were set.
            foreach (var (key, value) in table.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntName, value.Int);
                        break;
                    // JSON has no number for NaN or infinity and WriteNumber throws on them, so
                    // this guarded case must come before the plain Float case, which writes text
                    // such as "NaN".
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber(FloatName, value.Float);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString(FloatName, value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(StringName, value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a preference file.</exception>
    public static PreferenceTable Read(byte[] bytes)
    {
        var table = new PreferenceTable();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            // Rethrown as the type that FilePreferences catches; a raw JsonException would escape
            // its constructor.
            throw new InvalidDataException($"not valid JSON: {ex.Message}", ex);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the file is not a JSON object");
            }
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                // If a key appears twice, the later entry replaces the earlier one.
                table.Set(entry.Name, ReadValue(entry));
            }
        }
        return table;
    }

    private static PreferenceValue ReadValue(JsonProperty entry)
    {
        JsonElement holder = entry.Value;
        if (holder.ValueKind == JsonValueKind.Object)
        {
            JsonProperty[] parts = holder.EnumerateObject().ToArray();
            // An empty holder, or one with two types, is ambiguous and falls through to the
            // exception.
            if (parts.Length == 1)
            {
                JsonElement value = parts[0].Value;
                switch (parts[0].Name)
                {
                    // A number that is no 32-bit integer, such as 3000000000 or 1.5, fails this
                    // guard and is rejected rather than rounded.
                    case IntName when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                        return PreferenceValue.Of(i);
                    // A number too large for a float, such as 1e39, can parse as infinity. The
                    // finite check refuses it, so infinities come in only as text.
                    case FloatName when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f)
                                        && float.IsFinite(f):
                        return PreferenceValue.Of(f);
                    case FloatName when value.ValueKind == JsonValueKind.String
                                        && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                        return PreferenceValue.Of(special);
                    case StringName when value.ValueKind == JsonValueKind.String:
                        return PreferenceValue.Of(value.GetString()!);
                }
            }
        }
        throw new InvalidDataException($"the entry \"{entry.Name}\" holds no int, float or string value");
    }
}
