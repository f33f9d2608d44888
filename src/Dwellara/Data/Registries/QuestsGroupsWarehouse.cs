/*
 * Links each quest group to its quests by looking up the ids from its data in the quest registry,
 * and reports whether all of them were found.
 */
using System;
using Dwellara.Data.Quests;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Registries;

/// <summary>The quest groups by id; a group's quests are found in the quest registry.</summary>
public class QuestsGroupsWarehouse : DataWarehouse<QuestGroup>
{
    public QuestsGroupsWarehouse(IWarehouse<Quest> questsWarehouse, ILog log)
        : base(log)
    {
        _questsWarehouse = questsWarehouse ?? throw new ArgumentNullException(nameof(questsWarehouse));
    }

    protected IWarehouse<Quest> _questsWarehouse { get; }

    public override bool ResolveReferences(QuestGroup model)
    {
        if (model?.Quests is null)
            return false;
        // A group that lists no quests has nothing to link, so it counts as resolved.
        if (model.Data.quests is null)
            return true;

        var resolved = true;
        foreach (var id in model.Data.quests)
        {
            var quest = _questsWarehouse.Find(id);
            // A miss does not stop the loop: with ids a, b, c and b missing, a and c are still
            // linked and the result is false.
            if (quest?.Id is { } questId)
                model.Quests[questId] = quest;
            else
                resolved = false;
        }

        return resolved;
    }
}
