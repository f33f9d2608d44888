using System;
using System.Collections.Generic;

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
                GoalContext.Add(ParseContext(context));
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

    /// <summary>The text itself, then its upper-case and lower-case forms, must name a value; otherwise NONE.</summary>
    private static EContext ParseContext(string? text)
    {
        if (text is null)
            return EContext.NONE;
        foreach (var candidate in new[] { text, text.ToUpperInvariant(), text.ToLowerInvariant() })
        {
            if (Enum.TryParse<EContext>(candidate, ignoreCase: false, out var value)
                && Enum.IsDefined(value)
                && Enum.GetName(value) == candidate)
                return value;
        }

        return EContext.NONE;
    }
}
