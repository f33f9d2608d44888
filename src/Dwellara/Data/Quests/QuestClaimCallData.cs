using System.Collections.Generic;
using Dwellara.Data.Models;

namespace Dwellara.Data.Quests;

/// <summary>The prizes part of a quest claim's reply.</summary>
public sealed class QuestClaimCallData
{
    public List<GachaPrizesModel> gacha = new();
}
