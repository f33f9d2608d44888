using System.Collections.Generic;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Services.Analytics;

/// <summary>What analytics read of the static game model: the local user id and the resource definitions.</summary>
public interface IAnalyticsGameData
{
    /// <summary>The local player's user id; empty when none is stored.</summary>
    string LocalUserId { get; }

    /// <summary>Every resource id, in table order.</summary>
    IReadOnlyList<string> Resources { get; }

    /// <summary>The definition, or null for an unknown id.</summary>
    ResourceStaticModel? GetResource(string id);
}
