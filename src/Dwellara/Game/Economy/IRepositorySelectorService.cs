namespace Dwellara.Game.Economy;

/// <summary>Chooses the store of a bonus stat by its id.</summary>
public interface IRepositorySelectorService
{
    eTargetRepository.eTarget GetTargetFromStat(string stat);
}
