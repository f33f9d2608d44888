using System.Collections.Generic;

namespace Dwellara.Template.Clans;

/// <summary>A player state that holds clan records.</summary>
public interface IClansContainer
{
    IReadOnlyList<string> ClanIds { get; }

    ClanDynamicModel? GetClan(string id);
}
