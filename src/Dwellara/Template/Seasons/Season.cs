/*
 * Wraps season and reward definitions as entities and guards reads of optional data. The factories
 * create an entity and call AssociateWith at once, so what they return has a definition; an entity
 * made directly throws from most of its getters until that call. Rewards are added to a season
 * afterwards, and SeasonSystem enumerates them to choose one for a player.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Template.Seasons;

/// <summary>A season over its definition; the season registry gives it its rewards.</summary>
public class Season : ISeason
{
    private readonly List<ISeasonReward> _rewards = new();

    public SeasonStaticModel? Template { get; private set; }

    public ESeasonMode Mode { get; private set; }

    public ESeasonPeriod Period { get; private set; }

    /// <summary>
    /// Mode and Period are parsed once here, so a later change to the definition's texts does not
    /// reach them. Rewards already added stay.
    /// </summary>
    public void AssociateWith(SeasonStaticModel template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Mode = template.mode.ToEnum(ESeasonMode.Synchronous);
        // The definition's start field holds a period name, not a date; SeasonSystem derives the
        // season's bounds from this value.
        Period = template.start.ToEnum(ESeasonPeriod.DAILY);
    }

    public string Id
    {
        get => Template?.id ?? "";
        // Writes through to the definition object, so other holders of that object see the new id.
        set => Required.id = value;
    }

    public bool ReduceEloOnRestart => Required.elo_reduction;

    public int RestartBaseElo => Required.elo_base;

    public float RestartEloFactor => Required.elo_reduce;

    public bool DeleteRankingOnRestart => Required.delete_ranking;

    /// <summary>
    /// Gives null before a definition is set, unlike the neighbouring getters, which throw.
    /// </summary>
    public string? PrizesPrefix => Template?.prizes_prefix;

    public string? MessagesLanguageKey => Required.language_key;

    public int PreSeasonDuration => Required.pre_season_duration;

    public int RankingsCount => Required.ranking_names?.Count ?? 0;

    public int RewardCount => _rewards.Count;

    public string GetRankingName(int index)
    {
        var names = Required.ranking_names;
        // With two names, indexes 0 and 1 give a name while -1 and 2 give the empty text.
        return names is not null && index >= 0 && index < names.Count ? names[index] ?? "" : "";
    }

    public bool IsWeekDayIgnored(int day) => Required.ignore_week_days?.Contains(day) ?? false;

    public bool HasReward(ISeasonReward? reward) => reward is not null && _rewards.Contains(reward);

    /// <summary>
    /// Order matters: SeasonSystem.SelectReward returns the first reward that passes. Adding the
    /// same object twice keeps both entries.
    /// </summary>
    public void AddReward(ISeasonReward? reward)
    {
        if (reward is not null)
            _rewards.Add(reward);
    }

    public IEnumerator<ISeasonReward> GetEnumerator() => _rewards.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private SeasonStaticModel Required => Template ?? throw new InvalidOperationException("The season has no definition yet: call AssociateWith first.");
}

/// <summary>A season reward over its definition.</summary>
public class SeasonReward : ISeasonReward, IModel
{
    public SeasonRewardStaticModel? Template { get; private set; }

    public void AssociateWith(SeasonRewardStaticModel template) => Template = template ?? throw new ArgumentNullException(nameof(template));

    public string? Id => Template?.id;

    /// <summary>
    /// The id can be set only through IModel; the public Id is read-only and may be null, where
    /// this one gives the empty text.
    /// </summary>
    string IModel.Id
    {
        get => Template?.id ?? "";
        set => Required.id = value;
    }

    public int Percentage => Required.percent;

    public int Position => Required.position;

    public int MinElo => Required.min_elo;

    public int MaxElo => Required.max_elo;

    public string? Rank => Required.rank;

    public string? GachaId => Required.gacha;

    /// <summary>
    /// A null entry inside the list also becomes "none", not only an index out of range.
    /// </summary>
    public string GetResourceName(int index) => At(Required.resources, index, "none") ?? "none";

    public int GetResourceAmount(int index) => At(Required.amounts, index, 0);

    public string GetItemName(int index) => At(Required.items, index, "") ?? "";

    public int GetItemAmount(int index) => At(Required.item_amounts, index, 0);

    /// <summary>
    /// Names and amounts are separate lists that may differ in length: with two resources and one
    /// amount, index 1 gives the second name and amount 0.
    /// </summary>
    private static T At<T>(List<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;

    private SeasonRewardStaticModel Required => Template ?? throw new InvalidOperationException("The reward has no definition yet: call AssociateWith first.");
}

/// <summary>Makes seasons over definitions.</summary>
public class SeasonFactory
{
    public virtual ISeason Create(SeasonStaticModel template)
    {
        var season = new Season();
        season.AssociateWith(template);
        return season;
    }
}

/// <summary>Makes season rewards over definitions.</summary>
public class SeasonRewardFactory
{
    public virtual ISeasonReward Create(SeasonRewardStaticModel template)
    {
        var reward = new SeasonReward();
        reward.AssociateWith(template);
        return reward;
    }
}
