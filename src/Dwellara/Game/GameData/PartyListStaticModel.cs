namespace Dwellara.Game.GameData;

/// <summary>The parties that can be drawn in one career area.</summary>
public class PartyListStaticModel
{
    public string? id;
    public string? area;
    public string[]? partyIdList;
}
