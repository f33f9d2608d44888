namespace Dwellara.Game.Ports;

/// <summary>What a decoration costs the player in the decoration shop.</summary>
public interface IDecorationShopPrices
{
    /// <summary>The money price the player pays for the decoration now (bonus and career area applied); null when the game has no such decoration.</summary>
    double? GetMoneyPrice(string decorationId);
}
