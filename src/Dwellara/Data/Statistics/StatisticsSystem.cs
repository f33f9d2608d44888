/*
 * Holds the named counters in three dictionaries, one per kind, so the same id can exist once in
 * each. OnInject must run before anything that loads, saves or sets, because those reach the
 * service and listener through properties that throw while unset. Initialize then fills the
 * dictionaries from the persistence service, the Add methods go through the Set methods, and Save
 * hands back a snapshot. Changes stay in memory until Save is called.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Statistics;

/// <summary>Named counters kept per kind, each change reported to the listener.</summary>
public sealed class StatisticsSystem : IStatisticsSystem
{
    private Dictionary<string, int> _intValues = new();
    private Dictionary<string, double> _doubleValues = new();
    private Dictionary<string, float> _floatValues = new();
    private IStatisticsPersistentDataService? _persistentDataService;
    private IStatisticsEventsListener? _eventsListener;

    [Inject]
    public void OnInject(IStatisticsPersistentDataService persistentDataService, IStatisticsEventsListener eventsListener)
    {
        _persistentDataService = persistentDataService ?? throw new ArgumentNullException(nameof(persistentDataService));
        _eventsListener = eventsListener ?? throw new ArgumentNullException(nameof(eventsListener));
        // Injecting again drops the counters held so far; Initialize has to load them anew.
        _intValues = new Dictionary<string, int>();
        _doubleValues = new Dictionary<string, double>();
        _floatValues = new Dictionary<string, float>();
    }

    public void Initialize()
    {
        // Cleared before loading, so if the service throws, the counters are left empty rather
        // than holding the previous values.
        Clear();
        Load();
    }

    public void Dispose() => Clear();

    public int GetInt(string id) => _intValues.GetValueOrDefault(id);

    public double GetDouble(string id) => _doubleValues.GetValueOrDefault(id);

    public float GetFloat(string id) => _floatValues.GetValueOrDefault(id);

    public void SetInt(string id, int value)
    {
        // Stored before the report, so a listener that reads the counter back already sees the new
        // value. Setting an equal value is reported as well.
        _intValues[id] = value;
        Listener.OnStatisticIntValueChanged(id, value);
    }

    public void SetDouble(string id, double value)
    {
        _doubleValues[id] = value;
        Listener.OnStatisticDoubleValueChanged(id, value);
    }

    public void SetFloat(string id, float value)
    {
        _floatValues[id] = value;
        Listener.OnStatisticFloatValueChanged(id, value);
    }

    /// <summary>
    /// The listener gets the total, not the amount added: adding 5 to an absent counter reports 5,
    /// and adding 3 more reports 8.
    /// </summary>
    public void AddInt(string id, int value) => SetInt(id, GetInt(id) + value);

    public void AddDouble(string id, double value) => SetDouble(id, GetDouble(id) + value);

    public void AddFloat(string id, float value) => SetFloat(id, GetFloat(id) + value);

    public void Save()
    {
        // Copies the dictionaries, so later counter changes cannot alter a model the service still
        // holds.
        var saveModel = new StatisticsSaveModel
        {
            intValues = new Dictionary<string, int>(_intValues),
            doubleValues = new Dictionary<string, double>(_doubleValues),
            floatValues = new Dictionary<string, float>(_floatValues),
        };
        Persistence.SaveStatisticsPersistentData(saveModel);
    }

    private IStatisticsEventsListener Listener =>
        _eventsListener ?? throw new InvalidOperationException("The statistics system has no events listener; OnInject was not called.");

    private IStatisticsPersistentDataService Persistence =>
        _persistentDataService ?? throw new InvalidOperationException("The statistics system has no persistence service; OnInject was not called.");

    private void Clear()
    {
        _intValues.Clear();
        _doubleValues.Clear();
        _floatValues.Clear();
    }

    // Loading tells the listener nothing. A map the saved model lacks counts as empty.
    private void Load()
    {
        var saved = Persistence.LoadStatisticsPersistenceData();
        Copy(saved?.intValues, _intValues);
        Copy(saved?.doubleValues, _doubleValues);
        Copy(saved?.floatValues, _floatValues);
    }

    /// <summary>
    /// Copies entries instead of adopting the loaded dictionary, which keeps the live counters
    /// separate from the service's model.
    /// </summary>
    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> into)
    {
        into.Clear();
        if (from == null)
            return;
        foreach (var (id, value) in from)
            into[id] = value;
    }
}
