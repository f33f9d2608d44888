using System;
using System.Collections.Generic;
using Dwellara.Data.Quests;
using Dwellara.Game.Save;

namespace Dwellara.Game.Quests;

/// <summary>
/// The quests' saved state in the working slot. A quest is copied into the slot as it saves; the document itself
/// is written by the game's save, so the save brackets have nothing to flush.
/// </summary>
public sealed class DwellaraQuestPersistentService : IQuestPersistentService
{
    private readonly SlotSystem _slotSystem;

    public DwellaraQuestPersistentService(SlotSystem slotSystem) => _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));

    public void StartSave()
    {
    }

    public void EndSave()
    {
    }

    public QuestDynamicModel? LoadQuest(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Slot().quests is { } quests && quests.TryGetValue(id, out var model) ? model : null;
    }

    public void SaveQuest(string id, QuestDynamicModel model)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(model);
        (Slot().quests ??= new Dictionary<string, QuestDynamicModel>())[id] = model;
    }

    private SlotPersistentModel Slot() =>
        _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("The quests have no working slot to keep their state in.");
}
