namespace Dwellara.Game.GameData;

/// <summary>A house of the catalogue: its base price, the status level that unlocks it and its visual templates.</summary>
public class HouseStaticModel
{
    public string? id;
    public int statusLevel;
    public float price;
    public string? exteriorPrefab;
    public string? housePrefab;
    public string? vehiclePrefab;
    public string? iconName;
    public int levelRequired;
}
