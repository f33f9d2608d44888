using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.Data.Entities;

/// <summary>A levelling curve: each point a fraction of the way from bottom to top.</summary>
public class LevelingStaticModel
{
    public string? id;
    public List<float>? curve;

    [JsonIgnore]
    public List<float> Curve => curve is null ? new List<float>() : new List<float>(curve);
}
