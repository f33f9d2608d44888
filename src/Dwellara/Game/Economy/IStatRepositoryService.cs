namespace Dwellara.Game.Economy;

/// <summary>A store of float bonus stats; a stat never written reads as 0.</summary>
public interface IStatRepositoryService
{
    float Get(string stat);

    void Set(string stat, float value);

    void Add(string stat, float value);
}
