using System;
using System.Linq;
using Dwellara.Game.Save;

namespace Dwellara.Game.Ports;

/// <summary>
/// Ownership as the working slot saved it: its owned decorations (placed or in storage) and its inventory's parts.
/// Stands in until the decoration system and the customization inventory answer for their live state.
/// </summary>
public sealed class SlotOwnership : IDecorationOwnership, ICustomPartOwnership
{
    private readonly SlotSystem _slotSystem;

    public SlotOwnership(SlotSystem slotSystem)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    public bool HasDecoration(string decorationId) =>
        _slotSystem.SlotPersistentModel?.decoration?.decorations.Values.Any(d => d is not null && d.staticId == decorationId) ?? false;

    public bool IsPartInInventory(string customPartId) =>
        _slotSystem.SlotPersistentModel?.customizationInventory?.customParts.Contains(customPartId) ?? false;
}
