namespace Dwellara.Server.Seams;

/// <summary>The live game data; a reply's "gameData" object is merged into it in place.</summary>
public interface ICallStaticModel
{
}
