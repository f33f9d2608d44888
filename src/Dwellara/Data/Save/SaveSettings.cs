using System;
using System.Globalization;
using System.IO;
using System.Text;
using Dwellara.Shared.Settings;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Data.Save;

/// <summary>Settings of the save library, section "Save" of content/settings/save.json, overridable by DWELLARA_Save__*.</summary>
/// <remarks>Both values must stay those every existing save file was written with. They are never logged.</remarks>
public sealed record SaveSettings
{
    public const string SectionName = "Save";
    public const string FileName = "save.json";
    public const string EnvironmentPrefix = SettingsConfiguration.EnvironmentPrefix;

    /// <summary>Password of the local file's AES encoding.</summary>
    public string Password { get; init; } = "";

    /// <summary>The 9-byte salt of the key derivation, as 18 hex digits.</summary>
    public string Salt { get; init; } = "";

    /// <exception cref="InvalidOperationException">The salt is not 18 hex digits.</exception>
    public byte[] GetSaltBytes()
    {
        var hexLength = AESDataEncoder.SaltLength * 2;
        if (Salt.Length != hexLength || !IsHex(Salt))
            throw new InvalidOperationException($"The setting {SectionName}:{nameof(Salt)} must be {hexLength} hex digits.");
        return Convert.FromHexString(Salt);
    }

    /// <summary>Reads the "Save" section; absent keys keep their defaults.</summary>
    public static SaveSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<SaveSettings>() ?? new SaveSettings();
    }

    /// <summary>Reads the settings folder the way the game does, then takes the "Save" section.</summary>
    public static SaveSettings Load(string settingsFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFolder);
        return From(SettingsConfiguration.Build(settingsFolder));
    }

    // Keeps the secrets out of ToString, and so out of any log line that prints the record.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(Password)} = {(Password.Length == 0 ? "(unset)" : "(set)")}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(Salt)} = {(Salt.Length == 0 ? "(unset)" : "(set)")}");
        return true;
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }
}
