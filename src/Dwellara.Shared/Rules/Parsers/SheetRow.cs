using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>One row of a list feed: its columns ("gsx_" + header) in the row's order.</summary>
internal sealed class SheetRow
{
    private const string ColumnPrefix = "gsx_";

    private readonly JObject row;

    public SheetRow(string address, int number, JObject row)
    {
        Address = address;
        Number = number;
        this.row = row;
    }

    public string Address { get; }

    /// <summary>The row's number in the sheet, the header being row 1.</summary>
    public int Number { get; }

    /// <summary>Every member of the row with its cell text, in the row's order.</summary>
    public IEnumerable<(string Name, string Cell)> Members =>
        row.Properties().Select(p => (p.Name, CellText(p.Value)));

    public bool HasColumn(string header) => row.ContainsKey(ColumnPrefix + header);

    /// <summary>The cell under the header, or null when the sheet has no such column.</summary>
    public string? Cell(string header) =>
        row.TryGetValue(ColumnPrefix + header, out var value) ? CellText(value) : null;

    public SheetFeedException Error(string header, string problem) =>
        new(Address, $"row {Number}, column \"{header}\": {problem}");

    private static string CellText(JToken value)
    {
        if (value is not JObject cell || cell["_t"] is not JValue text || text.Value is null)
            return "";
        return text.Type == JTokenType.String
            ? (string)text.Value
            : Convert.ToString(text.Value, CultureInfo.InvariantCulture) ?? "";
    }
}
