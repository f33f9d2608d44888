using System.Collections.Generic;

namespace Dwellara.Template.Seasons;

/// <summary>A season definition; member names are the JSON keys.</summary>
public class SeasonStaticModel
{
    public string? id;

    /// <summary>An <see cref="ESeasonMode"/> name.</summary>
    public string? mode;

    /// <summary>An <see cref="ESeasonPeriod"/> name: the season's period.</summary>
    public string? start;

    public bool elo_reduction;
    public int elo_base;
    public float elo_reduce;

    /// <summary>The season's rewards are the reward rows whose id contains this text.</summary>
    public string? prizes_prefix;

    public List<string>? ranking_names;
    public List<int>? ignore_week_days;
    public string? language_key;
    public bool delete_ranking;

    /// <summary>Seconds at the start of each period before the season proper begins.</summary>
    public int pre_season_duration;
}

/// <summary>A season reward row; the first rule that applies decides who gets it (Elo range, position, top percentage).</summary>
public class SeasonRewardStaticModel
{
    public string? id;
    public int percent;
    public int position;
    public int min_elo;
    public int max_elo;
    public List<string>? resources;
    public List<int>? amounts;
    public List<string>? items;
    public List<int>? item_amounts;
    public string? gacha;
    public string? rank;
}

public enum ESeasonMode
{
    Synchronous = 0,
    Asynchronous = 1,
}

public enum ESeasonPeriod
{
    DAILY = 0,
    WEEKLY = 1,
    MONTHLY = 2,
}
