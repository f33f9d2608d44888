using Dwellara.Kernel.Utils;
using Newtonsoft.Json;

namespace Dwellara.Template.Rankings;

/// <summary>One entry of a ranking as the server sends it.</summary>
public class RankingItemModel : IModel
{
    public string? id_user;
    public string? nick;
    public int ranking_score;

    [JsonIgnore]
    public string Id
    {
        get => id_user ?? "";
        set => id_user = value;
    }
}
