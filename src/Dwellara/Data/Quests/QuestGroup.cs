using System;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Quests;

/// <summary>A quest-group entity; the quest-group registry fills <see cref="Quests"/>.</summary>
public class QuestGroup : IModel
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
    public Dictionary<string, Quest>? Quests { get; set; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }

    string IModel.Id
    {
        get => Data.id ?? "";
        set => Data.id = value;
    }

    /// <summary>The definition's window start, server time in Unix seconds.</summary>
    public int StartTime => Template.start_date;

    public int EndTime => Template.end_date;

    /// <summary>When this group instance started.</summary>
    public int StartedTime => Data.start_date;

    /// <summary>When this group instance is refreshed.</summary>
    public int RefreshTime => Data.end_date;

    public bool ActiveOnRegister => Template.active_on_register;

    public int ActiveQuests => Template.active_quests;

    public string? ManagerId => Template.manager;

    public string? ManagerParameter => Template.manager_parameter;

    /// <summary>Makes quest groups over a definition and a state.</summary>
    public class Factory
    {
        public virtual QuestGroup Create(QuestGroupStaticModel template, QuestGroupDynamicModel data) => new(template, data);
    }
}
