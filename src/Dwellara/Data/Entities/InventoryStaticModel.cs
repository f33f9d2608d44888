using System.Collections.Generic;

namespace Dwellara.Data.Entities;

/// <summary>An inventory definition; field names are the JSON keys.</summary>
public class InventoryStaticModel
{
    public string? id;

    /// <summary>The items in it act on the owning character's stats.</summary>
    public bool affect_owner;

    /// <summary>Number of slots at each level, level 0 first.</summary>
    public List<int>? size;

    public string? upgrade_resource;
    public List<int>? upgrade_cost;

    /// <summary>One item category name per slot; slots past the end use the last name.</summary>
    public List<string>? slot_groups;
}
