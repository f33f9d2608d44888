using System;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.Shop;

/// <summary>
/// Decoration prices as the shop street shows them: a stocked decoration's stand price; any other decoration of the
/// game at its list price with the bonus applied.
/// </summary>
public sealed class ShopDecorationPrices : IDecorationShopPrices
{
    private readonly ShopSystem _shop;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly BonusSystem _bonus;

    public ShopDecorationPrices(ShopSystem shop, DwellaraGameStaticModel gameData, BonusSystem bonus)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _bonus = bonus ?? throw new ArgumentNullException(nameof(bonus));
    }

    public double? GetMoneyPrice(string decorationId)
    {
        if (string.IsNullOrEmpty(decorationId))
            return null;
        if (_shop.DecorationControllers.TryGetValue(decorationId, out var stocked))
            return stocked.GetMoneyPrice();
        return _gameData.decorations.TryGetValue(decorationId, out var row) ? _bonus.GetDecorationPrice(row.price) : null;
    }
}
