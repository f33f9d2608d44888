/*
 * Checks the key table and the two conversions in RaylibKeys, from raylib keys to engine keys and
 * from codepoints to UTF-16 text. The table test guards completeness as keys are added to the
 * engine enum.
 */
using System;
using System.Linq;
using Dwellara.Engine.Input;
using Raylib_cs;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests;

public sealed class RaylibKeysTests
{
    [Fact]
    public void Table_CoversEveryEngineKeyOnce_ExceptReturnWhichBothEnterKeysGive()
    {
        // None stands for no key, and ToEngine returns it for keys without a match, such as
        // CapsLock.
        var engineKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        var mapped = RaylibKeys.Table.Select(p => p.Engine).ToArray();

        Assert.Empty(engineKeys.Except(mapped));
        Assert.Equal(new[] { KeyCode.Return }, mapped.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key));
        // A raylib key listed twice would make its engine key ambiguous.
        Assert.Equal(RaylibKeys.Table.Length, RaylibKeys.Table.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.One, KeyCode.Alpha1)]
    [InlineData(KeyboardKey.Two, KeyCode.Alpha2)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void ToEngine_GivesTheEngineKey(KeyboardKey key, KeyCode expected) => Assert.Equal(expected, RaylibKeys.ToEngine(key));

    [Theory]
    [InlineData('a', "a")]
    [InlineData(0xE9, "é")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0x08, "")]
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    public void ToChars_GivesTheTypedText_AndNothingForControls(int codepoint, string expected)
    {
        // Two chars suffice because codepoints above 0xFFFF, such as 0x1F600, take a surrogate
        // pair.
        Span<char> chars = stackalloc char[2];
        var count = RaylibKeys.ToChars(codepoint, chars);
        // A count of zero gives the empty text expected for controls, the lone surrogate 0xD800
        // and 0x110000, one past Unicode's end.
        Assert.Equal(expected, new string(chars[..count]));
    }
}
