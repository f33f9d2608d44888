using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Entities;

/// <summary>
/// An inventory: its definition and its state, held by reference. Each slot takes the items of its category;
/// items of one definition stack into the one already held, whatever the definition says of stacking.
/// </summary>
public class Inventory
{
    private readonly ILog _log;

    public Inventory(InventoryStaticModel template, InventoryDynamicModel data, ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Init(template, data);
    }

    public InventoryStaticModel Template { get; private set; }

    public InventoryDynamicModel Data { get; private set; }

    /// <summary>One category per slot of the largest size of the definition.</summary>
    public List<ItemCategory> CategoriesAllowed { get; set; } = new();

    /// <summary>The item registry, set by the factory.</summary>
    public IWarehouse<Item>? itemsWarehouse { get; set; }

    /// <summary>The player's state, set by the factory.</summary>
    public IGameDynamicModel? gameDynamicModel { get; set; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }

    public string? TemplateId => Template.id;

    public bool IsOwnerAffected => Template.affect_owner;

    /// <summary>Number of slots at the current level.</summary>
    /// <exception cref="InvalidDataException">The level lies outside the definition's sizes.</exception>
    public int Size => AtLevel(Template.size, "size");

    /// <summary>Upgrade price at the current level.</summary>
    /// <exception cref="InvalidDataException">The level lies outside the definition's upgrade costs.</exception>
    public int UpgradeCost => AtLevel(Template.upgrade_cost, "upgrade_cost");

    public int Level => Data.level;

    private IWarehouse<Item> Items => itemsWarehouse
        ?? throw new InvalidOperationException("Inventory " + Data.id + " has no item registry; make it with Inventory.Factory");

    /// <summary>Stores both models and lays out the slot categories for the largest size.</summary>
    /// <exception cref="InvalidDataException">The definition has no sizes, a negative size, or sizes but no slot groups.</exception>
    public virtual void Init(InventoryStaticModel template, InventoryDynamicModel data)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(data);
        Template = template;
        Data = data;

        if (template.size is not { Count: > 0 } sizes)
            throw new InvalidDataException("Inventory definition " + template.id + " has no size");
        var largest = sizes[^1];
        if (largest < 0)
            throw new InvalidDataException("Inventory definition " + template.id + " has a negative size " + largest);
        var groups = template.slot_groups;
        if (largest > 0 && groups is not { Count: > 0 })
            throw new InvalidDataException("Inventory definition " + template.id + " has slots but no slot_groups");

        var parsed = new List<ItemCategory>(groups?.Count ?? 0);
        if (groups is not null)
        {
            foreach (var name in groups)
                parsed.Add(ItemCategory.Parse(name ?? "", _log));
        }

