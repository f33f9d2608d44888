using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Template.Seasons;

/// <summary>A season entity: its definition's views and its rewards in the order added.</summary>
public interface ISeason : IModel, IEnumerable<ISeasonReward>
{
    SeasonStaticModel? Template { get; }

    ESeasonMode Mode { get; }

    ESeasonPeriod Period { get; }

    /// <summary>Its template's "prizes_prefix" text.</summary>
    string? PrizesPrefix { get; }

    bool ReduceEloOnRestart { get; }

    int RestartBaseElo { get; }

    float RestartEloFactor { get; }

    bool DeleteRankingOnRestart { get; }

    string? MessagesLanguageKey { get; }

    int PreSeasonDuration { get; }

    int RankingsCount { get; }

    int RewardCount { get; }

    /// <summary>The ranking name at the index; the empty text out of range.</summary>
    string GetRankingName(int index);

    bool IsWeekDayIgnored(int day);

    /// <summary>False for no reward; otherwise whether the season's reward list holds that object.</summary>
    bool HasReward(ISeasonReward? reward);

    /// <summary>Appends the reward; no reward is ignored.</summary>
    void AddReward(ISeasonReward? reward);

    void AssociateWith(SeasonStaticModel template);
}
