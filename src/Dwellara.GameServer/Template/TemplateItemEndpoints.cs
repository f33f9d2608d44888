/*
 * Handles the client's item commands: each handler validates its parameters, then passes Run a
 * function that TemplateObjectsStore.Apply executes on a working copy of the account's objects.
 * That function returns null for success or an error code, and a code makes the store discard the
 * working copy. Swap and Move share Exchange, while Improve and Craft call CheckMaterials and then
 * SpendMaterials, which relies on the check having passed. An item's place is recorded twice, in
 * an inventory's slots and in the item's own inventory field, so a move has to update both.
 */
using System;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;

namespace Dwellara.GameServer.Template;

/// <summary>
/// The template's inventory and item commands, applied to the server's copy: only the account's own inventories,
/// slots inside them and items they hold; improve and craft pay from the account's materials and balances.
/// </summary>
internal static class TemplateItemEndpoints
{
    /// <summary>The inventory template whose stacks an improve takes its materials from.</summary>
    public const string MaterialsInventory = "PLAYERBASE";

    public static IEndpointRouteBuilder MapTemplateItemEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("/InventoryService/Swap", sessionBound: true, Swap);
        endpoints.MapCommand("/InventoryService/Move", sessionBound: true, Move);
        endpoints.MapCommand("/InventoryService/Remove", sessionBound: true, Remove);
        endpoints.MapCommand("/ItemService/ImproveItem", sessionBound: true, Improve);
        endpoints.MapCommand("Item/Craft", sessionBound: true, Craft);
        return endpoints;
    }

    /// <summary>
    /// Both slots lie in one inventory, so its id is passed as source and as target.
    /// </summary>
    private static CommandReply Swap(CommandContext call) =>
        Exchange(call, call.Parameters.Text("dynamicInventoryId"), call.Parameters.Text("dynamicInventoryId"));

    private static CommandReply Move(CommandContext call) =>
        Exchange(call, call.Parameters.Text("dynamicInventoryId"), call.Parameters.Text("targetInventoryId"));

    /// <summary>
    /// Exchanges the contents of two slots; an empty target slot turns this into a plain move. With
    /// A in slot 0 and nothing in slot 3, slot 0 ends up empty and slot 3 holds A. The source slot
    /// must hold a known item with a quantity above zero, whereas the target may be empty.
    /// </summary>
    private static CommandReply Exchange(CommandContext call, string? sourceId, string? targetId)
    {
        var sourceSlot = call.Parameters.Integer("sourceSlotId");
        var targetSlot = call.Parameters.Integer("targetSlotId");
        if (string.IsNullOrEmpty(sourceId) || string.IsNullOrEmpty(targetId) || sourceSlot is null || targetSlot is null)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        return Run(call, session =>
        {
            var state = session.State;
            if (!state.Inventories.TryGetValue(sourceId, out var source) || !state.Inventories.TryGetValue(targetId, out var target))
                return ErrorCodes.InventoryInvalidInstanceId;
            // Tested before the casts to int below, so an oversized slot number is refused here
            // instead of wrapping round to a valid one.
            if (!Holds(session, source, sourceSlot.Value) || !Holds(session, target, targetSlot.Value))
                return ErrorCodes.InventoryInvalidSlot;
            if (source.ItemAt((int)sourceSlot.Value) is not { } movedId || !state.Items.TryGetValue(movedId, out var moved))
                return ErrorCodes.InventoryInvalidSlot;
            if (moved.quantity <= 0)
                return ErrorCodes.ItemsNoQuantity;
            // Read before either write: when both ids name the same inventory, source and target
            // are one object, and a later read could see the slot already overwritten.
            var targetItem = target.ItemAt((int)targetSlot.Value);
            source.Set((int)sourceSlot.Value, targetItem);
            target.Set((int)targetSlot.Value, movedId);
            moved.inventory = target.id;
            if (targetItem is not null && state.Items.TryGetValue(targetItem, out var other))
                other.inventory = source.id;
            return null;
        });
    }

    private static CommandReply Remove(CommandContext call)
    {
        var inventoryId = call.Parameters.Text("dynamicInventoryId");
        var itemId = call.Parameters.Text("dynamicItemId");
        var quantity = call.Parameters.Integer("quantity");
        // The pattern refuses a missing quantity as well as zero and negative ones.
        if (string.IsNullOrEmpty(inventoryId) || string.IsNullOrEmpty(itemId) || quantity is not > 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        return Run(call, session =>
        {
            var state = session.State;
            if (!state.Inventories.TryGetValue(inventoryId, out var inventory))
                return ErrorCodes.InventoryInvalidInstanceId;
            // The item must sit in a slot of the named inventory; being held elsewhere by the
            // account is not enough.
            var slot = inventory.slots.FirstOrDefault(s => s.itemId == itemId);
            if (slot is null || !state.Items.TryGetValue(itemId, out var item))
                return ErrorCodes.ItemsInvalidInstanceId;
            if (item.quantity < quantity)
                return ErrorCodes.ItemsNoQuantity;
            if (item.quantity == quantity)
            {
                // Taking the whole stack clears both records, or the slot would keep pointing at
                // an item that is gone.
                inventory.Set(slot.position, null);
                state.Items.Remove(itemId);
            }
            else
            {
                // The quantity is smaller than the stack's here, so the cast to int cannot
                // overflow; taking 2 from 5 leaves 3.
                item.quantity -= (int)quantity.Value;
            }
            return null;
        });
    }

    /// <summary>
    /// Raises an item's level by one against its template's crafting materials. These come from the
    /// account's first inventory with the MaterialsInventory template, wherever the item itself
    /// lies, and no balance is touched.
    /// </summary>
    private static CommandReply Improve(CommandContext call)
    {
        var itemId = call.Parameters.Text("Id");
        if (string.IsNullOrEmpty(itemId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var definitions = call.Service<TemplateObjectsStore>().Definitions;
        return Run(call, session =>
        {
            var state = session.State;
            if (!state.Items.TryGetValue(itemId, out var item) || !definitions.Items.TryGetValue(item.templateId, out var template))
                return ErrorCodes.ItemsInvalidInstanceId;
            var materials = state.Inventories.Values.FirstOrDefault(i => i.templateId == MaterialsInventory);
            if (materials is null)
                return ErrorCodes.InventoryInvalidInstanceId;
            if (CheckMaterials(session, template, materials) is { } refusal)
                return refusal;
            // A stack that reaches zero keeps its slot here, so Stack still finds it next time and
            // an amount above zero is refused as too few items, not as a missing one.
            SpendMaterials(session, template, materials, dropUsedUp: false);
            item.level++;
            return null;
        });
    }

    /// <summary>
    /// The "item" parameter is a template id, and "craft_inventory" names the inventory that both
    /// supplies the materials and receives a new item. The "dynamic_id" is optional: a missing one
    /// counts as length 0, and one over 64 characters is refused.
    /// </summary>
    private static CommandReply Craft(CommandContext call)
    {
        var templateId = call.Parameters.Text("item");
        var itemId = call.Parameters.Text("dynamic_id");
        var inventoryId = call.Parameters.Text("craft_inventory");
        if (string.IsNullOrEmpty(templateId) || string.IsNullOrEmpty(inventoryId) || (itemId?.Length ?? 0) > 64)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var definitions = call.Service<TemplateObjectsStore>().Definitions;
        return Run(call, session =>
        {
            var state = session.State;
            if (!definitions.Items.TryGetValue(templateId, out var template))
                return ErrorCodes.ItemsInvalidTemplateId;
            if (!state.Inventories.TryGetValue(inventoryId, out var materials))
                return ErrorCodes.InventoryInvalidInstanceId;
            if (session.Balance(template.crafting_currency) < template.crafting_cost)
                return ErrorCodes.ItemsCraftingNotEnoughResources;
            if (CheckMaterials(session, template, materials) is { } refusal)
                return refusal;
            ItemState? instance = null;
            // An id already used by an item of another template is refused before anything is
            // paid.
            if (!string.IsNullOrEmpty(itemId) && state.Items.TryGetValue(itemId, out var held))
            {
                if (held.templateId != templateId)
                    return ErrorCodes.ItemsInvalidInstanceId;
                instance = held;
            }

            session.Add(template.crafting_currency, -template.crafting_cost);
            // Spending comes before Place, so a slot freed by a used-up material can take the new
            // item even if the inventory was full.
            SpendMaterials(session, template, materials, dropUsedUp: true);
            if (instance is null)
            {
                instance = new ItemState { id = string.IsNullOrEmpty(itemId) ? "item-" + Guid.NewGuid().ToString("N") : itemId, templateId = templateId, quantity = 1, inventory = materials.id };
                Place(session, materials, instance);
            }
            return null;
        });
    }

    /// <summary>
    /// Turns the outcome of an operation into a reply: a code is logged and sent as a failure, null
    /// sends the saved state. The prizes are ignored because no operation here draws any.
    /// </summary>
    private static CommandReply Run(CommandContext call, Func<TemplateObjectsSession, int?> operation)
    {
        var (refusal, state, _) = call.Service<TemplateObjectsStore>().Apply(call.UserId, call.Now, operation);
        return refusal is { } code ? TemplateObjectEndpoints.Refused(call, "item", code) : TemplateObjectEndpoints.Reply(call, state);
    }

    // A slot is one of the inventory's own positions at its level.
    private static bool Holds(TemplateObjectsSession session, InventoryState inventory, long position) =>
        position >= 0 && position < session.SizeOf(inventory);

    /// <summary>
    /// Returns the first matching stack with at least one item, else the last matching empty one,
    /// else null. Quantities 0, 4 and 2 give the stack of 4. Handing back an empty stack lets
    /// callers tell "none left" from "never had it".
    /// </summary>
    private static ItemState? Stack(TemplateObjectsSession session, InventoryState inventory, string templateId)
    {
        ItemState? last = null;
        foreach (var slot in inventory.slots)
        {
            if (!session.State.Items.TryGetValue(slot.itemId, out var item) || item.templateId != templateId)
                continue;
            if (item.quantity >= 1)
                return item;
            last = item;
        }

        return last;
    }

    /// <summary>
    /// Returns null when the materials suffice, changing nothing. A first name containing "none" in
    /// any letter case marks a template that cannot be made this way, while an empty list passes as
    /// free of materials.
    /// </summary>
    private static int? CheckMaterials(TemplateObjectsSession session, TemplateItemDefinition template, InventoryState materials)
    {
        var names = template.crafting_materials;
        if (names.Count > 0 && (names[0] ?? "").ToLowerInvariant().Contains("none", StringComparison.Ordinal))
            return ErrorCodes.ItemsInvalidOperation;
        for (var i = 0; i < names.Count; i++)
        {
            if (Stack(session, materials, names[i]) is not { } stack)
                return ErrorCodes.ItemsSourceItemNotFound;
            // Only the one stack is compared, so stacks of 3 and 4 do not together cover an amount
            // of 5.
            if (stack.quantity < Amount(template, i))
                return ErrorCodes.ItemsCraftingInsufficientItems;
        }

        return null;
    }

    private static void SpendMaterials(TemplateObjectsSession session, TemplateItemDefinition template, InventoryState materials, bool dropUsedUp)
    {
        for (var i = 0; i < template.crafting_materials.Count; i++)
        {
            if (Stack(session, materials, template.crafting_materials[i]) is not { } stack)
                continue;
            var amount = Amount(template, i);
            // Taken before the subtraction, which would otherwise hide that the stack matched the
            // amount exactly.
            var usedUp = stack.quantity == amount;
            stack.quantity -= amount;
            if (dropUsedUp && usedUp && materials.slots.FirstOrDefault(s => s.itemId == stack.id) is { } slot)
                materials.Set(slot.position, null);
        }
    }

    // Onto a stack of the same definition, else into the first free slot; the item is kept either way.
    private static void Place(TemplateObjectsSession session, InventoryState inventory, ItemState item)
    {
        // Stored before a slot is sought, so the item stays in the account's table even when no
        // slot is free.
        session.State.Items[item.id] = item;
        if (Stack(session, inventory, item.templateId) is { } stack && stack.id != item.id)
        {
            stack.quantity += Math.Max(item.quantity, 1);
            return;
        }

        for (var position = 0; position < session.SizeOf(inventory); position++)
        {
            if (inventory.ItemAt(position) is null)
            {
                inventory.Set(position, item.id);
                return;
            }
        }
    }

    /// <summary>
    /// Amounts pair with materials by index; a material without one needs 0, so a stack of it must
    /// exist but nothing is taken.
    /// </summary>
    private static int Amount(TemplateItemDefinition template, int index) => index < template.crafting_amount.Count ? template.crafting_amount[index] : 0;
}
