using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Server;

namespace Dwellara.Game.Offers;

/// <summary>
/// The shop's timed offers of a decoration set, an outfit and both, each of which may carry a discounted box gacha
/// that lives exactly as long as the offer.
/// </summary>
public sealed class StylishOfferSystem : BaseOfferSystem<StylishOfferStaticModel>
{
    public const string DecoOffersContext = "DECO_OFFERS";
    public const string OutfitOffersContext = "OUTFIT_OFFERS";
    public const string StyleComboOffersContext = "STYLECOMBO_OFFERS";

    private readonly DwellaraGameStaticModel _gameStaticModel;
    private IReadOnlyDictionary<string, GachaOfferStaticModel>? _gachaOffers;
    private IReadOnlyDictionary<string, OutfitStaticModel>? _outfits;

    public StylishOfferSystem(DwellaraGameStaticModel gameStaticModel, ServerTimeController serverTimeController)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        SetBaseDependencies(serverTimeController);
    }

    public GachaOfferStaticModel? GetGachaOffer(string? id) =>
        id is not null && _gachaOffers is not null && _gachaOffers.TryGetValue(id, out var offer) ? offer : null;

    public OutfitStaticModel? GetOutfit(string? id) =>
        id is not null && _outfits is not null && _outfits.TryGetValue(id, out var outfit) ? outfit : null;

    /// <summary>The live offers, in table order, whose gacha offer exists.</summary>
    public List<StylishOfferStaticModel> GetActiveOffersWithBoxGacha() =>
        GetActiveOffers().FindAll(o => GetGachaOffer(o.gachaOfferId) is not null);

    /// <summary>A copy of the offer's gacha offer, timed as the stylish offer; null for an unknown offer or gacha offer.</summary>
    public GachaOfferStaticModel? GetBoxGachaFromStylishOffer(string? stylishOfferId)
    {
        if (stylishOfferId is null || !_gameStaticModel.GetStylishOfferStaticModels().TryGetValue(stylishOfferId, out var stylish)
            || GetGachaOffer(stylish.gachaOfferId) is not { } gacha)
            return null;
        return new GachaOfferStaticModel
        {
            id = gacha.id, gachaId = gacha.gachaId, gachaType = gacha.gachaType, discount = gacha.discount, iconName = gacha.iconName,
            nameKey = gacha.nameKey, nameSheet = gacha.nameSheet, startTimestamp = stylish.startTimestamp, durationInHours = stylish.durationInHours,
        };
    }

    protected override IReadOnlyDictionary<string, StylishOfferStaticModel> LoadStaticModels() => _gameStaticModel.GetStylishOfferStaticModels();

    protected override void InitializeInternal()
    {
        _gachaOffers = _gameStaticModel.GetGachaOfferStaticModels();
        _outfits = _gameStaticModel.GetOutfitStaticModels();
    }

    protected override void DisposeInternal()
    {
        _gachaOffers = null;
        _outfits = null;
    }
}
