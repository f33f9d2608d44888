/*
 * Turns CSV text into string arrays in one pass over the characters. Parse keeps the state of that
 * pass: the field being built, the row being filled, and whether the position is inside quotes.
 * EndRow copies a finished row into the result and empties the list for the next. Rows are not
 * padded to equal length, so LocalizationSheet.Parse fills in missing cells itself.
 */
using System;
using System.Collections.Generic;
using System.Text;

namespace Dwellara.Engine.Localisation;

/// <summary>
/// Reads comma-separated text: fields may be quoted, a quoted field may hold commas, line breaks and doubled quotes;
/// lines end in LF or CRLF; a leading byte-order mark is skipped.
/// </summary>
public static class CsvTable
{
    /// <summary>The rows in order; a blank line gives no row.</summary>
    /// <exception cref="FormatException">A quote is left open, or text follows a closing quote.</exception>
    public static List<string[]> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<string[]>();
        var row = new List<string>();
        var field = new StringBuilder();
        var i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var line = 1;
        var quoted = false;
        var fieldWasQuoted = false;
        var quoteLine = 0;

        while (i < text.Length)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // A doubled quote stands for one: "a""b" reads as a"b. Stepping over both
                    // keeps the second from closing the field.
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        field.Append('"');
                        i += 2;
                        continue;
                    }
                    quoted = false;
                    i++;
                    if (i < text.Length && text[i] is not (',' or '\r' or '\n'))
                        throw new FormatException($"Line {line}: text after a closing quote.");
                    continue;
                }
                // Counts LF only, so a CRLF inside quotes advances the line number used in error
                // messages once.
                if (c == '\n')
                    line++;
                field.Append(c);
                i++;
                continue;
            }

            switch (c)
            {
                // Only a quote at the start of a field opens quoting; in 5"x it falls to the
                // default case and stays text.
                case '"' when field.Length == 0 && !fieldWasQuoted:
                    quoted = true;
                    fieldWasQuoted = true;
                    quoteLine = line;
                    i++;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    fieldWasQuoted = false;
                    i++;
                    break;
                case '\r' or '\n':
                    row.Add(field.ToString());
                    field.Clear();
                    fieldWasQuoted = false;
                    EndRow(rows, row);
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    line++;
                    break;
                default:
                    field.Append(c);
                    i++;
                    break;
            }
        }
        if (quoted)
            throw new FormatException($"Line {quoteLine}: a quoted field is never closed.");
        // Ends a last line that has no line break. If the text stops right after a comma, the row
        // already holds a field, so the empty last one is added too.
        if (field.Length > 0 || fieldWasQuoted || row.Count > 0)
        {
            row.Add(field.ToString());
            EndRow(rows, row);
        }
        return rows;
    }

    private static void EndRow(List<string[]> rows, List<string> row)
    {
        // A line holding just a comma gives two empty fields, so that row is kept.
        if (!(row.Count == 1 && row[0].Length == 0))
            rows.Add(row.ToArray());
        row.Clear();
    }
}
