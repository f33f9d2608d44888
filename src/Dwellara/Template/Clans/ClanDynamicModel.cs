/*
 * Plain mutable fields for one clan, read in place by Clan, which looks the leader up by leaderId
 * and so needs members keyed by member id.
 */
using System.Collections.Generic;

namespace Dwellara.Template.Clans;

/// <summary>A clan record of the player's state.</summary>
public class ClanDynamicModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? leaderId;
    public Dictionary<string, IClanMember> members = new();
    public Dictionary<string, string> visuals = new();
    public int score;
    public int maxMembers;
    public string? countryCode;
    public int membersCount;
}
