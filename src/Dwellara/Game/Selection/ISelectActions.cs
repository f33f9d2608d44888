namespace Dwellara.Game.Selection;

/// <summary>What a tap on the world opens: the shop street's purchase confirmation, the visitors' screens, the daily prizes.</summary>
public interface ISelectActions
{
    void ShowShopDecorationPurchase(string decorationId);

    /// <summary>A tap on a character other than the decorations: "GRANDMA", "STYLIST", "POSTMAN" or another id.</summary>
    void OnCharacterTapped(string characterId);

    /// <summary>A tap on the mailbox or the postman.</summary>
    void OpenDailyPrizes();
}
