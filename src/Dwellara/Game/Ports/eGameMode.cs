namespace Dwellara.Game.Ports;

/// <summary>Where the player is: in the house, on the shop street, in the room editor, or moving house.</summary>
public enum eGameMode
{
    HOUSE = 0,
    SHOP = 1,
    ROOM_EDITOR = 2,
    MOVING = 3,
}
