using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>The daily prizes of one career area, in day order (the table is keyed by area id).</summary>
public class DwellaraDailyPrizeStaticList
{
    public string? career;
    public List<string>? prizes;
}
