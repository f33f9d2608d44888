/*
 * Serves texts from memory and records each lookup, including those that find nothing. Add fills
 * the table and Get reads it; SetLanguage changes only the language name and raises the event,
 * since texts are not kept per language.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Localisation;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>Texts by (sheet, key); a missing key gives the empty text, as the real table does.</summary>
public sealed class DictionaryLocalization : ILocalization
{
    private readonly Dictionary<(string Sheet, string Key), string> texts = new();

    public List<(string Sheet, string Key)> Lookups { get; } = new();

    public string CurrentLanguage { get; private set; } = "EN";

    public IReadOnlyList<string> Languages { get; } = new[] { "EN", "ES" };

    public event Action? LanguageChanged;

    public DictionaryLocalization Add(string sheet, string key, string text)
    {
        texts[(sheet, key)] = text;
        return this;
    }

    public string Get(string key, string sheet = "")
    {
        // An empty sheet means "UI", so Get("ok") looks up and records ("UI", "ok"). Add makes no
        // such change, so those texts must be added under "UI".
        var s = sheet.Length == 0 ? "UI" : sheet;
        Lookups.Add((s, key));
        return texts.TryGetValue((s, key), out var text) ? text : string.Empty;
    }

    public bool SetLanguage(string code)
    {
        // The match is case-sensitive: "es" is refused, with no change and no event.
        if (!((IList<string>)Languages).Contains(code))
        {
            return false;
        }

        CurrentLanguage = code;
        LanguageChanged?.Invoke();
        return true;
    }
}
