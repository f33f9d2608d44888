/*
 * Converts the rows of a sheet into JSON records whose member types are chosen by prefixes in the
 * column headers. ParseSheetToObject passes each row to ReadRecord, which strips the prefix, has
 * Convert build the value and picks the record's key on the way. A "calc-" cell names another
 * sheet, which is read through ParseSheetToObject again and nested in the record.
 * ParseSheetToString builds on the same records but replaces non-finite numbers with null before
 * writing text. Unreadable cells mostly become null or NaN, whereas a malformed "calc-" cell
 * throws.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>Reads one published sheet into records keyed by a column, converting cells by their header's prefix.</summary>
public sealed class GenericParser
{
    private const string IntPrefix = "int-";
    private const string BoolPrefix = "bool-";
    private const string DatePrefix = "date-";
    private const string FloatPrefix = "float-";
    /// <summary>
    /// The hyphen is part of each prefix, so a header such as "listint-costs" does not match this
    /// one.
    /// </summary>
    private const string ListPrefix = "list-";
    private const string ListFloatPrefix = "listfloat-";
    private const string MatrixFloatPrefix = "matrixfloat-";
    private const string ListIntPrefix = "listint-";
    private const string CalcPrefix = "calc-";
    private const string KeyPrefix = "key-";

    // Tried in this order.
    private static readonly string[] Prefixes =
    {
        IntPrefix, BoolPrefix, DatePrefix, FloatPrefix, ListPrefix, ListFloatPrefix, MatrixFloatPrefix,
        ListIntPrefix, CalcPrefix, KeyPrefix,
    };

    /// <summary>
    /// Cells are lower-cased before the lookup, so entries here must be lower case. Text outside
    /// the set, blank included, reads as false.
    /// </summary>
    private static readonly HashSet<string> TrueTexts = new(StringComparer.Ordinal) { "true", "verdadero", "si", "sí" };

    private readonly SheetFeed feed;
    private readonly TimeZoneInfo localZone;

    /// <param name="localZone">The zone "date-" cells are written in; the machine's own when null.</param>
    public GenericParser(ISheetFeedSource source, Uri serviceAddress, TimeZoneInfo? localZone = null)
    {
        feed = new SheetFeed(source, serviceAddress);
        this.localZone = localZone ?? TimeZoneInfo.Local;
    }

    /// <summary>The sheet's records by key; a later row with the same key replaces the earlier one.</summary>
    /// <exception cref="SheetFeedException">The sheet could not be fetched or is not a list feed.</exception>
    public Dictionary<string, JObject> ParseSheetToObject(string spreadsheetID, int sheetNumber)
    {
        // Rows in which no key is found share the empty key, so only the last of them remains.
        var records = new Dictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var row in feed.ReadRows(spreadsheetID, sheetNumber, cedillaAsUnderscore: true))
        {
            var (key, record) = ReadRecord(row);
            records[key] = record;
        }
        return records;
    }

    /// <summary>The records as one compact JSON object whose members are the record keys.</summary>
    public string ParseSheetToString(string spreadsheetID, int sheetNumber)
    {
        var root = new JObject();
        foreach (var (key, record) in ParseSheetToObject(spreadsheetID, sheetNumber))
            root[key] = record;
        // Only the text form is cleaned: callers of ParseSheetToObject still get NaN for numbers
        // that could not be read.
        return WithoutNonFiniteNumbers(root).ToString(Formatting.None);
    }

    /// <summary>
    /// The key is the cell of a "key-" column, wherever it stands in the row; failing that, the
    /// first non-empty cell of an unprefixed or "date-" column. Column order therefore matters in
    /// sheets without a "key-" column.
    /// </summary>
    private (string Key, JObject Record) ReadRecord(SheetRow row)
    {
        var record = new JObject();
        var key = "";
        foreach (var (name, cell) in row.Members)
        {
            // The feed's own members, whose names lack "gsx", are not columns and are skipped, as
            // are columns marked "ignorefield".
            if (!name.Contains("gsx", StringComparison.Ordinal) || name.Contains("ignorefield", StringComparison.Ordinal))
                continue;

            // For "gsx_int-level" the header is "int-level", the prefix "int-" and the member
            // "level". Two columns that reduce to the same member name overwrite each other, the
            // later one winning.
            var header = name.StartsWith("gsx_", StringComparison.Ordinal) ? name.Substring(4) : name;
            var prefix = Prefixes.FirstOrDefault(p => header.StartsWith(p, StringComparison.Ordinal));
            var member = name.Replace("gsx_", "", StringComparison.Ordinal);
            if (prefix is not null)
                member = member.Replace(prefix, "", StringComparison.Ordinal);

            var value = Convert(prefix, cell, row, header);
            if (value is not null)
                record[member] = value;

            // The key is the raw cell text, not the converted value, so a record keyed by a
            // "date-" column carries the date as written rather than its Unix seconds.
            if (prefix == KeyPrefix)
                key = cell;
            else if (key.Length == 0 && (prefix is null || prefix == DatePrefix) && cell.Length > 0)
                key = cell;
        }
        return (key, record);
    }

    // Null means the member is left out.
    private JToken? Convert(string? prefix, string cell, SheetRow row, string header) => prefix switch
    {
        IntPrefix => long.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? new JValue(n)
            : JValue.CreateNull(),
        BoolPrefix => new JValue(TrueTexts.Contains(cell.ToLowerInvariant())),
        DatePrefix => ReadDate(cell) is { } seconds ? new JValue(seconds) : JValue.CreateNull(),
        FloatPrefix => new JValue(ReadNumber(cell)),
        ListPrefix => cell.Length == 0 ? null : new JArray(cell.Split(',').Select(p => p.Trim())),
        ListFloatPrefix or ListIntPrefix => ReadNumbers(cell),
        MatrixFloatPrefix => cell.Length == 0
            ? new JArray()
            : new JArray(cell.Split("],[").Select(p => ReadNumbers(p.Replace("[", "").Replace("]", "")))),
        CalcPrefix => ReadOtherSheet(cell, row, header),
        _ => new JValue(cell),
    };

    /// <summary>
    /// NaN marks an unreadable number, which keeps list positions intact: "1,x,3" becomes [1, NaN,
    /// 3].
    /// </summary>
    private static double ReadNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : double.NaN;

    /// <summary>
    /// Serves "listint-" as well, so those items are doubles too. For a matrix it gets one row at a
    /// time: "[1,2],[3,4]" arrives here as "1,2" and then "3,4".
    /// </summary>
    private static JArray ReadNumbers(string cell) =>
        cell.Length == 0 ? new JArray() : new JArray(cell.Split(',').Select(p => ReadNumber(p)));

    // DD/MM/YYYY hh:mm:ss in the local zone, as whole Unix seconds.
    private long? ReadDate(string cell)
    {
        // The length test must come first, because the fixed positions below would otherwise run
        // past the end of a short cell. Only white space may follow the seconds.
        if (cell.Length < 19
            || !TryDigits(cell, 0, 2, out var day) || cell[2] != '/'
            || !TryDigits(cell, 3, 2, out var month) || cell[5] != '/'
            || !TryDigits(cell, 6, 4, out var year)
            || !TryDigits(cell, 11, 2, out var hour) || cell[13] != ':'
            || !TryDigits(cell, 14, 2, out var minute) || cell[16] != ':'
            || !TryDigits(cell, 17, 2, out var second)
            || cell.Substring(19).Trim().Length > 0)
            return null;

        // Year and month are tested before DaysInMonth is reached, since that call throws when
        // either is out of range.
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
            return null;

        // The kind must stay Unspecified: DateTimeOffset rejects a Local or Utc time whose offset
        // differs from that kind's own.
        var local = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        try
        {
            // GetUtcOffset never throws, also for a time skipped or repeated by a clock change.
            return new DateTimeOffset(local, localZone.GetUtcOffset(local)).ToUnixTimeSeconds();
        }
        catch (ArgumentOutOfRangeException)
        {
            return null; // the first or last hours of the calendar, shifted out of it by the zone
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign or a space inside a date field fails the
    /// parse.
    /// </summary>
    private static bool TryDigits(string text, int start, int length, out int value) =>
        int.TryParse(text.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// A blank cell gives null. Otherwise the cell holds an id and a sheet number, as in "abc,3",
    /// and the result is that sheet's records by key. Its own "calc-" columns are followed in the
    /// same way.
    /// </summary>
    private JToken ReadOtherSheet(string cell, SheetRow row, string header)
    {
        if (cell.Trim().Length == 0)
            return JValue.CreateNull();

        var fields = cell.Split(',');
        if (fields.Length != 2 || fields[0].Trim().Length == 0
            || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sheet))
            throw row.Error(header, $"\"{cell}\" is not a spreadsheet id and a sheet number separated by \",\".");

        var records = new JObject();
        foreach (var (key, record) in ParseSheetToObject(fields[0].Trim(), sheet))
            records[key] = record;
        return records;
    }

    // JSON has no NaN or infinity: the text shows null for them.
    private static JToken WithoutNonFiniteNumbers(JToken token)
    {
        // Descends through objects and arrays so that numbers inside lists, matrices and nested
        // sheets are covered too. Containers are rebuilt, which leaves the records passed in
        // unchanged.
        switch (token)
        {
            case JValue { Type: JTokenType.Float } value when value.Value is double d && !double.IsFinite(d):
                return JValue.CreateNull();
            case JObject obj:
                var copy = new JObject();
                foreach (var property in obj.Properties())
                    copy[property.Name] = WithoutNonFiniteNumbers(property.Value);
                return copy;
            case JArray array:
                return new JArray(array.Select(WithoutNonFiniteNumbers));
            default:
                return token;
        }
    }
}
