/*
 * Follows the player's character through a trip to the shop street and back, by reading the name
 * of its behaviour state, its position and the visibility of its visuals. The hub starts the
 * travel, and the shop, the hub's mode and the behaviour are polled while the game is stepped. The
 * walk to a stand can be checked only after the arrival, and the return only after that.
 */
using System;
using System.IO;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Characters.Behaviours;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Home.Shop;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game on the manual clock: the character comes along to the shop street and goes from stand to stand.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CharacterInShopStreetTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-shop-street-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void InTheShopStreet_TheCharacterIsShownAtItsEntry_WalksToAStandAndLooksAtIt_ThenComesHomeWithThePlayer()
    {
        using var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        var hub = HeadlessGame.Resolve<GameplaySystem>();
        var shop = HeadlessGame.Resolve<ShopSystem>();
        var local = HeadlessGame.Resolve<CharacterSystem>().LocalCharacter!;
        var behaviour = local.Behaviour;
        var visuals = local.View.GetViewData()!.Visuals!;
        for (var i = 0; i < 10; i++)
            HeadlessGame.Step(game);

        hub.TravelToShop();
        HeadlessGame.StepUntil(game, () => shop.IsShown && hub.CurrentMode == eGameMode.SHOP && !hub.IsTraveling, () => "never in the street:\n" + _console);
        // Either state will do, since the character may already have picked a stand by the time
        // the street is ready.
        HeadlessGame.StepUntil(game, () => behaviour.FSM.CurrentStateName is "BrowseShop" or "LookAtDisplay", () => "never browsing: " + behaviour.FSM.CurrentStateName);
        Assert.True(visuals.activeSelf);
        var entry = shop.GetShopEntryPoint()!.position;
        // The limit of 12 leaves room for the steps it may have taken since it appeared at the
        // entry.
        Assert.True(Vector3.Distance(entry, behaviour.Movement.Position) < 12f, $"{behaviour.Movement.Position} far from the entry {entry}");

        var looked = false;
        var looking = 0;
        // Gives up after 60 * 40 = 2400 steps, and the assertion behind the loop then reports the
        // last state.
        for (var i = 0; i < 60 * 40 && !looked; i++)
        {
            HeadlessGame.Step(game);
            // The state name alone does not prove an arrival, so the character must also be within
            // 0.05 of the stand's interact point. The eleventh matching step sets looked; the
            // matches are added up and need not follow one another.
            if (behaviour.FSM.CurrentStateName == "LookAtDisplay" && behaviour.Shop.CurrentDisplay is { } display
                && Vector3.Distance(display.GetInteractPoint()!.position, behaviour.Movement.Position) < 0.05f)
                looked = ++looking > 10;
        }
        Assert.True(looked, "never stood at a stand: " + behaviour.FSM.CurrentStateName);
        Assert.True(visuals.activeSelf);

        hub.TravelFromShopToHouse();
        HeadlessGame.StepUntil(game, () => hub.CurrentMode == eGameMode.HOUSE && !hub.IsTraveling && !shop.IsShown, () => "never home:\n" + _console);
        for (var i = 0; i < 120; i++)
            HeadlessGame.Step(game);
        Assert.Null(behaviour.Shop.CurrentDisplay);
        Assert.NotNull(behaviour.Movement.CurrentRoom);
        // After 120 more steps the character must have left the shop states, and must not be away
        // either.
        Assert.DoesNotContain(behaviour.FSM.CurrentStateName, new[] { "Away", "BrowseShop", "LookAtDisplay", "LeaveDisplay", "ShopRest" });
    }
}
