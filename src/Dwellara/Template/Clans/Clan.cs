/*
 * Gives a read-only view of a clan record attached after creation: ClanFactory makes an empty Clan
 * and AssociateWith sets its record. Until then texts read as null, numbers as 0 and sequences as
 * empty. The record is not copied, so changes to it show at once.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.Template.Clans;

/// <summary>A clan over one record of the player's state.</summary>
public class Clan : IClan
{
    public ClanDynamicModel? Data { get; private set; }

    public string? Id => Data?.id;
    public string? Name => Data?.name;
    public string? Description => Data?.description;
    public string? LeaderId => Data?.leaderId;

    /// <summary>
    /// Uses leaderId as the key into members; null when there is no id or no such key.
    /// </summary>
    public IClanMember? Leader =>
        Data?.leaderId is { } leader && Data.members.TryGetValue(leader, out var member) ? member : null;

    public IEnumerable<IClanMember> Members => Data?.members.Values ?? Enumerable.Empty<IClanMember>();
    public int Score => Data?.score ?? 0;
    public int MaxMembers => Data?.maxMembers ?? 0;
    public string? CountryCode => Data?.countryCode;
    /// <summary>
    /// The record's own number, not a count of Members.
    /// </summary>
    public int MembersCount => Data?.membersCount ?? 0;
    public IEnumerable<string> VisualElements => Data?.visuals.Keys ?? Enumerable.Empty<string>();

    public string? GetVisualValue(string element) =>
        Data is not null && element is not null && Data.visuals.TryGetValue(element, out var value) ? value : null;

    public void AssociateWith(ClanDynamicModel record) => Data = record ?? throw new ArgumentNullException(nameof(record));
}

/// <summary>Makes empty clans.</summary>
public class ClanFactory
{
    public virtual IClan Create() => new Clan();
}
