using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Buildings;

/// <summary>Result of a building operation: the building concerned, the resources moved and the XP granted.</summary>
public class BuildingOperationRecord : OperationRecord
{
    public string? buildingDataId;
    public string? buildingTemplateId;
    public List<string> resources = new();
    public List<int> amounts = new();
    public int xp;
}
