namespace Dwellara.UI;

/// <summary>The names of the furniture shop's screen over the street, its offer cards and the set gacha popup.</summary>
public static partial class UiNames
{
    public const string DecorationShopMenu = "DecorationShopMenu";
    public const string DecorationShopBar = DecorationShopMenu + ".Bar";
    public const string DecorationShopTravelBack = DecorationShopMenu + ".TravelBack";
    public const string DecorationShopCounterGroup = DecorationShopMenu + ".CounterGroup";
    public const string DecorationShopCounter = DecorationShopMenu + ".Counter";
    public const string DecorationShopRefresh = DecorationShopMenu + ".Refresh";
    public const string DecorationShopRefreshWithGems = DecorationShopMenu + ".RefreshWithGems";
    public const string DecorationShopShop = DecorationShopMenu + ".Shop";
    public const string DecorationShopOffers = DecorationShopMenu + ".Offers";
    public const string DecorationShopOfferPrefix = DecorationShopMenu + ".Offer.";

    /// <summary>A timed gacha offer's card in the shop, by offer id.</summary>
    public static string DecorationShopOffer(string offerId) => DecorationShopOfferPrefix + offerId;

    public const string DecorationGachaPopup = "DecorationGachaPopup";
    public const string DecorationGachaTitle = DecorationGachaPopup + ".Title";
    public const string DecorationGachaClose = DecorationGachaPopup + ".Close";
    public const string DecorationGachaSet = DecorationGachaPopup + ".Set";
    public const string DecorationGachaPrizes = DecorationGachaPopup + ".Prizes";
    public const string DecorationGachaPrizePrefix = DecorationGachaPopup + ".Prize.";
    public const string DecorationGachaSingle = DecorationGachaPopup + ".Single";
    public const string DecorationGachaMulti = DecorationGachaPopup + ".Multi";
    public const string DecorationGachaOfferTime = DecorationGachaPopup + ".OfferTime";

    /// <summary>A prize's tile in the gacha popup, by prize id.</summary>
    public static string DecorationGachaPrize(string prizeId) => DecorationGachaPrizePrefix + prizeId;
}
