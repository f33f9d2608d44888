/*
 * Gives one view over a quest's definition and its state. Both are held by reference, so the
 * setters write straight into the caller's QuestDynamicModel, while goal kinds and scopes are
 * copied once in the constructor. The goal lists run in parallel: one index picks a goal's kind,
 * scope, parameter, target, start amount and progress.
 */
using System;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Quests;

/// <summary>A quest entity: its definition, its state, and the goal kinds and scopes copied at construction.</summary>
/// <remarks>Index reads give their default for an index outside the list.</remarks>
public class Quest : IModel
{
    public const string NoneId = "none";
    public const string DefinitionKeySuffix = "_DEFINITION";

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
            // One scope is added for each text, with NONE as the default for the conversion, so
            // positions stay in step with the definition's list.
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

    /// <summary>
    /// Callers through the interface get an empty text where the public Id gives null; both setters
    /// write the same field.
    /// </summary>
    string IModel.Id
    {
        get => Data.id ?? "";
        set => Data.id = value;
    }

    public int StartTime
    {
        get => Data.start_time;
        set => Data.start_time = value;
    }

    public bool IsCompleted
    {
        get => Data.is_completed;
        set => Data.is_completed = value;
    }

    public bool IsClaimed
    {
        get => Data.is_claimed;
        set => Data.is_claimed = value;
    }

    public bool IsCheckedInServer => Template.resolved_at_server;

    public bool IsCheckedInClient => !Template.resolved_at_server;

    /// <summary>
    /// Counts the definition's own list, not the GoalCheck copy, so editing that copy does not
    /// change this number.
    /// </summary>
    public int ChecksCount => Template.goal_check?.Count ?? 0;

    public int RewardsCount => Template.reward_resource?.Count ?? 0;

    public string? RewardGachaId => Template.reward_gacha;

    public string? RewardChestId => Template.reward_chest;

    /// <summary>A draw id that is neither empty nor "none" (compared exactly).</summary>
    public bool HasRewardGacha => !string.IsNullOrEmpty(Template.reward_gacha) && !string.Equals(Template.reward_gacha, NoneId, StringComparison.Ordinal);

    /// <summary>
    /// Built from the definition's id, not the state's: a definition "q1" gives "q1_DEFINITION".
    /// </summary>
    public string DefinitionKey => Template.id + DefinitionKeySuffix;

    public bool GetIsServerQuest() => Template.resolved_at_server;

    public float GetProgress(int index) => At(Data.progress, index, 0f);

    public string GetVisualProgress(int index) => At(Data.visual_progress, index, "") ?? "";

    public string GetResourceRewardId(int index) => At(Template.reward_resource, index, NoneId) ?? NoneId;

    public int GetResourceRewardAmount(int index) => At(Template.reward_amount, index, 0);

    public string GetCheckType(int index) => At(GoalCheck, index, NoneId) ?? NoneId;

    public EContext GetContext(int index) => At(GoalContext, index, EContext.NONE);

    public string GetParameter(int index) => At(Template.goal_parameter, index, "") ?? "";

    public int GetTargetValue(int index) => At(Template.goal_value, index, 0);

    public int GetInitialValue(int index) => At(Data.goal_start_amount, index, 0);

    /// <summary>
    /// With two entries, index 1 gives the second, while index 2, index -1 or a null list gives the
    /// fallback. A null entry inside the list is returned as it is, which is why the text getters
    /// apply their default again with ??.
    /// </summary>
    private static T At<T>(List<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;

    /// <summary>Makes quests over a definition and a state.</summary>
    public class Factory
    {
        /// <summary>
        /// Virtual, so a derived factory can supply a subclass of Quest.
        /// </summary>
        public virtual Quest Create(QuestStaticModel template, QuestDynamicModel data) => new(template, data);
    }
}
