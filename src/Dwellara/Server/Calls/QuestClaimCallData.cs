using System.Collections.Generic;

namespace Dwellara.Server.Calls;

/// <summary>The prizes part of a quest claim's reply.</summary>
public sealed class QuestClaimCallData
{
    public List<GachaPrizesModel> gacha = new();
}
