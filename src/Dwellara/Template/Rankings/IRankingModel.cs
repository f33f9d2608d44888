using System.Collections.Generic;

namespace Dwellara.Template.Rankings;

/// <summary>A leaderboard: its entries from the top, and the player's own position.</summary>
public interface IRankingModel : IEnumerable<RankingItemModel>
{
    int GetRankingCount();

    /// <summary>Entry <paramref name="index"/>, 0 being the top.</summary>
    RankingItemModel GetRankingItem(int index);

    int position { get; set; }
}
