namespace Dwellara.Template.Seasons;

/// <summary>A season reward entity.</summary>
public interface ISeasonReward
{
    /// <summary>Its template's id.</summary>
    string? Id { get; }
}
