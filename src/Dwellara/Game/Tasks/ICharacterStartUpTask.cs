namespace Dwellara.Game.Tasks;

/// <summary>A start-up task of the game scene that works again for each character played after a character change.</summary>
public interface ICharacterStartUpTask
{
}
