/*
 * Turns two sheets of one workbook into a GachaDefinition. ParseExcelToDefinition reads the
 * category sheet first, grouping its rows into prize entries by category name, then the prizes
 * sheet, where each row becomes one chest filed under its roulettename. ReadChest collects the
 * numbered prize columns of such a row, and the small readers below it turn cell text into
 * numbers. Category names used by chests are not checked against the category sheet. A malformed
 * number throws through row.Error, so no partial definition is returned.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Shared.Rules.Gacha;

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>Reads a gacha workbook (a prizes sheet and a categories sheet) into a gacha definition.</summary>
public sealed class GachaParser
{
    /// <summary>
    /// Exact, case-sensitive cell text that ends a chest's prize lines; prize columns numbered
    /// after it are not read.
    /// </summary>
    private const string EndOfLines = "empty";

    private readonly SheetFeed feed;

    public GachaParser(ISheetFeedSource source, Uri serviceAddress)
    {
        feed = new SheetFeed(source, serviceAddress);
    }

    /// <summary>The workbook's gacha definition as JSON text with "categories" and "gachas".</summary>
    /// <exception cref="SheetFeedException">A sheet could not be fetched, or a cell does not hold what its column needs.</exception>
    public string ParseExcelToJsonString(string spreadsheetID, int prizesSheetID = 1, int categorySheetID = 2) =>
        ParseExcelToDefinition(spreadsheetID, prizesSheetID, categorySheetID).ToJson();

    /// <summary>The workbook with its sheets in the default places; <paramref name="firstPage"/> selects nothing.</summary>
    public string ParseExcelGachasStd(string spreadsheetID, int firstPage) => ParseExcelToJsonString(spreadsheetID);

    public GachaDefinition ParseExcelToDefinition(string spreadsheetID, int prizesSheetID = 1, int categorySheetID = 2)
    {
        var definition = new GachaDefinition();

        foreach (var row in feed.ReadRows(spreadsheetID, categorySheetID, cedillaAsUnderscore: false))
        {
            // Rows of one category need not be adjacent: the first creates the list and later ones
            // append in sheet order.
            var name = row.Cell("category") ?? "";
            if (!definition.Categories.TryGetValue(name, out var entries))
                definition.Categories[name] = entries = new List<PrizeCategory>();
            entries.Add(new PrizeCategory { type = row.Cell("type") ?? "", json = row.Cell("json") ?? "" });
        }

        foreach (var row in feed.ReadRows(spreadsheetID, prizesSheetID, cedillaAsUnderscore: false))
        {
            var gacha = row.Cell("roulettename") ?? "";
            if (!definition.Gachas.TryGetValue(gacha, out var chests))
                definition.Gachas[gacha] = chests = new List<GachaChestDefinition>();
            chests.Add(ReadChest(row));
        }

        return definition;
    }

    private static GachaChestDefinition ReadChest(SheetRow row)
    {
        var chest = new GachaChestDefinition
        {
            Id = row.Cell("name") ?? "",
            Weight = Integer(row, "weight"),
            ForceTotal = Integer(row, "forcetotal"),
            ForceTotalColumns = IntegerList(row, "forcetotalcolumns"),
        };

        // Prize columns count up from 1 without gaps: with prize1, prize2 and prize4 present,
        // reading stops at the missing prize3. A blank prize cell is not an end, since Cell gives
        // null only for an absent column, so it adds a line with an empty category.
        for (var n = 1; ; n++)
        {
            var index = n.ToString(CultureInfo.InvariantCulture);
            var category = row.Cell("prize" + index);
            if (category is null || category == EndOfLines)
                break;

            chest.Prizes.Add(new GachaPrizeLineDefinition
            {
                Category = category,
                Qty = Integer(row, "qty" + index),
                ForceQty = row.Cell("forceqty" + index) ?? "",
                Probability = Probability(row, "probability" + index),
                Highlight = row.Cell("hightlight" + index) == "Yes",
            });
        }
        return chest;
    }

    // A blank cell reads 0; anything else must be an integer.
    private static int Integer(SheetRow row, string header) => Integer(row, header, row.Cell(header) ?? "");

    private static int Integer(SheetRow row, string header, string text)
    {
        if (text.Trim().Length == 0)
            return 0;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw row.Error(header, $"\"{text}\" is not an integer.");
        return value;
    }

    private static List<int> IntegerList(SheetRow row, string header)
    {
        var list = new List<int>();
        foreach (var item in (row.Cell(header) ?? "").Split(','))
        {
            // Blank items are dropped, so "3,,5" gives [3, 5] and a blank cell gives an empty
            // list; other text that is not an integer throws.
            if (item.Trim().Length > 0)
                list.Add(Integer(row, header, item));
        }
        return list;
    }

    // Without the column, or with its cell left blank, every draw of the line happens.
    private static double Probability(SheetRow row, string header)
    {
        var text = row.Cell(header);
        if (text is null || text.Trim().Length == 0)
            return 1;
        // The invariant culture wants a point as decimal separator: "0.5" is read, while "0,5"
        // throws. The value is not held to the range 0 to 1.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw row.Error(header, $"\"{text}\" is not a number.");
        return value;
    }
}
