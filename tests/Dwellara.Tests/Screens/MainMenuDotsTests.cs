/*
 * Checks the rules for the attention dots of the main menu by calling the static MainMenuDots
 * methods with a hand-built slot model and inputs record, so no UI is built. The tutorial theory
 * sets the four slot flags and varies only the running tutorial. The two facts start from an empty
 * or null slot, to isolate what else turns a dot on or leaves it as it is.
 */
using Dwellara.Game.Save;
using Dwellara.Screens.Main;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class MainMenuDotsTests
{
    /// <summary>
    /// With the four flags set, a dot that stays off in the theory was held back by the tutorial,
    /// not by a missing flag.
    /// </summary>
    private static SlotPersistentModel AllFlags() => new() { decorationCTA = true, customizationCTA = true, houseCTA = true, characterCTA = true };

    /// <summary>
    /// A null id also passes false as the first argument, which gives the row without a tutorial.
    /// CanBuyNextHouse stays false, so the houses dot can come only from houseCTA.
    /// </summary>
    private static MainMenuDotInputs Tutorial(string? id) => new(id is not null, id, CareerInitialized: true, CanUnlockNextTier: true, CanBuyNextHouse: false);

    [Theory]
    // running tutorial, room editor, customization, houses, character switch, career
    [InlineData(null, true, true, true, true, true)]
    [InlineData(MainMenuDots.DecorateRoomTutorial, true, false, false, true, false)]
    [InlineData(MainMenuDots.ShowHousesMenuTutorial, false, false, true, true, false)]
    [InlineData(MainMenuDots.PromoteJobTutorial, false, false, false, true, true)]
    [InlineData("SomethingElse", false, false, false, true, false)]
    public void DuringATutorial_OnlyItsOwnFeatureDotShows_AndTheCharacterDotIsNotGated(string? tutorial, bool room, bool style, bool houses,
        bool character, bool career)
    {
        var slot = AllFlags();
        var inputs = Tutorial(tutorial);

        Assert.Equal(room, MainMenuDots.RoomEditor(slot, inputs));
        Assert.Equal(style, MainMenuDots.Customization(slot, inputs));
        Assert.Equal(houses, MainMenuDots.Houses(slot, inputs));
        // CharacterSwitch takes no inputs, so a tutorial cannot reach it; each row expects true.
        Assert.Equal(character, MainMenuDots.CharacterSwitch(slot));
        Assert.Equal(career, MainMenuDots.Career(inputs));
    }

    [Fact]
    public void TheHousesDot_ShowsForTheSlotFlagOrAnAffordableNextHouse()
    {
        var none = new SlotPersistentModel();
        var free = new MainMenuDotInputs(false, null, true, false, CanBuyNextHouse: false);
        var affordable = free with { CanBuyNextHouse = true };

        Assert.False(MainMenuDots.Houses(none, free));
        Assert.True(MainMenuDots.Houses(none, affordable));
        Assert.True(MainMenuDots.Houses(new SlotPersistentModel { houseCTA = true }, free));
    }

    [Fact]
    public void WithoutACareer_TheCareerDotKeepsWhatItShows_AndNoSlotShowsNoDot()
    {
        var noCareer = new MainMenuDotInputs(false, null, CareerInitialized: false, CanUnlockNextTier: true, CanBuyNextHouse: false);

        // Null is a third answer beside true and false: leave the dot alone. It wins here even
        // though CanUnlockNextTier is true.
        Assert.Null(MainMenuDots.Career(noCareer));
        Assert.False(MainMenuDots.RoomEditor(null, noCareer));
        Assert.False(MainMenuDots.CharacterSwitch(null));
    }
}
