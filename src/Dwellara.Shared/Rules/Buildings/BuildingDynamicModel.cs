namespace Dwellara.Shared.Rules.Buildings;

/// <summary>One building instance; the field names are its keys in saved and transmitted data.</summary>
public class BuildingDynamicModel
{
    public string? id;
    public string? templateId;
    public int level;
    public int storedResources;
    public int lastProductionTime;
    public int startBuildTime;
    public int bIsBuilding;
    public int bIsBoosted;
    public int boostStartTime;
    public int position;
}
