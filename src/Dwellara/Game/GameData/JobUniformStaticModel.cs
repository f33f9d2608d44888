using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A job's work uniform: the custom parts put on at work.</summary>
public class JobUniformStaticModel
{
    public string? id;
    public List<string>? parts;
}
