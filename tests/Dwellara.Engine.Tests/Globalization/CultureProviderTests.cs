/*
 * Checks the provider that gives the engine its cultures, language name and language code, whether
 * fixed by name, fixed to en-US or taken from the running process. It also checks that the runtime
 * has real culture data, since names and formats would be wrong without it.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Xunit;

namespace Dwellara.Engine.Tests.Globalization;

public sealed class CultureProviderTests
{
    [Theory]
    [InlineData("en-US", "English", "en")]
    [InlineData("pt-BR", "Portuguese", "pt")]
    [InlineData("ja-JP", "Japanese", "ja")]
    [InlineData("zh-TW", "Chinese (Traditional)", "zh")]
    [InlineData("de", "German", "de")]
    public void Named_GivesTheNeutralParentsEnglishNameAndLanguageCode(string name, string language, string code)
    {
        // A regional name keeps its full culture but loses the region in the language: pt-BR gives
        // Portuguese and pt. For zh-TW the script stays in the name, while the code is plain zh.
        CultureProvider provider = CultureProvider.Named(name);

        Assert.Equal(name, provider.CurrentCulture.Name);
        Assert.Equal(name, provider.CurrentUICulture.Name);
        Assert.Equal(language, provider.SystemLanguage);
        Assert.Equal(code, provider.DeviceLanguageCode);
    }

    [Theory]
    [InlineData("xx-ZZ")]
    [InlineData("not a culture")]
    public void Named_UnknownCulture_IsRefusedClearly(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => CultureProvider.Named(name));
        // Only the start is compared, as ArgumentException may add the parameter name to its
        // message.
        Assert.StartsWith($"Unknown culture \"{name}\".", error.Message);
    }

    [Fact]
    public void EnUs_IsFixed_AndFullGlobalisationIsAvailable()
    {
        Assert.Equal("en-US", CultureProvider.EnUs.CurrentCulture.Name);
        Assert.Equal("1,234.50", 1234.5.ToString("N2", CultureProvider.EnUs.CurrentCulture));
        // With .NET's invariant globalization mode on, the checks from here on would fail: ¤ is
        // the invariant culture's currency sign, so finding it would mean that the Japanese data
        // is missing.
        Assert.NotEmpty(CultureInfo.GetCultures(CultureTypes.SpecificCultures));
        Assert.Equal("ja-JP", CultureInfo.CreateSpecificCulture("ja").Name);
        string yen = 1234m.ToString("C", CultureInfo.GetCultureInfo("ja-JP"));
        Assert.Contains("1,234", yen);
        Assert.DoesNotContain("¤", yen);
    }

    [Fact]
    public void Machine_FollowsTheProcessCultures()
    {
        CultureProvider machine = CultureProvider.Machine();

        Assert.Equal(CultureInfo.CurrentCulture.Name, machine.CurrentCulture.Name);
        Assert.Equal(CultureInfo.CurrentUICulture.Name, machine.CurrentUICulture.Name);
        // Read-only, so no caller can change the formats for the others that share it.
        Assert.True(machine.CurrentCulture.IsReadOnly);
    }
}
