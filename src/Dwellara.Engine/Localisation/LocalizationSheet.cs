using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Localisation;

/// <summary>One sheet: a header "key, language codes…", then one row per key with its text in each language.</summary>
public sealed class LocalizationSheet
{
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);

    private LocalizationSheet(string name, string[] languages)
    {
        Name = name;
        Languages = languages;
    }

    public string Name { get; }

    /// <summary>The language codes of the columns, in column order.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>Keys that appeared more than once (the first row is kept).</summary>
    public IReadOnlyList<string> DuplicateKeys => _duplicates;

    private readonly List<string> _duplicates = new();

    public int Count => _rows.Count;

    public IEnumerable<string> Keys => _rows.Keys;

    /// <summary>Reads a sheet from CSV text.</summary>
    /// <exception cref="FormatException">The text is not valid CSV or has no header.</exception>
    public static LocalizationSheet Parse(string name, string csv)
    {
        ArgumentNullException.ThrowIfNull(name);
        var rows = CsvTable.Parse(csv);
        if (rows.Count == 0)
            throw new FormatException("The sheet has no header row.");
        var header = rows[0];
        var languages = new string[Math.Max(0, header.Length - 1)];
        for (var c = 1; c < header.Length; c++)
            languages[c - 1] = header[c].Trim();
        var sheet = new LocalizationSheet(name, languages);
        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var key = row[0].Trim();
            if (key.Length == 0)
                continue;
            var texts = new string[languages.Length];
            for (var c = 0; c < texts.Length; c++)
                texts[c] = c + 1 < row.Length ? row[c + 1] : string.Empty;
            if (!sheet._rows.TryAdd(key, texts))
                sheet._duplicates.Add(key);
        }
        return sheet;
    }

    /// <summary>The text of key in column column; false when the key is absent.</summary>
    internal bool TryGet(string key, int column, out string text)
    {
        text = string.Empty;
        if (!_rows.TryGetValue(key, out var texts))
            return false;
        if ((uint)column < (uint)texts.Length)
            text = texts[column];
        return true;
    }

    /// <summary>The column of a language code, or −1.</summary>
    internal int ColumnOf(string language)
    {
        for (var c = 0; c < Languages.Count; c++)
        {
            if (string.Equals(Languages[c], language, StringComparison.OrdinalIgnoreCase))
                return c;
        }
        return -1;
    }
}
