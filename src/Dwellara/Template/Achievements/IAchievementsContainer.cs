namespace Dwellara.Template.Achievements;

/// <summary>Maps the game's achievement ids to the platform's native ids.</summary>
public interface IAchievementsContainer
{
    /// <summary>The native id; empty text for an id the game does not define.</summary>
    string GetAchivementNativeId(string? id);
}
