using System;
using System.Collections.Generic;
namespace Dwellara.Characters.UnitWalk;

/// <summary>Resolved walks between named points, kept for the engine's lifetime.</summary>
public sealed class UnitWalkCache
{
    private Dictionary<string, UnitWalkModel> _models = new();

    public void Initialize()
    {
    }

    public static string BuildName(string from, string to) => (from + "-" + to).Replace(" ", string.Empty, StringComparison.Ordinal);

    public UnitWalkModel? GetFromCache(string from, string to) =>
        _models.TryGetValue(BuildName(from, to), out var model) ? model : null;

    /// <summary>Keeps a copy of the walk under the two names; a walk already kept under them stays as it is.</summary>
    public void AddToCache(string from, string to, UnitWalkModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var key = BuildName(from, to);
        if (!_models.ContainsKey(key))
            _models[key] = model.Copy();
    }

    public int Count => _models.Count;
}
