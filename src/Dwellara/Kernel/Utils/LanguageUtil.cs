using System;
using System.Text;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>The device language and its localisation language code.</summary>
public static class LanguageUtil
{
    /// <summary>
    /// The device language from the culture provider's system language ("Spanish", "Chinese (Simplified)");
    /// a name that is no known language is logged and gives English.
    /// </summary>
    public static SystemLanguage GetDeviceLanguage(ICultureProvider cultures, ILog log)
    {
        ArgumentNullException.ThrowIfNull(cultures);
        ArgumentNullException.ThrowIfNull(log);
        var name = cultures.SystemLanguage ?? string.Empty;
        var letters = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsAsciiLetter(c))
            {
                letters.Append(c);
            }
        }

        var candidate = letters.ToString();
        foreach (var language in Enum.GetValues<SystemLanguage>())
        {
            if (language != SystemLanguage.Unknown && string.Equals(language.ToString(), candidate, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        log.Warning("Language " + name + " cannot be mapped to the localisation's language codes; English is used");
        return SystemLanguage.English;
    }

    /// <summary>The localisation's language code of a device language; EN for every language without its own.</summary>
    public static string GetLanguageCode(SystemLanguage language)
    {
        return language switch
        {
            SystemLanguage.Spanish or SystemLanguage.Basque or SystemLanguage.Catalan => "ES",
            SystemLanguage.Chinese or SystemLanguage.ChineseTraditional => "ZH_TW",
            SystemLanguage.ChineseSimplified => "ZH",
            SystemLanguage.French => "FR",
            SystemLanguage.German => "DE",
            SystemLanguage.Japanese => "JA",
            SystemLanguage.Korean => "KO",
            SystemLanguage.Russian => "RU",
            _ => "EN",
        };
    }
}
