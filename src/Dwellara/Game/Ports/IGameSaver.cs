namespace Dwellara.Game.Ports;

/// <summary>The game hub's save of the whole game (every system into the document, then the save document written).</summary>
public interface IGameSaver
{
    void SaveGameData();
}
