using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A mentor's outfit: the custom parts the mentor character wears.</summary>
public class MentorUniformStaticModel
{
    public string? id;
    public List<string>? parts;
}
