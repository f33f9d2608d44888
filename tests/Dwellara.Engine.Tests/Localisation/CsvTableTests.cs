/*
 * Checks how CSV text becomes rows of fields, joining each parsed row with a pipe so that one
 * string shows both the field texts and their number.
 */
using System;
using System.Linq;
using Dwellara.Engine.Localisation;
using Xunit;

namespace Dwellara.Engine.Tests.Localisation;

public class CsvTableTests
{
    /// <summary>
    /// A quote has meaning only where it opens a field, so the quotes inside the plain field stay
    /// as text. A trailing comma gives one more empty field, and a leading byte order mark must not
    /// become part of the first key.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "a|b|c")]
    [InlineData("\"a,b\",c", "a,b|c")]
    [InlineData("\"say \"\"hi\"\"\",x", "say \"hi\"|x")]
    [InlineData("\"two\nlines\",x", "two\nlines|x")]
    [InlineData("\"two\r\nlines\",x", "two\r\nlines|x")]
    [InlineData("a,,c", "a||c")]
    [InlineData("a,b,", "a|b|")]
    [InlineData("a,\"\"", "a|")]
    [InlineData("plain \"quote\" inside,x", "plain \"quote\" inside|x")]
    [InlineData("\uFEFFkey,EN", "key|EN")]
    public void Parse_OneRow_SplitsFieldsAsWritten(string text, string expected)
    {
        var rows = CsvTable.Parse(text);

        Assert.Equal(expected, string.Join("|", Assert.Single(rows)));
    }

    [Fact]
    public void Parse_LineEndingsAndBlankLines_GiveOneRowPerRecord()
    {
        var rows = CsvTable.Parse("k,EN\r\n\r\nA,\"x\ny\"\nB,z\n");

        Assert.Equal(new[] { "k|EN", "A|x\ny", "B|z" }, rows.Select(r => string.Join("|", r)));
    }

    [Theory]
    [InlineData("a,\"open", "Line 1")]
    [InlineData("k\nb,\"x\"y", "Line 2")]
    public void Parse_BrokenQuotes_AreAFormatErrorWithTheLine(string text, string where)
    {
        var ex = Assert.Throws<FormatException>(() => CsvTable.Parse(text));

        Assert.StartsWith(where, ex.Message);
    }
}
