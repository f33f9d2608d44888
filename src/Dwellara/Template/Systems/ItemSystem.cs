/*
 * Applies item operations to the local inventories first and then reports them to the server. An
 * operation looks up its objects, returns an error code if a check fails, changes the local state,
 * and sends a call stamped with server time. The returned code therefore covers only the local
 * checks; the server's answer comes later through callbacks. Swap, Move and Remove send through
 * SendChecked, which also compares the state after the reply with the expected result, while
 * ImproveItem and doCraftItem go by the call's outcome alone. The installer at the end registers
 * the system and the item factory it needs.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Shared.Protocol;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's items and inventories: each operation is checked and applied locally, then sent. A failed call,
/// or a reply after which the player's state does not show the operation's result, posts <see cref="SyncErrorEvent"/>,
/// on which the game restarts from the server's state.
/// </summary>
public class ItemSystem
{
    private readonly IGameStaticModel _gameStaticModel;
    private readonly IGameDynamicModel _gameDynamicModel;
    private readonly IWarehouse<Item> _items;
    private readonly IWarehouse<Inventory> _inventories;
    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly ServerTimeController _serverTime;
    private readonly CallFactory _callFactory;
    private readonly Item.Factory _itemFactory;
    private readonly UserController _userController;
    private readonly IWallClock _clock;
    private readonly IRandom _random;

    public ItemSystem(IGameStaticModel gameStaticModel, IGameDynamicModel gameDynamicModel, IWarehouse<Item> items,
        IWarehouse<Inventory> inventories, IMessageBusGlobalSubscriber messageBus, ServerTimeController serverTime,
        CallFactory callFactory, Item.Factory itemFactory, UserController userController, IWallClock clock, IRandom random)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _items = items ?? throw new ArgumentNullException(nameof(items));
        _inventories = inventories ?? throw new ArgumentNullException(nameof(inventories));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _itemFactory = itemFactory ?? throw new ArgumentNullException(nameof(itemFactory));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>
    /// The split follows the calls: the swap call carries one inventory id and the move call
    /// carries two.
    /// </summary>
    public int MoveOrSwap(string sourceInventoryId, int sourceSlot, string targetInventoryId, int targetSlot) =>
        sourceInventoryId == targetInventoryId
            ? Swap(sourceInventoryId, sourceSlot, targetSlot)
            : Move(sourceInventoryId, sourceSlot, targetInventoryId, targetSlot);

    /// <summary>
    /// Exchanges two slots of one inventory. With item A in slot 2 and nothing in slot 5, slot 2
    /// gets a null id and slot 5 gets A; with B in slot 5, the two ids trade places.
    /// </summary>
    public virtual int Swap(string inventoryId, int sourceSlot, int targetSlot)
    {
        if (_inventories.Find(inventoryId) is not { } inventory)
            return ErrorCodes.InventoryInvalidInstanceId;
        // An empty source slot is refused, whereas an empty target slot is allowed and makes the
        // swap a plain move.
        if (inventory.GetItemBySlotPosition(sourceSlot) is not { } moved)
            return ErrorCodes.InventoryInvalidSlot;
        if (moved.Quantity <= 0)
            return ErrorCodes.ItemsNoQuantity;

        // Only the two ids change places: re-adding a held stack would merge it into itself.
        var target = inventory.GetItemBySlotPosition(targetSlot);
        // The target was read before this write, and moved before that, so neither id is lost when
        // the slots are overwritten.
        inventory.SetOrRemoveSlot(sourceSlot, target?.Id);
        inventory.SetOrRemoveSlot(targetSlot, moved.Id);

        var call = _callFactory.Create<CallSwap>()!;
        call.Time = _serverTime.GetServerTimestamp();
        call.SourceInventoryId = inventoryId;
        call.SoruceSlotID = Text(sourceSlot);
        call.TargetSlotID = Text(targetSlot);
        // The check runs only when the reply arrives, so it compares with the ids captured here
        // and not with whatever the slots hold by then.
        SendChecked(call, () => Shows(inventoryId, sourceSlot, target?.Id, inventoryId, targetSlot, moved.Id));
        return ErrorCodes.ItemsNone;
    }

    /// <summary>
    /// Does across two inventories what Swap does within one: an occupied target slot sends its
    /// item back to the source slot, and nothing is merged.
    /// </summary>
    public virtual int Move(string sourceInventoryId, int sourceSlot, string targetInventoryId, int targetSlot)
    {
        // Both inventories must be found before either is touched, so a wrong id cannot leave half
        // a move behind.
        if (_inventories.Find(sourceInventoryId) is not { } source || _inventories.Find(targetInventoryId) is not { } destination)
            return ErrorCodes.InventoryInvalidInstanceId;
        if (source.GetItemBySlotPosition(sourceSlot) is not { } moved)
            return ErrorCodes.InventoryInvalidSlot;
        if (moved.Quantity <= 0)
            return ErrorCodes.ItemsNoQuantity;

        var target = destination.GetItemBySlotPosition(targetSlot);
        source.SetOrRemoveSlot(sourceSlot, target?.Id);
        destination.SetOrRemoveSlot(targetSlot, moved.Id);

        var call = _callFactory.Create<CallMove>()!;
        call.Time = _serverTime.GetServerTimestamp();
        call.SourceInventoryId = sourceInventoryId;
        call.SoruceSlotID = Text(sourceSlot);
        call.TargetInventoryId = targetInventoryId;
        call.TargetSlotID = Text(targetSlot);
        SendChecked(call, () => Shows(sourceInventoryId, sourceSlot, target?.Id, targetInventoryId, targetSlot, moved.Id));
        return ErrorCodes.ItemsNone;
    }

    /// <summary>
    /// Takes quantity units from one slot. From a stack of 5, removing 2 leaves 3 in the slot;
    /// removing 5 empties the slot; asking for 6 is refused with nothing changed.
    /// </summary>
    public virtual int Remove(string inventoryId, int slot, int quantity)
    {
        if (_inventories.Find(inventoryId) is not { } inventory)
            return ErrorCodes.InventoryInvalidInstanceId;
        if (inventory.GetItemBySlotPosition(slot) is not { } item)
            return ErrorCodes.InventoryInvalidSlot;
        if (item.Quantity <= 0 || item.Quantity < quantity)
            return ErrorCodes.ItemsNoQuantity;

        // The id is kept now because the call and the later check need it after the item may have
        // left its slot.
        var itemId = item.Id ?? "";
        int left;
        if (item.Quantity == quantity)
        {
            // Using up the whole stack removes the slot and leaves the item's own Quantity as it
            // was, so what is left is tracked in its own variable.
            inventory.RemoveSlot(slot);
            left = 0;
        }
        else
        {
            item.Quantity -= quantity;
            left = item.Quantity;
        }

        var call = _callFactory.Create<CallRemove>()!;
        call.Time = _serverTime.GetServerTimestamp();
        call.SourceInventoryId = inventoryId;
        call.ItemId = itemId;
        call.Quantity = quantity;
        // Judges the reply by the player's state: an emptied slot must be the shared NullSlot
        // object, and a reduced stack must still be in the same slot with exactly the remaining
        // quantity.
        SendChecked(call, () =>
        {
            var held = _gameDynamicModel.GetInventory(inventoryId)?.GetSlotByPosition(slot);
            // A missing inventory counts as a mismatch and so leads to the sync error.
            if (held is null)
                return false;
            if (left == 0)
                return ReferenceEquals(held, Slot.NullSlot);
            return held.itemId == itemId && _gameDynamicModel.GetItem(itemId)?.quantity == left;
        });
        return ErrorCodes.ItemsNone;
    }

    /// <summary>Raises the item one level for its crafting materials; the callback hears the call's outcome.</summary>
    public virtual int ImproveItem(string itemId, Inventory materials, Action<bool>? callback)
    {
        // The materials are checked against the item's own template, with the same rules as
        // crafting but without a currency cost. The callback is not called when a check refuses
        // the operation.
        ArgumentNullException.ThrowIfNull(materials);
        if (_items.Find(itemId) is not { } item)
            return ErrorCodes.ItemsInvalidInstanceId;
        var code = CheckMaterials(item.Template, materials);
        if (code != ErrorCodes.ItemsNone)
            return code;

        // Stacks spent down to zero stay in the inventory here, unlike in doCraftItem, which drops
        // them.
        SpendMaterials(item.Template, materials, dropUsedUp: false);
        item.LevelUp();

        var call = _callFactory.Create<CallImproveItem>()!;
        call.Time = _serverTime.GetServerTimestamp();
        call.DynamicItemId = itemId;
        // On failure the callback hears false before the sync error is posted, so the caller
        // reacts before listeners of that event do.
        call.Call(_ => callback?.Invoke(true), failed =>
        {
            callback?.Invoke(false);
            SendSyncErrorEvent(failed.errorCode);
        });
        return ErrorCodes.ItemsNone;
    }

    /// <summary>
    /// Passes the item's own id, so that instance is the crafting result if the registry still
    /// knows it.
    /// </summary>
    public int CraftItem(Item item, Inventory materials, Action<bool>? callback, int quantity)
    {
        ArgumentNullException.ThrowIfNull(item);
        return doCraftItem(item.Id, item.TemplateId ?? "", materials, callback, quantity);
    }

    /// <summary>
    /// Looks in the materials inventory for an item of the same template; if there is one it
    /// becomes the result, otherwise a null id makes doCraftItem create a new item.
    /// </summary>
    public int CraftItem(string templateId, Inventory materials, Action<bool>? callback, int quantity)
    {
        ArgumentNullException.ThrowIfNull(materials);
        return doCraftItem(materials.GetitemByTemplate(templateId)?.Id, templateId, materials, callback, quantity);
    }

    /// <summary>Every check is made before anything changes; a refusal leaves the callback uncalled.</summary>
    protected virtual int doCraftItem(string? itemId, string templateId, Inventory materials, Action<bool>? callback, int quantity)
    {
        ArgumentNullException.ThrowIfNull(materials);
        if (_gameStaticModel.GetItem(templateId) is not { } template)
            return ErrorCodes.ItemsInvalidTemplateId;
        var currency = template.crafting_currency ?? "";
        // Having exactly the cost is enough: with a cost of 50, a balance of 50 passes and 49 is
        // refused.
        if (_userController.GetResourceAmount(currency) < template.crafting_cost)
            return ErrorCodes.ItemsCraftingNotEnoughResources;
        var code = CheckMaterials(template, materials);
        if (code != ErrorCodes.ItemsNone)
            return code;

        // Stays below the checks because NewItem already writes to the player's state and the
        // registry. A null id, or one the registry does not know, leads to a new item.
        var instance = (itemId is null ? null : _items.Find(itemId)) ?? NewItem(template);
        _userController.AddResourceAmount(currency, -template.crafting_cost);
        // Spending comes before the slot search, so the search sees the inventory without the
        // used-up stacks.
        SpendMaterials(template, materials, dropUsedUp: true);
        // A negative position means no slot can take the item, and AddItem is then skipped.
        if (materials.FindFreeValidSlotForItem(instance) >= 0)
            materials.AddItem(instance);

        var call = _callFactory.Create<CallCraftItem>()!;
        call.Time = _serverTime.GetServerTimestamp();
        call.StaticItemId = templateId;
        call.DynamicItemId = instance.Id ?? "";
        call.TargetInventory = materials.Id ?? "";
        call.Quantity = quantity;
        // Failure posts the sync error first and then tells the callback, the reverse of
        // ImproveItem.
        call.Call(_ => callback?.Invoke(true), failed =>
        {
            SendSyncErrorEvent(failed.errorCode);
            callback?.Invoke(false);
        });
        return ErrorCodes.ItemsNone;
    }

    public void SendSyncErrorEvent(int errorCode) => _messageBus.Notify(new SyncErrorEvent(errorCode));

    /// <summary>
    /// Read-only test that must pass before SpendMaterials. It stops at the first problem, and a
    /// template with an empty material list passes.
    /// </summary>
    private static int CheckMaterials(ItemStaticModel template, Inventory materials)
    {
        var names = template.CraftingMaterials;
        var amounts = template.CraftingAmount;
        // A first material name containing "none" in any letter case, such as "None", marks a
        // template that cannot be crafted or improved.
        if (names.Count > 0 && (names[0] ?? "").ToLowerInvariant().Contains("none", StringComparison.Ordinal))
            return ErrorCodes.ItemsInvalidOperation;
        for (var i = 0; i < names.Count; i++)
        {
            if (materials.GetitemByTemplate(names[i]) is not { } stack)
                return ErrorCodes.ItemsSourceItemNotFound;
            if (stack.Quantity < Amount(amounts, i))
                return ErrorCodes.ItemsCraftingInsufficientItems;
        }

        return ErrorCodes.ItemsNone;
    }

    /// <summary>
    /// Relies on CheckMaterials having passed just before, since it does not test that a stack is
    /// large enough; a material that is not found is skipped.
    /// </summary>
    private static void SpendMaterials(ItemStaticModel template, Inventory materials, bool dropUsedUp)
    {
        var names = template.CraftingMaterials;
        var amounts = template.CraftingAmount;
        for (var i = 0; i < names.Count; i++)
        {
            if (materials.GetitemByTemplate(names[i]) is not { } stack)
                continue;
            var amount = Amount(amounts, i);
            // Compared before the subtraction: a stack of 3 with an amount of 3 is used up, a
            // stack of 5 keeps 2.
            var usedUp = stack.Quantity == amount;
            stack.Quantity -= amount;
            if (dropUsedUp && usedUp)
                materials.Remove(stack);
        }
    }

    /// <summary>
    /// Names and amounts are parallel lists. With three names and two amounts the third costs 0,
    /// though CheckMaterials still requires that item to be present.
    /// </summary>
    private static int Amount(System.Collections.Generic.List<int> amounts, int index) => index < amounts.Count ? amounts[index] : 0;

    /// <summary>
    /// Creates a single item and stores it under one id in both the player's state and the item
    /// registry, so lookups through either one find it.
    /// </summary>
    private Item NewItem(ItemStaticModel template)
    {
        string id;
        // Draws again while the player's state already holds an item with that id, so SetItem
        // cannot replace an existing one.
        do
            id = RandomIdGenerator.GenerateNewId(_clock, _random);
        while (_gameDynamicModel.GetItem(id) is not null);
        var data = new ItemDynamicModel { id = id, templateId = template.id, quantity = 1, stats_modified = new(), stats_modified_values = new() };
        var item = _itemFactory.Create(template, data);
        _gameDynamicModel.SetItem(id, data);
        _items.Register(id, item);
        return item;
    }

    // The two positions as the player's state shows them after the reply.
    private bool Shows(string sourceInventoryId, int sourceSlot, string? sourceItemId, string targetInventoryId, int targetSlot, string? targetItemId)
    {
        var source = _gameDynamicModel.GetInventory(sourceInventoryId);
        var target = _gameDynamicModel.GetInventory(targetInventoryId);
        if (source is null || target is null)
            return false;
        var atSource = source.GetSlotByPosition(sourceSlot);
        // A null id means the slot is expected to be empty, which the state shows with the shared
        // NullSlot object, hence the reference comparison.
        var sourceHolds = sourceItemId is null ? ReferenceEquals(atSource, Slot.NullSlot) : atSource.itemId == sourceItemId;
        return sourceHolds && target.GetSlotByPosition(targetSlot).itemId == targetItemId;
    }

    /// <summary>
    /// A successful reply can still end in a sync error: when the check fails, the event carries
    /// the code of the successful call.
    /// </summary>
    private void SendChecked(CallBase call, Func<bool> check) =>
        call.Call(ok =>
        {
            if (!check())
                SendSyncErrorEvent(ok.errorCode);
        }, failed => SendSyncErrorEvent(failed.errorCode));

    /// <summary>
    /// The calls carry slot numbers as text, so they are formatted without regard to the device's
    /// culture.
    /// </summary>
    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Binds the item factory and the item system.</summary>
public sealed class DIItemInstaller : Dwellara.Engine.Injection.IInstaller
{
    public void InstallBindings(Dwellara.Engine.Injection.IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<Item.Factory>().AsSelf();
        binder.Single<ItemSystem>().AsSelf();
    }
}
