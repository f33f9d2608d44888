/*
 * Shows two inventories as grids of slots and lets the player drag items between slots, drop them
 * on a remove target or click them for details. Opening the menu looks up both inventories and
 * hands each, with the item system, to a grid widget, which matches its slots to the inventory's
 * size and its item widgets to the filled positions. A release after a drag raycasts for a target,
 * and a move changes the widgets only once the item system has accepted it. Slot and item widget
 * refer to each other, so item widgets should be placed through the slot's SetItem, which sets
 * both links and the parent together.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;
using Dwellara.UI.Look;

namespace Dwellara.Template.Examples;

/// <summary>The sample inventory: the player's base inventory and its equipment, with drag and drop between slots.</summary>
public sealed class InventoryMenu : InstantMenu
{
    /// <summary>
    /// Compared with each inventory's TemplateId to find the one to show; the first match is taken.
    /// </summary>
    public const string BaseTemplate = "PLAYERBASE";
    public const string EquipmentTemplate = "EQUIPMENT";

    public InventoryWidget? inventoryWidget;
    public InventoryWidget? equipmentWidget;

    private IContainer? _container;
    private ItemSystem? _itemSystem;
    private IWarehouse<Inventory>? _inventories;
    private IGameDynamicModel? _gameDynamicModel;

    [Inject]
    public void Construct(IContainer container) => _container = container;

    protected override void InitializeInternal() => OpenInventories();

    /// <summary>Finds the item system and the registries the first time, then gives each widget its inventory and enables it.</summary>
    public void OpenInventories()
    {
        // The item system stands for all three lookups: once it is set, none is resolved again.
        // Without an injected container nothing is resolved and the method returns below.
        if (_itemSystem is null && _container is not null)
        {
            _itemSystem = _container.Resolve<ItemSystem>();
            _inventories = _container.Resolve<IWarehouse<Inventory>>();
            _gameDynamicModel = _container.Resolve<IGameDynamicModel>();
        }
        if (_inventories is null || _itemSystem is null)
            return;
        Open(inventoryWidget, BaseTemplate);
        Open(equipmentWidget, EquipmentTemplate);
    }

    private void Open(InventoryWidget? widget, string template)
    {
        if (widget is null)
            return;
        // Gives null when no inventory has the template, and the widget's Refresh then returns
        // early.
        widget.inventory = _inventories!.FirstOrDefault(i => i.TemplateId == template);
        widget.itemSystem = _itemSystem;
        // Must come after the two assignments, because enabling refreshes the grid from them at
        // once.
        widget.Enable();
    }

    /// <summary>
    /// Looks the inventories up again on every show, so changes made while the menu was hidden
    /// appear.
    /// </summary>
    protected override void PreShow() => OpenInventories();

    protected override void OnDisable()
    {
        inventoryWidget?.Disable();
        equipmentWidget?.Disable();
    }
}

/// <summary>One inventory's slots in a grid, each holding the widget of its item.</summary>
public sealed class InventoryWidget : Behaviour
{
    /// <summary>
    /// Parent of an item widget while it is dragged; with none, the widget stays under its slot
    /// during the drag.
    /// </summary>
    public RectTransform? draggingItemTransform;
    public RectTransform? slotsContainer;
    public InventorySlotWidget? slotTemplate;
    public InventoryItemWidget? itemTemplate;
    public ItemInfoWidget? itemInfoWidget;
    /// <summary>
    /// Kept in slot order: the index in this list is the slot position in the inventory.
    /// </summary>
    public readonly List<InventorySlotWidget> slotWidgets = new();
    public Inventory? inventory;
    public ItemSystem? itemSystem;

    public void Enable()
    {
        gameObject.SetActive(true);
        itemInfoWidget?.Disable();
        Refresh();
    }

    public void Disable() => gameObject.SetActive(false);

    /// <summary>As many slots as the inventory's size, each with the widget of the item at its position.</summary>
    public void Refresh()
    {
        if (inventory is null || slotsContainer is null || slotTemplate is null)
            return;
        var size = inventory.Size;
        // Surplus slots go from the end, so the remaining ones keep their positions. With 12
        // widgets and a size of 10, slots 11 and 10 are destroyed.
        while (slotWidgets.Count > size)
        {
            var last = slotWidgets[^1];
            slotWidgets.RemoveAt(slotWidgets.Count - 1);
            // Destroyed separately from the slot, since a widget being dragged may hang under the
            // drag layer and would outlive its slot.
            if (last.itemWidget.IsAlive())
                Destroy(last.itemWidget!.gameObject);
            Destroy(last.gameObject);
        }
        while (slotWidgets.Count < size)
        {
            var slot = Instantiate(slotTemplate.gameObject, slotsContainer).GetComponent<InventorySlotWidget>()!;
            slot.gameObject.SetActive(true);
            slot.transform.localScale = Vector3.One;
            // The count is read before the slot is added, so the name carries the slot's own
            // index: the first is Slot0.
            slot.name = "Slot" + slotWidgets.Count.ToString(CultureInfo.InvariantCulture);
            slotWidgets.Add(slot);
        }
        for (var i = 0; i < size; i++)
        {
            var slot = slotWidgets[i];
            // Must precede SetItem below, which passes the slot's inventory widget on to the item
            // widget.
            slot.SetSlotData(this, i);
            var item = inventory.GetItemBySlotPosition(i);
            var widget = slot.itemWidget;
            if (item is not null && itemTemplate is not null)
            {
                // An item widget belongs to the position, not to the item: a living one is reused
                // and given whatever item is there now.
                if (!widget.IsAlive())
                {
                    widget = Instantiate(itemTemplate.gameObject, slot.transform).GetComponent<InventoryItemWidget>()!;
                    widget.gameObject.SetActive(true);
                }
                widget!.SetItem(item);
            }
            else if (widget.IsAlive())
            {
                Destroy(widget!.gameObject);
                widget = null;
            }
            // Also puts back a widget that is away from its slot, because SetItem sets the parent
            // and position again.
            slot.SetItem(widget.IsAlive() ? widget : null);
            slot.Enable();
        }
    }

    public void ShowInfo(Item item) => itemInfoWidget?.Show(item);
}

/// <summary>One slot position of an inventory.</summary>
public sealed class InventorySlotWidget : Behaviour
{
    public InventoryItemWidget? itemWidget;
    public InventoryWidget? inventoryWidget;
    public int slotId;

    public void SetSlotData(InventoryWidget widget, int index)
    {
        inventoryWidget = widget;
        slotId = index;
    }

    /// <summary>Puts the item widget into this slot (none empties it).</summary>
    public void SetItem(InventoryItemWidget? widget)
    {
        // Only this slot's link changes here: the slot that held the widget before still refers to
        // it, so the caller must clear or refill that one. Passing null leaves the old widget's
        // own slot link untouched.
        itemWidget = widget;
        if (widget is null)
            return;
        widget.SetSlot(this);
        widget.SetInventoryWidget(inventoryWidget);
        widget.transform.SetParent(transform, false);
        widget.ResetPosition();
    }

    /// <summary>Exchanges the item widgets of two slots.</summary>
    public void SwapItems(InventorySlotWidget other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Read first, because the next call overwrites this slot's link.
        var mine = itemWidget;
        SetItem(other.itemWidget);
        other.SetItem(mine);
    }

    /// <summary>
    /// Whether the item may be dropped here: the slot takes it as it is, or it holds another item and takes the
    /// dragged one's category, so the two can swap (the item system and the server decide the swap).
    /// </summary>
    public bool CanStoreItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (inventoryWidget?.inventory is not { } inventory)
            return false;
        // Covers what the inventory accepts directly; the checks below only add the swap with an
        // item already there.
        if (inventory.IsValidSlot(slotId, item))
            return true;
        // An empty slot that refused the item stays refused, and so does a position without a
        // category entry: with 3 entries, slot 3 returns false.
        if (inventory.GetItemBySlotPosition(slotId) is null || slotId < 0 || slotId >= inventory.CategoriesAllowed.Count)
            return false;
        var category = inventory.CategoriesAllowed[slotId];
        return category == ItemCategory.ALL || item.Categories.Contains(category);
    }

    public void Enable() => gameObject.SetActive(true);

    public void Disable() => gameObject.SetActive(false);
}

/// <summary>A drop target that removes the stack dropped on it.</summary>
public sealed class RemoveItemSlotWidget : Behaviour
{
}

/// <summary>An item in a slot: dragged with the primary button to another slot or the remove target; a click shows its info.</summary>
public sealed class InventoryItemWidget : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Image? icon;
    public Text? quantityLabel;
    public InventoryWidget? inventoryWidget;
    public Item? item;
    public InventorySlotWidget? slot;

    /// <summary>
    /// From the widget's centre to the pointer at the press, in screen units; Place subtracts it so
    /// the item doesn't jump to the pointer.
    /// </summary>
    private Vector2 _offset;
    private Transform? _parentAtPress;
    private readonly List<RaycastResult> _hits = new();

    private RectTransform Rect => (RectTransform)transform;

    public void SetItem(Item value)
    {
        item = value ?? throw new ArgumentNullException(nameof(value));
        if (quantityLabel is not null)
            quantityLabel.text = value.Quantity.ToString(CultureInfo.InvariantCulture);
        if (icon is not null)
            icon.sprite = Sprites.Get(GeneratedIcon.NameFor(IconOf(value), ColourOf(value)));
    }

    public void SetSlot(InventorySlotWidget value) => slot = value;

    public void SetInventoryWidget(InventoryWidget? value) => inventoryWidget = value;

    /// <summary>Back to the middle of its slot.</summary>
    public void ResetPosition()
    {
        if (slot is not null && !ReferenceEquals(transform.parent, slot.transform))
            transform.SetParent(slot.transform, false);
        // Moving to the drag layer keeps the world pose, which can alter the local scale, so it is
        // set back here.
        transform.localScale = Vector3.One;
        Rect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves or swaps into the slot through the item system; a refusal, or its own slot, puts it back.</summary>
    public void TrySwapItems(InventorySlotWidget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A drop on its own slot, or on a slot whose item has the same id, never reaches the item
        // system.
        if (slot is null || item is null || ReferenceEquals(target.itemWidget, this) || target.itemWidget?.item?.Id == item.Id)
        {
            ResetPosition();
            return;
        }
        var system = inventoryWidget?.itemSystem;
        var from = slot.inventoryWidget?.inventory?.Id;
        var to = target.inventoryWidget?.inventory?.Id;
        if (system is null || from is null || to is null)
        {
            ResetPosition();
            return;
        }
        var code = system.MoveOrSwap(from, slot.slotId, to, target.slotId);
        // ItemsNone is the code for success; with any other, no slot link has changed yet, so
        // resetting the position is enough.
        if (code != ErrorCodes.ItemsNone)
        {
            ResetPosition();
            return;
        }
        if (target.itemWidget is not null)
        {
            // The target exchanges with this widget's slot, passed as an argument before SetItem
            // rewrites the slot field.
            target.SwapItems(slot);
            return;
        }
        // Kept because target.SetItem points this widget's slot field at the target; the old slot
        // could no longer be reached through it.
        var old = slot;
        target.SetItem(this);
        old.SetItem(null);
    }

    /// <summary>Removes the whole stack through the item system; the slot is emptied whatever it answers.</summary>
    public void RemoveItem()
    {
        if (slot?.inventoryWidget?.inventory?.Id is { } inventory && item is not null)
            inventoryWidget?.itemSystem?.Remove(inventory, slot.slotId, item.Quantity);
        Free();
    }

    /// <summary>Empties its slot and destroys itself.</summary>
    public void Free()
    {
        // Clears the slot's link before the object goes, so the slot counts as empty for the next
        // drop.
        slot?.SetItem(null);
        Destroy(gameObject);
    }

    public void Enable() => gameObject.SetActive(true);

    public void Disable() => gameObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        _parentAtPress = transform.parent;
        _offset = eventData.position - RectTransformUtility.ScreenCenter(Rect);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        if (inventoryWidget?.draggingItemTransform is { } layer)
            transform.SetParent(layer, true);
        transform.SetAsLastSibling();
        // Lets raycasts pass through the dragged item to what lies under it.
        Group().blocksRaycasts = false;
        Place(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            Place(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        // Restored before the drop is handled, so the raycast there can hit this widget again;
        // Drop skips those hits.
        Group().blocksRaycasts = true;
        Drop(eventData.position);
    }

    /// <summary>What a release at the screen point does: a swap onto a slot that takes the item, a removal, or back to its slot.</summary>
    public void Drop(Vector2 screenPoint)
    {
        UiToolkit.Current.RaycastAll(screenPoint, _hits);
        // The first hit outside this widget decides: a remove target, a slot that takes the item,
        // or else the break and a return to its slot. Objects further down are not tried.
        foreach (var hit in _hits)
        {
            if (hit.gameObject is not { } go || go.transform.IsChildOf(transform))
                continue;
            if (go.GetComponentInParent<RemoveItemSlotWidget>() is not null)
            {
                RemoveItem();
                return;
            }
            // Searching the parents lets a drop on an item widget count for the slot that holds
            // it.
            if (go.GetComponentInParent<InventorySlotWidget>() is { } target && item is not null && target.CanStoreItem(item))
            {
                TrySwapItems(target);
                return;
            }
            break;
        }
        ResetPosition();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The dragging test keeps the release of a drag from opening the info.
        if (eventData.button == PointerEventData.InputButton.Left && !eventData.dragging && item is not null)
            inventoryWidget?.ShowInfo(item);
    }

    private void Place(Vector2 screenPoint)
    {
        var parent = transform.parent as RectTransform;
        // Example: a press at (110, 205) on an item centred at (100, 200) gives the offset (10,
        // 5), so a pointer at (310, 405) asks for the centre (300, 400). If the point can't be
        // mapped, the item stays where it is.
        if (parent is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint - _offset, out var local))
            return;
        Rect.anchorMin = Rect.anchorMax = new Vector2(0.5f, 0.5f);
        Rect.anchoredPosition = local;
    }

    /// <summary>
    /// Adds the group on first need, so the item template may come without one.
    /// </summary>
    private CanvasGroup Group() => GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    private static string IconOf(Item item) => item.Type.Name switch
    {
        "CRAFTING" => "coin",
        "ITEM" => "star",
        _ => "gem",
    };

    /// <summary>
    /// Picks a colour from the template id, so items of one template look alike in every run. "AB"
    /// gives 65, then 65 * 31 + 66 = 2081, and 2081 % 6 = 5 picks BarColor. Reordering or resizing
    /// the palette changes the colours items get.
    /// </summary>
    private static Color ColourOf(Item item)
    {
        var palette = new[] { UiTheme.Accent, UiTheme.Secondary, UiTheme.Positive, UiTheme.Warning, UiTheme.Danger, UiTheme.BarColor };
        var hash = 0;
        foreach (var c in item.TemplateId ?? "")
            hash = (hash * 31 + c) & 0x7fffffff;
        return palette[hash % palette.Length];
    }

    public Transform? parentAtPress => _parentAtPress;
}

/// <summary>The clicked item's id, type, categories and description key; any primary press hides it.</summary>
public sealed class ItemInfoWidget : Behaviour
{
    public Text? nameLabel;
    public Text? typeLabel;
    public Text? categoriesLabel;
    public Text? descriptionLabel;
    public Item? item;

    /// <summary>
    /// Frame of the last Show; -1 matches no frame before the first one.
    /// </summary>
    private int _shownFrame = -1;

    public void Show(Item value)
    {
        item = value ?? throw new ArgumentNullException(nameof(value));
        Set(nameLabel, value.Id ?? "");
        Set(typeLabel, value.Type.Name);
        Set(categoriesLabel, string.Join(", ", value.Categories.Select(c => c.Name)));
        Set(descriptionLabel, value.DescriptionKey ?? "");
        _shownFrame = Dwellara.Engine.Time.Time.frameCount;
        Enable();
    }

    public void Enable() => gameObject.SetActive(true);

    public void Disable() => gameObject.SetActive(false);

    protected override void Update()
    {
        // A press in the frame of the Show is ignored, or it could hide the info at once: shown in
        // frame 500, it can be hidden from 501 on. Pressing another item hides the info, and the
        // click that follows shows it again.
        if (Dwellara.Engine.Time.Time.frameCount != _shownFrame && Dwellara.Engine.Input.Input.GetMouseButtonDown(0))
            Disable();
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
