using System;
using System.Collections.Generic;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>Reads the rows of a published sheet's list feed, with the feed's member names made readable.</summary>
internal sealed class SheetFeed
{
    private readonly ISheetFeedSource source;
    private readonly string baseAddress;

    public SheetFeed(ISheetFeedSource source, Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri)
            throw new ArgumentException("The sheet service address must be absolute.", nameof(baseAddress));
        this.source = source;
        this.baseAddress = baseAddress.AbsoluteUri.TrimEnd('/');
    }

    // The id is one path segment: whatever a sheet cell holds cannot steer the request elsewhere.
    public string AddressOf(string spreadsheetId, int sheetNumber) =>
        baseAddress + "/feeds/list/" + Uri.EscapeDataString(spreadsheetId ?? "") + "/" +
        sheetNumber.ToString(CultureInfo.InvariantCulture) + "/public/values?alt=json";

    /// <summary>
    /// The feed's rows in order. Every "$" in a member name reads as "_" (and "ç" too when asked), so a
    /// column is "gsx_" + header and a cell's text is under "_t"; cell texts themselves are kept as written.
    /// </summary>
    public IReadOnlyList<SheetRow> ReadRows(string spreadsheetId, int sheetNumber, bool cedillaAsUnderscore)
    {
        var address = AddressOf(spreadsheetId, sheetNumber);
        string text;
        try
        {
            text = source.GetFeedText(address);
        }
        catch (Exception e) when (e is not SheetFeedException)
        {
            throw new SheetFeedException(address, "could not be fetched: " + e.Message, e);
        }

        JToken root;
        try
        {
            using var reader = RulesJson.CreateReader(text ?? "");
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            throw new SheetFeedException(address, "is not JSON: " + e.Message, e);
        }

        root = Rename(root, cedillaAsUnderscore);
        if (root is not JObject document || document["feed"] is not JObject feed)
            throw new SheetFeedException(address, "is not a list feed (no \"feed\" object).");

        var rows = new List<SheetRow>();
        switch (feed["entry"])
        {
            case null:
            case { Type: JTokenType.Null }:
                break; // a sheet without rows
            case JArray entries:
                foreach (var entry in entries)
                {
                    if (entry is not JObject row)
                        throw new SheetFeedException(address, $"row {rows.Count + 2} is not an object.");
                    rows.Add(new SheetRow(address, rows.Count + 2, row));
                }
                break;
            default:
                throw new SheetFeedException(address, "\"entry\" is not a list of rows.");
        }
        return rows;
    }

    private static JToken Rename(JToken token, bool cedilla)
    {
        switch (token)
        {
            case JObject obj:
                var renamed = new JObject();
                foreach (var property in obj.Properties())
                {
                    var name = property.Name.Replace('$', '_');
                    if (cedilla)
                        name = name.Replace('ç', '_');
                    renamed[name] = Rename(property.Value, cedilla);
                }
                return renamed;
            case JArray array:
                var items = new JArray();
                foreach (var item in array)
                    items.Add(Rename(item, cedilla));
                return items;
            default:
                return token;
        }
    }
}
