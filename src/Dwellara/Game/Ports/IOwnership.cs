namespace Dwellara.Game.Ports;

/// <summary>Whether the character owns a decoration; the decoration system answers it.</summary>
public interface IDecorationOwnership
{
    bool HasDecoration(string decorationId);
}

/// <summary>Whether a custom part is in the character's inventory; the customization inventory answers it.</summary>
public interface ICustomPartOwnership
{
    bool IsPartInInventory(string customPartId);
}
