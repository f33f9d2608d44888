using System;

namespace Dwellara.Game.Economy;

/// <summary>An id beginning with "GLOBAL_" (exactly, upper case) is shared; every other id is the character's.</summary>
public sealed class TargetRepositorySelector : IRepositorySelectorService
{
    public eTargetRepository.eTarget GetTargetFromStat(string stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return stat.StartsWith(BonusStats.GLOBAL_PREFIX, StringComparison.Ordinal)
            ? eTargetRepository.eTarget.GLOBAL
            : eTargetRepository.eTarget.CHARACTER;
    }
}
