namespace Dwellara.Game.Economy;

/// <summary>How the career raises bonus stats when a skill level is bought.</summary>
public interface ICareerUpdateStatService
{
    void AddToStat(string stat, float value);

    /// <summary>The stat's value; a stat never written is 0 whatever <paramref name="defaultValue"/> says.</summary>
    float GetStat(string stat, float defaultValue);
}
