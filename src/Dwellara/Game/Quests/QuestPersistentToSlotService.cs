/*
 * Collects the saved quests in a table of its own between StartSave and EndSave, and only EndSave
 * puts that table in the slot. Until then LoadQuest still reads the previous table. SaveQuest
 * needs an open bracket, and a second save of the same id replaces the first.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Quests;
using Dwellara.Game.Save;

namespace Dwellara.Game.Quests;

/// <summary>
/// Keeps the quests' progress in the working save slot. A save builds a fresh table, so quests the module no longer
/// reports are dropped from the slot.
/// </summary>
public sealed class QuestPersistentToSlotService : IQuestPersistentService
{
    private readonly SlotSystem _slotSystem;
    /// <summary>
    /// Null outside a save, which is how SaveQuest and EndSave detect a call out of order.
    /// </summary>
    private Dictionary<string, QuestDynamicModel>? _saving;

    public QuestPersistentToSlotService(SlotSystem slotSystem) =>
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));

    public void StartSave() => _saving = new Dictionary<string, QuestDynamicModel>(StringComparer.Ordinal);

    public void SaveQuest(string id, QuestDynamicModel model)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(model);
        (_saving ?? throw new InvalidOperationException("A quest was saved outside StartSave/EndSave."))[id] = model;
    }

    public void EndSave()
    {
        var table = _saving ?? throw new InvalidOperationException("EndSave without StartSave.");
        _saving = null;
        WorkingSlot().quests = table;
    }

    public QuestDynamicModel? LoadQuest(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // Null when the slot, its table or the entry is missing; EndSave throws without a slot
        // instead.
        return _slotSystem.SlotPersistentModel?.quests is { } quests && quests.TryGetValue(id, out var model) ? model : null;
    }

    private SlotPersistentModel WorkingSlot() =>
        _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("There is no working save slot to keep the quests in.");
}
