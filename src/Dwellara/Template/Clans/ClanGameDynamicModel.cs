using System.Collections.Generic;
using Dwellara.Data.Models;
using Newtonsoft.Json;

namespace Dwellara.Template.Clans;

/// <summary>The template's player state with its clans: a reply's "clans" is merged in by id.</summary>
public class ClanGameDynamicModel : GameDynamicModel, IClansContainer
{
    private Dictionary<string, ClanDynamicModel?> _clans = new();

    public Dictionary<string, ClanDynamicModel?> clans
    {
        get => _clans;
        set => _clans = value ?? new Dictionary<string, ClanDynamicModel?>();
    }

    [JsonIgnore]
    public IReadOnlyList<string> ClanIds => new List<string>(_clans.Keys);

    public ClanDynamicModel? GetClan(string id) => id is not null && _clans.TryGetValue(id, out var clan) ? clan : null;
}
