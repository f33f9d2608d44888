using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Data.Goals;

/// <summary>One preference per reached goal, "goal-" + id, holding 1; the key's presence is the mark.</summary>
public sealed class LocalPersistentDataService : ILocalPersistentDataService
{
    public const string GOALS_KEY_SUFFIX = "goal-";

    private readonly IPreferences _preferences;
    private readonly ILog _log;

    public LocalPersistentDataService(IPreferences preferences, ILog log)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void Save(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        try
        {
            _preferences.SetInt(Key(id), 1);
        }
        catch (PreferenceWriteException e)
        {
            // Has() then stays false, so the goal is not reported as reached.
            _log.Error("Goal " + id + " could not be marked as reached: " + e.Message);
        }
    }

    public bool Has(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return _preferences.HasKey(Key(id));
    }

    private static string Key(string id) => GOALS_KEY_SUFFIX + id;
}
