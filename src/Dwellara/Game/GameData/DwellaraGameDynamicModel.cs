using Dwellara.Data.Models;

namespace Dwellara.Game.GameData;

/// <summary>
/// The player's server-side state over the template's types; the game keeps its own state in the save document. The
/// game's accounts have no main character of the template (the server sends none), so the model names none: the
/// start-up filling of the registries has no empty placeholder to report as a character without a template.
/// </summary>
public class DwellaraGameDynamicModel : GameDynamicModel
{
    public DwellaraGameDynamicModel() => main_player_id = null;
}
