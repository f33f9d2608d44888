namespace Dwellara.Game.GameData;

/// <summary>A timed discount on a box gacha; <see cref="discount"/> is the fraction taken off its cost.</summary>
public class GachaOfferStaticModel : BaseOfferStaticModel
{
    public enum eGachaType
    {
        ALL = 0,
        BOXGACHA = 1,
    }

    public string? gachaId;
    public eGachaType gachaType;
    public float discount;
    public string? iconName;
    public string? nameKey;
    public string? nameSheet;
}
