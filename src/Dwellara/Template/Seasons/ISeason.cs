namespace Dwellara.Template.Seasons;

/// <summary>A season entity, as far as the season registry resolves its rewards.</summary>
public interface ISeason
{
    /// <summary>Its template's "prizes_prefix" text.</summary>
    string? PrizesPrefix { get; }

    /// <summary>False for no reward; otherwise whether the season's reward list holds that object.</summary>
    bool HasReward(ISeasonReward? reward);

    /// <summary>Appends the reward; no reward is ignored.</summary>
    void AddReward(ISeasonReward? reward);
}
