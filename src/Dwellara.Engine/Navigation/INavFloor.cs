using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Navigation;

/// <summary>What a scan stands nodes on: the walkable floor under a point, as a downward ray would find it.</summary>
public interface INavFloor
{
    /// <summary>False when nothing walkable lies under (x, z); otherwise the floor's height there.</summary>
    bool TryGetFloorHeight(float x, float z, out float height);
}

/// <summary>Walkable floor given as flat XZ areas with heights; where areas overlap, the highest is hit first.</summary>
public sealed class NavFloorAreas : INavFloor
{
    private readonly List<(NavRect Area, float Height)> _areas = new();

    public int Count => _areas.Count;

    public NavFloorAreas Add(NavRect area, float height = 0f)
    {
        if (!float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "A floor height must be finite.");
        _areas.Add((area, height));
        return this;
    }

    public void Clear() => _areas.Clear();

    public bool TryGetFloorHeight(float x, float z, out float height)
    {
        var found = false;
        height = 0f;
        foreach (var (area, y) in _areas)
        {
            if (area.Contains(x, z) && (!found || y > height))
            {
                height = y;
                found = true;
            }
        }
        return found;
    }
}
