/*
 * Tests where SaveSettings takes its password and salt from: the settings folder, environment
 * variables laid over it, or a configuration built in memory. It also pins what happens when they
 * are missing or malformed, and that neither the error message nor ToString gives the values away.
 * Load and From only fill in the two texts; the salt's form is checked when GetSaltBytes turns it
 * into bytes.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Save;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Dwellara.Tests.Data.Save;

/// <summary>
/// Environment variables belong to the whole process, so this collection does not run in parallel
/// with others; otherwise a test elsewhere could load the settings while the password is
/// overridden.
/// </summary>
[CollectionDefinition(nameof(SaveSettingsEnvironment), DisableParallelization = true)]
public sealed class SaveSettingsEnvironment
{
}

[Collection(nameof(SaveSettingsEnvironment))]
public sealed class SaveSettingsTests
{
    [Fact]
    public void Load_ShippedSettings_GiveAPasswordAndANineByteSalt()
    {
        var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);

        Assert.Equal(20, settings.Password.Length);
        Assert.All(settings.Password, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal(9, settings.GetSaltBytes().Length);
    }

    [Fact]
    public void Load_EnvironmentVariables_OverrideTheFile()
    {
        // Read before the variable is set, to show below that overriding the password leaves the
        // salt as the file gives it.
        var shipped = SaveSettings.Load(RepositoryPaths.SettingsFolder);
        // The double underscore stands for the colon in .NET configuration keys, so after the
        // prefix this names Save:Password.
        Environment.SetEnvironmentVariable("DWELLARA_Save__Password", "OverriddenPassword42");
        try
        {
            var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);

            Assert.Equal("OverriddenPassword42", settings.Password);
            Assert.Equal(shipped.Salt, settings.Salt);
        }
        finally
        {
            // Setting null removes the variable. It stands in finally so that a failed assert
            // cannot leave the override to later tests.
            Environment.SetEnvironmentVariable("DWELLARA_Save__Password", null);
        }
    }

    [Fact]
    public void Load_FolderWithoutTheFile_KeepsTheEmptyDefaults_WhichNoEncoderAccepts()
    {
        using var folder = new TempFolder();

        var settings = SaveSettings.Load(folder.Path);

        Assert.Equal(new SaveSettings(), settings);
        // The salt passed here has the full nine bytes, so the refusal is about the default
        // password alone.
        Assert.Throws<ArgumentException>(() => new AESDataEncoder(settings.Password, new byte[9]));
        Assert.Throws<InvalidOperationException>(() => settings.GetSaltBytes());
    }

    [Fact]
    public void From_Configuration_ReadsTheSaveSection()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Save:Password"] = "abc",
            ["Save:Salt"] = "000102030405060708",
        }).Build();

        var settings = SaveSettings.From(configuration);

        Assert.Equal("abc", settings.Password);
        // Every two hex digits make one byte, so the 18 digits give the nine bytes 0 to 8.
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, settings.GetSaltBytes());
    }

    /// <summary>
    /// After the empty text come 16 digits, 20 digits, and two texts of the right length 18 that
    /// hold a "g" or a space, so checking the length alone would not do.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5ff7ecb266021aef")]
    [InlineData("5ff7ecb266021aef8700")]
    [InlineData("5ff7ecb266021aef8g")]
    [InlineData("5ff7ecb2 66021aef8")]
    public void GetSaltBytes_NotEighteenHexDigits_ThrowsWithoutShowingTheValue(string salt)
    {
        var settings = new SaveSettings { Salt = salt };

        var thrown = Assert.Throws<InvalidOperationException>(() => settings.GetSaltBytes());

        // The whole message is compared, so no part of the rejected salt can slip into it.
        Assert.Equal("The setting Save:Salt must be 18 hex digits.", thrown.Message);
    }

    [Fact]
    public void ToString_NeverShowsThePasswordOrTheSalt()
    {
        var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);

        var text = settings.ToString();

        Assert.DoesNotContain(settings.Password, text, StringComparison.Ordinal);
        // Case is ignored because hex digits mean the same in either case, so a salt printed in
        // capitals would give it away just as well.
        Assert.DoesNotContain(settings.Salt, text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("SaveSettings { Password = (set), Salt = (set) }", text);
    }
}
