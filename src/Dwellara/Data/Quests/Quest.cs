using System;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Quests;

/// <summary>A quest entity: its definition, its state, and the goal kinds and scopes copied at construction.</summary>
public class Quest
{
    public enum EContext
    {
        NONE = 0,
        GLOBAL = 1,
        LOCAL = 2,
    }

    public Quest(QuestStaticModel template, QuestDynamicModel data)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Data = data ?? throw new ArgumentNullException(nameof(data));
        GoalCheck = template.goal_check is null ? new List<string>() : new List<string>(template.goal_check);
        GoalContext = new List<EContext>();
        if (template.goal_context is not null)
        {
            foreach (var context in template.goal_context)
                GoalContext.Add(context.ToEnum(EContext.NONE));
        }
    }

    public QuestStaticModel Template { get; }

    public QuestDynamicModel Data { get; }

    public List<string> GoalCheck { get; }

    public List<EContext> GoalContext { get; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }
}
