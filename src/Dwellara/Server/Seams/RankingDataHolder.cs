using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Server.Seams;

/// <summary>Keeps every member of the replies' "rankingData", as sent, until the ranking controller takes them over.</summary>
public sealed class RankingDataHolder : ICallRankingData
{
    [JsonExtensionData]
    public IDictionary<string, JToken> Members { get; } = new Dictionary<string, JToken>();
}
