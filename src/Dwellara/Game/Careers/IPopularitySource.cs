namespace Dwellara.Game.Careers;

/// <summary>The party popularity promotion asks for, with its bonus; the party system answers it.</summary>
public interface IPopularitySource
{
    float GetCurrentPopularity();
}
