using System;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Server;

namespace Dwellara.Data.Currency;

/// <summary>The saved money state as JSON in the preference "Save".</summary>
public sealed class CurrencyPersistenServiceToPreferences : ICurrencyPersistenceService<CurrencySaveModel>
{
    public const string SAVE_KEY = "Save";

    private readonly IPreferences _preferences;
    private readonly IJsonSystem _jsonSystem;

    public CurrencyPersistenServiceToPreferences(IPreferences preferences, IJsonSystem jsonSystem)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _jsonSystem = jsonSystem ?? throw new ArgumentNullException(nameof(jsonSystem));
    }

    /// <summary>A new model filled from the stored text; keys it lacks stay 0. Unreadable text throws and is left stored.</summary>
    public CurrencySaveModel Load()
    {
        var model = new CurrencySaveModel();
        var text = _preferences.GetString(SAVE_KEY, "");
        if (!string.IsNullOrEmpty(text))
            _jsonSystem.PopulateObject(text, model);
        return model;
    }

    public void Save(CurrencySaveModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _preferences.SetString(SAVE_KEY, _jsonSystem.SerializeObject(model));
    }
}
