using System.Collections.Generic;

namespace Dwellara.Template.Clans;

/// <summary>A clan: its leader, members, description and named visual elements.</summary>
public interface IClan
{
    ClanDynamicModel? Data { get; }
    string? Id { get; }
    string? Name { get; }
    string? Description { get; }
    string? LeaderId { get; }

    /// <summary>The member whose id is the leader's; null when absent.</summary>
    IClanMember? Leader { get; }

    IEnumerable<IClanMember> Members { get; }
    int Score { get; }
    int MaxMembers { get; }
    string? CountryCode { get; }
    int MembersCount { get; }
    IEnumerable<string> VisualElements { get; }

    string? GetVisualValue(string element);

    void AssociateWith(ClanDynamicModel record);
}
