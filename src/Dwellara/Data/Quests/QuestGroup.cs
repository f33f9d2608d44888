using System;
using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>A quest-group entity; the quest-group registry fills <see cref="Quests"/>.</summary>
public class QuestGroup
{
    public QuestGroup(QuestGroupStaticModel template, QuestGroupDynamicModel data)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Quests = new Dictionary<string, Quest>(data.quests?.Count ?? 0);
    }

    public QuestGroupStaticModel Template { get; }

    public QuestGroupDynamicModel Data { get; }

    /// <summary>Quest id to quest.</summary>
    public Dictionary<string, Quest>? Quests { get; protected set; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }
}
