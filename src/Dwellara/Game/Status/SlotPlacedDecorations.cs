using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.Save;

namespace Dwellara.Game.Status;

/// <summary>The placed decorations as the working slot saved them: every owned decoration whose room is not the storage.</summary>
public sealed class SlotPlacedDecorations : IPlacedDecorations
{
    private readonly SlotSystem _slotSystem;

    public SlotPlacedDecorations(SlotSystem slotSystem)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    public IReadOnlyList<string> GetDecorationUsed()
    {
        var owned = _slotSystem.SlotPersistentModel?.decoration?.decorations;
        if (owned is null)
            return Array.Empty<string>();
        return owned.Values
            .Where(d => d is { staticId.Length: > 0 } && !string.IsNullOrEmpty(d.roomId) && d.roomId != DecorationPersistentModel.StorageRoomId)
            .Select(d => d.staticId!)
            .ToList();
    }
}
