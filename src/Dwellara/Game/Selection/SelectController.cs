using Dwellara.Engine.Objects;

namespace Dwellara.Game.Selection;

/// <summary>Marks a tappable object of the world: what kind of thing it is and which one.</summary>
public class SelectController : Behaviour
{
    public enum eType
    {
        DECORATION = 0,
        SHOP_DECORATION = 1,
        CHARACTER = 2,
        NONE = 3,
        MANUAL_BLOCK = 4,
        MAILBOX = 5,
        INVALID = 6,
    }

    public eType type;
    public string id = "";
}
