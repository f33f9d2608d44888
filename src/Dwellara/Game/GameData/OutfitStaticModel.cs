using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>An outfit of custom parts; its id is its name's key in sheet "PARTS".</summary>
public class OutfitStaticModel
{
    public const string TextSheet = "PARTS";

    public string? id;
    public List<string>? parts;

    public int ItemCount => parts?.Count ?? 0;
}
