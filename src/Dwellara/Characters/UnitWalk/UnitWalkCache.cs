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

    public void AddToCache(string from, string to, UnitWalkModel model) => _models[BuildName(from, to)] = model;

    public int Count => _models.Count;
}
