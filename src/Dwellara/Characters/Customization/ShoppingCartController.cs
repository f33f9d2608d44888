/*
 * Keeps the list of parts picked in the shop and carries the inventory system alongside it,
 * without checking one against the other.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Characters.Customization;

/// <summary>The part ids in the shopping cart, in the order added, without repeats.</summary>
public sealed class ShoppingCartController
{
    private readonly List<string> _parts = new();

    public ShoppingCartController(CustomizationInventorySystem inventory) =>
        Inventory = inventory ?? throw new ArgumentNullException(nameof(inventory));

    public CustomizationInventorySystem Inventory { get; }

    /// <summary>
    /// A live view of the list: it changes with the cart, so copy it before removing parts while
    /// looping.
    /// </summary>
    public IReadOnlyList<string> PartsInCart => _parts;

    public int CartCount => _parts.Count;

    public void Initialize() => _parts.Clear();

    public void Discard() => _parts.Clear();

    public void AddToCart(string partId)
    {
        // Null, empty and repeated ids are dropped silently.
        if (!string.IsNullOrEmpty(partId) && !_parts.Contains(partId))
            _parts.Add(partId);
    }

    public bool TryRemoveFromCart(string partId) => partId is not null && _parts.Remove(partId);

    public bool ContainsPart(string partId) => partId is not null && _parts.Contains(partId);
}