        var categories = new List<ItemCategory>(largest);
        for (var i = 0; i < largest; i++)
            categories.Add(parsed[Math.Min(i, parsed.Count - 1)]);
        CategoriesAllowed = categories;
    }

    /// <summary>The registered item in the slot at that position, or null.</summary>
    public Item? GetItemBySlotPosition(int position)
    {
        var slot = Data.GetSlotByPosition(position);
        return ReferenceEquals(slot, Slot.NullSlot) ? null : Items.Find(slot.itemId);
    }

    public void SetOrRemoveSlot(int position, string? itemId) => Data.SetOrRemoveSlot(position, itemId);

    /// <summary>The slot takes the item's category and is empty or holds an item of the same definition.</summary>
    public bool IsValidSlot(int slotIndex, Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (slotIndex < 0 || slotIndex >= CategoriesAllowed.Count)
            return false;
        var category = CategoriesAllowed[slotIndex];
        if (category != ItemCategory.ALL && !item.Categories.Contains(category))
            return false;
        var held = GetItemBySlotPosition(slotIndex);
        return held is null || held.TemplateId == item.TemplateId;
    }

    /// <summary>
    /// The lowest valid slot index for the item, or −1. Every slot of the largest size is searched, not only
    /// those of the current level.
    /// </summary>
    public int FindFreeValidSlotForItem(Item item)
    {
        for (var i = 0; i < CategoriesAllowed.Count; i++)
        {
            if (IsValidSlot(i, item))
                return i;
        }

        return -1;
    }

    public bool CanStoreItem(Item item) => FindFreeValidSlotForItem(item) >= 0;

    /// <summary>
    /// The stack of a definition: the first item of it in slot order with a quantity of at least 1, else the last
    /// one met, else null.
    /// </summary>
    public Item? GetitemByTemplate(string? templateName)
    {
        var items = Items;
        Item? last = null;
        foreach (var slot in Data.slots)
        {
            if (items.Find(slot.itemId) is not { } item || item.TemplateId != templateName)
                continue;
            if (item.Quantity >= 1)
                return item;
            last = item;
        }

        return last;
    }

    /// <summary>The registered items the slots hold, in slot order.</summary>
    public List<Item> GetItems()
    {
        var registry = Items;
        var items = new List<Item>();
        foreach (var slot in Data.slots)
        {
            if (registry.Find(slot.itemId) is { } item)
                items.Add(item);
        }

        return items;
    }

    /// <summary>Adds the item at its free valid slot; false when there is none or it is already held.</summary>
    public bool AddItem(Item item)
    {
        var slot = FindFreeValidSlotForItem(item);
        return slot >= 0 && AddAt(slot, item);
    }

    /// <summary>Adds the item at that slot; false when the slot does not take it or it is already held.</summary>
    public bool AddItemAtSlot(int slotPosition, Item item) => IsValidSlot(slotPosition, item) && AddAt(slotPosition, item);

    public bool Contains(string? itemId) => !ReferenceEquals(Data.GetSlotByItemId(itemId), Slot.NullSlot);

    /// <summary>The registered item of that id when a slot holds it, else null.</summary>
    public Item? GetItemById(string? itemId) => Contains(itemId) ? Items.Find(itemId) : null;

    /// <summary>
    /// Removes the slot at that position, unregisters the item it held and removes it from the player's state.
    /// </summary>
    public void RemoveSlot(int slotId)
    {
        var items = Items;
        var state = State;
        var itemId = Data.GetSlotByPosition(slotId).itemId;
        Data.RemoveSlot(slotId);
        items.Unregister(itemId);
        state.RemoveItem(itemId);
    }

    /// <summary>Empties the first slot holding the item; the item stays registered and in the player's state.</summary>
    public void Remove(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var slot = Data.GetSlotByItemId(item.Data.id);
        if (!ReferenceEquals(slot, Slot.NullSlot))
            Data.RemoveSlot(slot);
    }

    public void Remove(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        Data.RemoveSlot(slot.position);
    }

    /// <summary>
    /// The position of the stack of the item's definition; without one, the item is registered under its id and
    /// the position of its own slot is returned. −1 when no slot holds the id.
    /// </summary>
    public int GetSlotPostion(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (GetitemByTemplate(item.TemplateId) is { } stack)
            return Data.GetSlotByItemId(stack.Data.id).position;
        Items.Register(item.Data.id ?? "", item);
        return Data.GetSlotByItemId(item.Data.id).position;
    }

    public int GetSlotPostion(string? itemId) => Data.GetSlotByItemId(itemId).position;

    private IGameDynamicModel State => gameDynamicModel
        ?? throw new InvalidOperationException("Inventory " + Data.id + " has no player state; make it with Inventory.Factory");

    // A held id is refused; an item of a held definition merges into that stack and takes no slot of its own.
    private bool AddAt(int position, Item item)
    {
        var id = item.Data.id;
        if (string.IsNullOrEmpty(id) || Contains(id))
            return false;
        if (GetitemByTemplate(item.TemplateId) is { } stack)
        {
            stack.Quantity += Math.Max(item.Quantity, 1);
            return true;
        }

        Data.SetSlot(position, id);
        return true;
    }

    private int AtLevel(List<int>? table, string name)
    {
        var level = Data.level;
        if (table is null || level < 0 || level >= table.Count)
            throw new InvalidDataException("Inventory " + Data.id + " has no " + name + " entry for level " + level);
        return table[level];
    }

    /// <summary>Makes inventories and gives them the item registry and the player's state.</summary>
    public class Factory
    {
        private readonly IWarehouse<Item> _itemsWarehouse;
        private readonly IGameDynamicModel _gameDynamicModel;
        private readonly ILog _log;

        public Factory(IWarehouse<Item> itemsWarehouse, IGameDynamicModel gameDynamicModel, ILog log)
        {
            _itemsWarehouse = itemsWarehouse ?? throw new ArgumentNullException(nameof(itemsWarehouse));
            _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
            _log = log ?? throw new ArgumentNullException(nameof(log));
        }

        public virtual Inventory Create(InventoryStaticModel template, InventoryDynamicModel data) =>
            new(template, data, _log) { itemsWarehouse = _itemsWarehouse, gameDynamicModel = _gameDynamicModel };
    }
}
