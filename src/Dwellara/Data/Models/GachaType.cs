namespace Dwellara.Data.Models;

/// <summary>The kind of a prize the server granted.</summary>
public enum GachaType
{
    NONE = 0,
    RESOURCES = 1,
    ITEMS = 2,
    CHARACTERS = 3,
    SKINS = 4,
}
