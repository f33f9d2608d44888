using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Localisation;

/// <summary>
/// Texts by key and sheet from UTF-8 CSV sheets (one file per sheet: key, then a column per language). A key the
/// sheet lacks gives the empty text, logged once per key in development builds; a key whose cell is empty in the
/// current language gives the first language's text.
/// </summary>
public sealed class Localization : ILocalization
{
    /// <summary>The sheet an empty sheet name means.</summary>
    public const string DefaultSheet = "UI";

    /// <summary>The folder under the content root that holds the sheets.</summary>
    public const string FolderName = "localization";

    private readonly Dictionary<string, Sheet> _sheets = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _languages = new();
    private readonly HashSet<(string Sheet, string Key)> _reported = new();
    private readonly ILog _log;
    private readonly bool _developmentBuild;

    private sealed class Sheet
    {
        public required LocalizationSheet Data;
        public int Column;
    }

    /// <summary>Over the given sheets; the language is the given code when known, else the first one found.</summary>
    public Localization(IEnumerable<LocalizationSheet> sheets, ILog log, bool developmentBuild, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _developmentBuild = developmentBuild;
        foreach (var sheet in sheets)
        {
            if (!_sheets.TryAdd(sheet.Name, new Sheet { Data = sheet }))
            {
                _log.Error($"#Localization# Sheet {sheet.Name} is given twice; the first one is used.");
                continue;
            }
            foreach (var code in sheet.Languages)
            {
                if (code.Length > 0 && IndexOfLanguage(code) < 0)
                    _languages.Add(code);
            }
            if (developmentBuild)
            {
                foreach (var key in sheet.DuplicateKeys)
                    _log.Warning($"#Localization# Key {key} appears twice in sheet {sheet.Name}; the first row is used.");
            }
        }
        var index = language is null ? -1 : IndexOfLanguage(language);
        CurrentLanguage = index >= 0 ? _languages[index] : _languages.Count > 0 ? _languages[0] : language ?? "EN";
        SelectColumns();
    }

    /// <summary>
    /// Loads every *.csv of the folder as a sheet named after its file. A sheet that cannot be read is logged and
    /// left out; a missing folder gives no sheets, logged.
    /// </summary>
    public static Localization LoadFolder(string folder, ILog log, bool developmentBuild, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var sheets = new List<LocalizationSheet>();
        if (!Directory.Exists(folder))
        {
            log.Error($"#Localization# No sheets: the folder {folder} does not exist.");
            return new Localization(sheets, log, developmentBuild, language);
        }
        var files = Directory.GetFiles(folder, "*.csv");
        Array.Sort(files, StringComparer.Ordinal);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                sheets.Add(LocalizationSheet.Parse(name, File.ReadAllText(file, utf8)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or DecoderFallbackException)
            {
                log.Error($"#Localization# Sheet {name} could not be read: {ex.Message}");
            }
        }
        return new Localization(sheets, log, developmentBuild, language);
    }

    public string CurrentLanguage { get; private set; }

    public IReadOnlyList<string> Languages => _languages;

    public event Action? LanguageChanged;

    /// <summary>The sheet names loaded.</summary>
    public IEnumerable<string> Sheets => _sheets.Keys;

    public string Get(string key, string sheet = "")
    {
        var sheetName = string.IsNullOrEmpty(sheet) ? DefaultSheet : sheet;
        key ??= string.Empty;
        if (!_sheets.TryGetValue(sheetName, out var s) || !s.Data.TryGet(key, s.Column, out var text))
        {
            Report(sheetName, key, $"#Localization# Missing key {key} in sheet {sheetName}");
            return string.Empty;
        }
        if (text.Length > 0 || s.Column == 0)
            return text;
        Report(sheetName, key, $"#Localization# Key {key} in sheet {sheetName} has no {CurrentLanguage} text");
        s.Data.TryGet(key, 0, out text);
        return text;
    }

    public bool SetLanguage(string code)
    {
        if (code is null)
            return false;
        var index = IndexOfLanguage(code);
        if (index < 0)
            return false;
        var language = _languages[index];
        if (language == CurrentLanguage)
            return true;
        CurrentLanguage = language;
        SelectColumns();
        RaiseLanguageChanged();
        return true;
    }

    private int IndexOfLanguage(string code)
    {
        code = code.Trim();
        for (var i = 0; i < _languages.Count; i++)
        {
            if (string.Equals(_languages[i], code, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    private void SelectColumns()
    {
        foreach (var s in _sheets.Values)
            s.Column = s.Data.ColumnOf(CurrentLanguage);
    }

    private void Report(string sheet, string key, string line)
    {
        if (_developmentBuild && _reported.Add((sheet, key)))
            _log.Warning(line);
    }

    // Each listener is guarded, so one failing label does not keep the others in the old language.
    private void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                _log.Exception(ex, this);
            }
        }
    }
}
