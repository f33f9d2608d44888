using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Localisation;

/// <summary>Player-visible text by key and sheet, from per-language sheets.</summary>
public interface ILocalization
{
    /// <summary>The text of a key; an empty sheet means "UI". A missing key gives the empty text.</summary>
    string Get(string key, string sheet = "");

    /// <summary>A language code such as "EN", "PT_BR" or "ZH_TW".</summary>
    string CurrentLanguage { get; }

    IReadOnlyList<string> Languages { get; }

    /// <summary>False, and no change, for an unknown code.</summary>
    bool SetLanguage(string code);

    event Action? LanguageChanged;
}
