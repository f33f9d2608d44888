namespace Dwellara.Characters;

/// <summary>A character of the game scene: its id.</summary>
public sealed class CharacterDynamicModel
{
    public CharacterDynamicModel(string id) => this.id = id;

    public string id { get; }
}
