/*
 * Gives callers one place to read and add to bonus stats held in two stores, one for the character
 * and one global. Each call asks the selector anew where the stat belongs and passes on to that
 * store, so nothing is cached here.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Economy;

/// <summary>Routes each bonus stat to the store its id selects.</summary>
public sealed class BonusRepository
{
    private readonly IStatRepositoryService _characterStatRepository;
    private readonly IStatRepositoryService _globalStatRepository;
    private readonly IRepositorySelectorService _targetSelector;

    /// <summary>
    /// Both stores have the same interface, so the injection ids alone tell them apart.
    /// </summary>
    public BonusRepository(
        [InjectId(StatRepositoryToStatistics.Id)] IStatRepositoryService characterStatRepository,
        [InjectId(StatRepositoryToSlotSystem.Id)] IStatRepositoryService globalStatRepository,
        IRepositorySelectorService targetSelector)
    {
        _characterStatRepository = characterStatRepository ?? throw new ArgumentNullException(nameof(characterStatRepository));
        _globalStatRepository = globalStatRepository ?? throw new ArgumentNullException(nameof(globalStatRepository));
        _targetSelector = targetSelector ?? throw new ArgumentNullException(nameof(targetSelector));
    }

    /// <summary>
    /// Any target other than CHARACTER falls to the global store.
    /// </summary>
    public IStatRepositoryService GetRepository(string stat) =>
        _targetSelector.GetTargetFromStat(stat) == eTargetRepository.eTarget.CHARACTER
            ? _characterStatRepository
            : _globalStatRepository;

    public void AddToStat(string stat, float value) => GetRepository(stat).Add(stat, value);

    public float GetStat(string stat) => GetRepository(stat).Get(stat);
}
