namespace Dwellara.Game.GameData;

/// <summary>A party: the style it asks for and the tier range in which it is drawn; its id is its title's key.</summary>
public class PartyStaticModel
{
    public const string TextSheet = "PARTIES";
    public const string FirstPartyId = "FIRST_PARTY";

    public string? id;
    public string? styleAttribute;
    public float maxStyle;
    public int minJobLevel;
    public int maxJobLevel;
    public int maxPopularity;
}
