using System.Collections.Generic;

namespace Dwellara.Data.Entities;

/// <summary>State of one item instance; field names are the JSON keys.</summary>
public class ItemDynamicModel
{
    public string? id;
    public string? templateId;

    /// <summary>Counted from 0.</summary>
    public int level;

    /// <summary>Size of the stack.</summary>
    public int quantity;

    public List<string>? stats_modified;
    public List<string>? stats_modified_values;

    /// <summary>Id of the inventory that holds the item.</summary>
    public string? inventory;
}
