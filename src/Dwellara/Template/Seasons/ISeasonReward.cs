namespace Dwellara.Template.Seasons;

/// <summary>A season reward entity.</summary>
public interface ISeasonReward
{
    /// <summary>Its template's id.</summary>
    string? Id { get; }

    SeasonRewardStaticModel? Template { get; }

    int Percentage { get; }

    int Position { get; }

    int MinElo { get; }

    int MaxElo { get; }

    string? Rank { get; }

    string? GachaId { get; }

    /// <summary>"none" out of range.</summary>
    string GetResourceName(int index);

    int GetResourceAmount(int index);

    /// <summary>The empty text out of range.</summary>
    string GetItemName(int index);

    int GetItemAmount(int index);

    void AssociateWith(SeasonRewardStaticModel template);
}
