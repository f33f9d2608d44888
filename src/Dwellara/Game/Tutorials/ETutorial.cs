namespace Dwellara.Game.Tutorials;

/// <summary>The guided tutorials. A value's name is also its preference key, its server progress id and its analytics name.</summary>
public enum ETutorial
{
    None = 0,
    CreateCharacter = 1,
    SelectCareer = 2,
    ImproveCareer = 3,
    BuyBed = 4,
    DecorateRoom = 5,
    PromoteJob = 6,
    ShowHousesMenu = 7,
    ShowCharactersMenu = 8,
    ShowStylistMenu = 9,
    EndFirstParty = 10,
}
