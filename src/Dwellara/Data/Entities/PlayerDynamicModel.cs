using System.Collections.Generic;

namespace Dwellara.Data.Entities;

/// <summary>The entities one account owns, by id.</summary>
public class PlayerDynamicModel
{
    public List<string>? ownedCharactersId;
    public List<string>? ownedItemsId;
    public List<string>? ownedBuildingsId;
}
