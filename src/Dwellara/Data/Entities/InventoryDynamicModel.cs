using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Data.Entities;

/// <summary>State of one inventory: a table of slots by position, written as the list "slots".</summary>
public class InventoryDynamicModel
{
    private readonly OrderedDictionary<int, Slot> _slots = new();

    public string? id;
    public string? templateId;
    public int level;

    /// <summary>A new list of the slots in table order; setting it clears the table and enters each slot by position.</summary>
    [JsonProperty("slots", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public List<Slot> slots
    {
        get => new(_slots.Values);
        set
        {
            _slots.Clear();
            if (value is null)
                return;
            foreach (var slot in value)
            {
                if (slot is not null)
                    _slots[slot.position] = slot;
            }
        }
    }

    public Slot GetSlotByPosition(int position) => _slots.TryGetValue(position, out var slot) ? slot : Slot.NullSlot;

    public Slot GetSlotByItemId(string? itemId)
    {
        foreach (var slot in _slots.Values)
        {
            if (slot.itemId == itemId)
                return slot;
        }

        return Slot.NullSlot;
    }

    public void SetSlot(int position, string itemId)
    {
        if (!_slots.TryGetValue(position, out var slot))
        {
            slot = new Slot(position, itemId);
            _slots.Add(position, slot);
        }

        slot.itemId = itemId;
    }

    public void RemoveSlot(int position) => _slots.Remove(position);

    public void RemoveSlot(Slot slot) => _slots.Remove(slot.position);

    public void SetOrRemoveSlot(int position, string? itemId)
    {
        if (string.IsNullOrEmpty(itemId))
            RemoveSlot(position);
        else
            SetSlot(position, itemId);
    }

    public int Count() => _slots.Count;
}
