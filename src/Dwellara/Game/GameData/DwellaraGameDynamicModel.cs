using Dwellara.Data.Models;

namespace Dwellara.Game.GameData;

/// <summary>The player's server-side state over the template's types; the game keeps its own state in the save document.</summary>
public class DwellaraGameDynamicModel : GameDynamicModel
{
}
