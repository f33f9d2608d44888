/*
 * Wraps a list whose order is the ranking. JsonObject is needed because Json.NET would otherwise
 * treat this enumerable class as a JSON array and not read its members by name.
 */
using System.Collections;
using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Template.Rankings;

/// <summary>A leaderboard as the server sends it, entries in the server's order.</summary>
[JsonObject]
public class RankingModel : IRankingModel
{
    public List<RankingItemModel> ranking = new();

    public int position { get; set; }

    public int score { get; set; }

    public int GetRankingCount() => ranking.Count;

    public RankingItemModel GetRankingItem(int index) => ranking[index];

    public IEnumerator<RankingItemModel> GetEnumerator() => ranking.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
