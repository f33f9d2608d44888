using System;
using System.Collections.Generic;

namespace Dwellara.Data.Models;

/// <summary>A store purchase from the game data; field names are the JSON keys.</summary>
public class InAppStaticModel
{
    /// <summary>The resource text that marks an empty resource pair.</summary>
    public const string EmptyResource = "-";

    public string? id;
    public int pseudoprice;
    public string? code;
    public string? sku;
    public string? resource1;
    public int amount1;
    public string? resource2;
    public int amount2;
    public string? resource3;
    public int amount3;
    public string? gacha;
    public string? event_name;
    public bool show_in_shop;
    public string? featured;
    public int category_id;
    public List<string>? fill_warehouses;

    /// <summary>How many leading pairs are in use; only the exact text "-" counts as empty.</summary>
    public int GetResourcesCount()
    {
        if (resource3 != EmptyResource)
            return 3;
        if (resource2 != EmptyResource)
            return 2;
        return resource1 != EmptyResource ? 1 : 0;
    }

    public string? GetResourceType(int index) => index switch
    {
        0 => resource1,
        1 => resource2,
        2 => resource3,
        _ => null,
    };

    public int GetResourceAmount(int index) => index switch
    {
        0 => amount1,
        1 => amount2,
        2 => amount3,
        _ => 0,
    };

    /// <summary>False for a row without a fill list.</summary>
    public bool IsWarehouseFilled(string resourceName)
    {
        if (fill_warehouses is null)
            return false;
        foreach (var name in fill_warehouses)
        {
            if (string.Equals(name, resourceName, StringComparison.Ordinal))
                return true;
        }

        return false;
    }
}
