using System;
using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>A quest measured on the device through goal checkers; its state lives in the save once it has been saved.</summary>
public sealed class QuestControllerLocal : QuestController
{
    public const string Id = "LOCAL";

    private readonly List<IGoalChecker?> _goalsChecker = new();

    /// <summary>Builds the checkers, then takes the saved state, or sets the start amounts of a new quest.</summary>
    public override void Init()
    {
        if (Definition.resolved_at_server)
            return;

        var contexts = Definition.goal_context ?? new List<string>();
        _goalsChecker.Clear();
        for (var i = 0; i < contexts.Count; i++)
            _goalsChecker.Add(MakeChecker(i));

        var saved = Model.id is { } id ? PersistentService.LoadQuest(id) : null;
        if (saved is not null)
        {
            _model = saved;
            return;
        }

        for (var i = 0; i < contexts.Count; i++)
        {
            switch (contexts[i])
            {
                case SCOPE_GLOBAL:
                    SetEntry(Model.goal_start_amount, i, 0, "goal_start_amount");
                    break;
                case SCOPE_QUEST when _goalsChecker[i] is { } checker:
                    var start = checker.GetActualValue(Entry(Definition.goal_parameter, i, "goal_parameter"));
                    SetEntry(Model.goal_start_amount, i, start, "goal_start_amount");
                    break;
            }
        }
    }

    public override void Save()
    {
        if (Model.id is { } id)
            PersistentService.SaveQuest(id, Model);
    }

    public override float GetActualAmount(int index)
    {
        var checker = index >= 0 && index < _goalsChecker.Count ? _goalsChecker[index] : null;
        return checker?.GetActualValue(Entry(Definition.goal_parameter, index, "goal_parameter")) ?? 0f;
    }

    /// <summary>A goal whose checker could not be built is never met; its progress stays as it is.</summary>
    protected override bool CanMeasure(int index) => index >= 0 && index < _goalsChecker.Count && _goalsChecker[index] is not null;

    private IGoalChecker? MakeChecker(int index)
    {
        var kind = Definition.goal_check is { } checks && index < checks.Count ? checks[index] : null;
        try
        {
            if (kind is null)
                throw new InvalidOperationException("the quest names no check for this goal");
            return Container.ResolveId<IGoalChecker>(kind);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error("QuestController GoalChecker " + kind + " can't be initialized (not found?), in quest " + Definition.id +
                      " Exception " + e.Message);
            return null;
        }
    }
}
