using System;
using System.Collections.Generic;

namespace Dwellara.Kernel.Json;

/// <summary>
/// The one JSON reader and writer: wire forms of the system's value types, fill-in-place and keyed merges.
/// Errors of parsing, conversion or filling reach the caller as exceptions.
/// </summary>
public interface IJsonSystem
{
    T? DeserializeObject<T>(string rawData);

    object? DeserializeObject(Type type, string rawData);

    /// <summary>
    /// Fills <paramref name="target"/>: members the text does not name keep their values, objects are filled in
    /// place, lists get the text's elements appended, dictionaries get the text's entries stored by key.
    /// </summary>
    void PopulateObject(string rawData, object target);

    /// <summary>
    /// Merges <paramref name="_deserialized"/> into <paramref name="_data"/>: an existing entry is filled in place
    /// with the incoming entry's non-null members; a new key stores the incoming object itself; nothing is removed.
    /// </summary>
    void PopulateDictionary<K, V>(IDictionary<K, V> _data, IDictionary<K, V> _deserialized)
        where K : notnull;

    /// <summary>Compact text: one line, no indentation, nulls written.</summary>
    string SerializeObject(object? data);

    /// <summary>The same text as <see cref="SerializeObject(object?)"/>, written to <paramref name="utf8"/> as UTF-8 (no byte-order mark).</summary>
    void SerializeObject(object? data, System.IO.Stream utf8)
    {
        var bytes = new System.Text.UTF8Encoding(false, true).GetBytes(SerializeObject(data));
        utf8.Write(bytes, 0, bytes.Length);
    }
}
