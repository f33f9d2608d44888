namespace Dwellara.Game.GameData;

/// <summary>A timed gem offer of a decoration set, an outfit, or both together.</summary>
public class StylishOfferStaticModel : BaseOfferStaticModel
{
    public string? gachaOfferId;
    public string? decoSetId;
    public string? outfitId;
    public int decoSetPrice;
    public int outfitPrice;
    public int comboPrice;
}
