/*
 * Stands in for a live feed source in the parser tests. A test registers texts with Serve or
 * ServeFile, hands the object to a parser, and can then read Requested to see the addresses asked
 * for, in order.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Rules.Parsers;

namespace Dwellara.Shared.Tests.Rules.Parsers;

/// <summary>Serves recorded feed texts by address and remembers what was asked; nothing leaves the machine.</summary>
internal sealed class RecordedSheetFeeds : ISheetFeedSource
{
    public static readonly Uri Service = new("https://sheets.example.test");

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = new();

    /// <summary>
    /// AbsoluteUri ends in a slash, which is trimmed to avoid a double one. The id goes in
    /// unescaped, so ids with reserved characters will not match an address the parser has escaped.
    /// </summary>
    public static string AddressOf(string spreadsheetId, int sheet) =>
        $"{Service.AbsoluteUri.TrimEnd('/')}/feeds/list/{spreadsheetId}/{sheet}/public/values?alt=json";

    public static string Recording(string file) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Rules", "Parsers", "Feeds", file));

    public RecordedSheetFeeds Serve(string spreadsheetId, int sheet, string text)
    {
        // Serving the same sheet again replaces its text.
        texts[AddressOf(spreadsheetId, sheet)] = text;
        return this;
    }

    public RecordedSheetFeeds ServeFile(string spreadsheetId, int sheet, string file) =>
        Serve(spreadsheetId, sheet, Recording(file));

    public string GetFeedText(string address)
    {
        // Logged before the lookup, so failed requests appear too.
        Requested.Add(address);
        return texts.TryGetValue(address, out var text)
            ? text
            : throw new InvalidOperationException("No recording for " + address);
    }
}
