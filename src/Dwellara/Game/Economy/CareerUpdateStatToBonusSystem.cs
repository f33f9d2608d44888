/*
 * Hands the career's stat calls to the bonus system's own repository, the same one its salary,
 * price and status formulas read, so both sides work on one set of stats.
 */
using System;

namespace Dwellara.Game.Economy;

/// <summary>The career's stat changes go to the bonus stats' stores.</summary>
public sealed class CareerUpdateStatToBonusSystem : ICareerUpdateStatService
{
    private readonly BonusSystem _bonusSystem;

    public CareerUpdateStatToBonusSystem(BonusSystem bonusSystem)
    {
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
    }

    public void AddToStat(string stat, float value) => _bonusSystem.repository.AddToStat(stat, value);

    public float GetStat(string stat, float defaultValue) => _bonusSystem.repository.GetStat(stat);
}
