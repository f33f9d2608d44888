using System;
using Dwellara.Game.Economy;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.Shop;

/// <summary>One stocked decoration's prices: its set's career area pays the special price, and the bonus reduces the money price.</summary>
public sealed class ShopDecorationController
{
    private readonly BonusSystem _bonusSystem;
    private readonly DecorationSystem _decorationSystem;
    private readonly Func<string?> _currentAreaId;

    public ShopDecorationController(ShopDecorationDynamicModel model, BonusSystem bonusSystem, DecorationSystem decorationSystem, Func<string?> currentAreaId)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _currentAreaId = currentAreaId ?? throw new ArgumentNullException(nameof(currentAreaId));
    }

    public ShopDecorationDynamicModel Model { get; }

    public void SetAsSoldOut() => Model.soldOut = true;

    public bool IsSoldOut() => Model.soldOut;

    /// <summary>Whether the decoration's set belongs to the career area (a missing set does not).</summary>
    public bool IsFromCharacterArea() =>
        _decorationSystem.TryGetSet(Model.SetId, out var set) && set.AreaId is { } area && area == _currentAreaId();

    public double GetMoneyPrice() => _bonusSystem.GetDecorationPrice(IsFromCharacterArea() ? Model.SpecialPrice : Model.Price);

    public int GetPremiumPrice() => Model.GemPrice;
}
