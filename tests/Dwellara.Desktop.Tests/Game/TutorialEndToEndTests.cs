/*
 * Checks how the tutorials act on the rest of the started game: what holds back while one runs,
 * which main screen groups the reveal calls bring out, and how the grandma's meeting ends. Each
 * test starts a career at a fixed morning hour and resolves the live systems from it. Where a
 * tutorial has to run, BuyBed's own graph is first replaced by a tiny one written in JSON, so the
 * test decides when it ends. The frames are then stepped by hand, and the asserts read the state
 * that the systems share.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Data.User;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Time;
using Dwellara.Game.Ads;
using Dwellara.Game.Tutorials;
using Dwellara.Kernel.Tasks;
using Dwellara.Screens.Main;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The tutorials in the real game: they answer the scene's tutorial state, and the ads, the visitor and the dots wait while one runs.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TutorialEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tutorials-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Disposal follows the end of the test method, when the game that used the folder has been
    /// closed.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void WhileATutorialRuns_TheBannerTheVisitorAndTheGatedDotsHoldBack_AndComeBackWhenItEnds()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        var hub = CareerSave.Hub()!;
        var tutorials = HeadlessGame.Resolve<TutorialSystem>();
        // The hub, the concrete type and the interface must lead to one instance; otherwise a
        // tutorial started here would go unseen by those who ask through another of them.
        Assert.Same(tutorials, hub.Tutorials);
        Assert.Same(tutorials, HeadlessGame.Resolve<ITutorialState>());
        Assert.False(tutorials.IsAnyTutorialRunning);

        var ads = HeadlessGame.Resolve<DwellaraVideoAdSystem>();
        var vip = hub.VideoCurrency!.Controller!.Model;
        var main = GameObject.Find(MainMenu.ObjectName)!.GetComponent<MainMenu>()!;
        var user = composition.Contexts.Container.Resolve<UserModel>();
        // The frames below pass without any input, which the idle restart could otherwise take for
        // an absent player.
        composition.Contexts.Container.Resolve<IRestartChecks>().isInactivityCheckDisabled = true;
        // Once a banner is ready and nothing else holds it back.
        HeadlessGame.StepUntil(composition, ads.ShouldShowBanner, () => "no banner became ready:\n" + console);

        // BuyBed's machine made to wait, so it runs until finished from outside.
        var machine = tutorials.Controller.Settings.Single(s => s.Tutorial == ETutorial.BuyBed).Controller;
        // The only state has no actions and no transitions, so nothing inside the graph can end
        // the tutorial. The graph is set before the start so that the started tutorial runs this
        // one.
        machine.SetGraph(() => new FsmGraphLoader(TutorialInstaller.Actions()).Load(
            "{ \"start\": \"Wait\", \"states\": [ { \"name\": \"Wait\" } ] }", "BuyBed"));
        tutorials.StartTutorial(ETutorial.BuyBed, false);
        // Read after the start and compared for equality 120 frames later, so a single tick of the
        // visitor's clock during the tutorial fails the test.
        var visitorClock = vip.elapsedTimeSinceLastSpawn;
        for (var i = 0; i < 120; i++)
            HeadlessGame.Step(composition);

        Assert.True(tutorials.IsAnyTutorialRunning);
        Assert.False(ads.ShouldShowBanner());
        Assert.Equal(visitorClock, vip.elapsedTimeSinceLastSpawn);
        // The inputs are asked for again after the finish, so each check sees the values of its
        // own moment.
        var inputs = main.DotInputs();
        Assert.True(inputs.AnyTutorialRunning);
        Assert.Equal("BuyBed", inputs.CurrentTutorialId);
        Assert.False(MainMenuDots.TutorialLets(inputs, MainMenuDots.PromoteJobTutorial));
        // The project's services (the idle restart) read the user record.
        Assert.True(((ITutorialState)user).IsTutorialRunning);

        // Ends the tutorial from outside, since its graph cannot. The same conditions are then
        // checked the other way round, which shows that the tutorial was what held them back.
        tutorials.FinishTutorial(ETutorial.BuyBed);
        for (var i = 0; i < 120; i++)
            HeadlessGame.Step(composition);

        Assert.False(tutorials.IsAnyTutorialRunning);
        Assert.True(tutorials.IsCompleted(ETutorial.BuyBed));
        Assert.True(ads.ShouldShowBanner());
        // Only growth is asked for, because the amount depends on how long the frames are.
        Assert.True(vip.elapsedTimeSinceLastSpawn > visitorClock, "the visitor's clock did not run again");
        Assert.False(main.DotInputs().AnyTutorialRunning);
        Assert.False(((ITutorialState)user).IsTutorialRunning);
    }

    [Fact]
    public void TheRevealActions_HideAndRevealTheRealMainScreensGroups_AndTheShopPricesAreTheStreets()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        var content = HeadlessGame.Resolve<ITutorialUi>().MainMenuContent;
        Assert.NotNull(content);
        // Shown joins the visible names in the order of this array, so every expected string below
        // must keep the same order.
        var names = new[] { "MainMenu.Career", "MainMenu.Shop", "MainMenu.Settings", "MainMenu.Houses", "MainMenu.RoomEditor", "MainMenu.VideoPowerUp",
            MainMenu.DayClockName, MainMenu.BottomBarName };
        // The objects are looked up before anything is hidden, and a missing one stops the test
        // with its name.
        var elements = names.ToDictionary(n => n, n => GameObject.Find(n) ?? throw new InvalidOperationException(n + " is not shown"));
        // Reads activeInHierarchy, so a group under a hidden parent counts as hidden too.
        string Shown() => string.Join(",", names.Where(n => elements[n].activeInHierarchy));

        content!.HideAll();
        Assert.Equal("", Shown());
        content.ShowTopBackground(0f);
        content.ShowCareerButton(0f);
        // Two reveal calls bring back three groups, as the day clock and the bottom bar come along
        // with the career button; the other five must stay hidden.
        Assert.Equal("MainMenu.Career," + MainMenu.DayClockName + "," + MainMenu.BottomBarName, Shown());
        content.ShowShopButton(0f);
        content.ShowTopLeftElements(0f);
        content.ShowRemainingElements(0f);
        Assert.Equal(string.Join(",", names), Shown());

        var prices = HeadlessGame.Resolve<Dwellara.Game.Ports.IDecorationShopPrices>();
        var shop = HeadlessGame.Resolve<Dwellara.Home.Shop.ShopSystem>();
        var data = HeadlessGame.Resolve<Dwellara.Game.GameData.DwellaraGameStaticModel>();
        var bonus = HeadlessGame.Resolve<Dwellara.Game.Economy.BonusSystem>();
        // For a decoration in stock, the price must be the one its shop controller asks.
        foreach (var (id, stocked) in shop.DecorationControllers)
            Assert.Equal(stocked.GetMoneyPrice(), prices.GetMoneyPrice(id));
        // Without a controller, the price comes from the static data and passes through the bonus
        // system. First throws if the shop happens to stock everything.
        var unstocked = data.decorations.Keys.First(id => !shop.DecorationControllers.ContainsKey(id));
        Assert.Equal(bonus.GetDecorationPrice(data.decorations[unstocked].price), prices.GetMoneyPrice(unstocked));
        // An unknown id gives null, which callers can tell apart from a price of zero.
        Assert.Null(prices.GetMoneyPrice("NO_SUCH_DECORATION"));
    }

    [Fact]
    public void TheGrandmaMeeting_InTheRealStreet_WalksTheGrandmaToHerMeetingPoint_UnderTheRender()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        var tutorials = HeadlessGame.Resolve<TutorialSystem>();
        var machine = tutorials.Controller.Settings.Single(s => s.Tutorial == ETutorial.BuyBed).Controller;
        // Meet leaves for Met only on FINISHED, so reaching Met shows that the meeting action has
        // ended. Met then switches the render off, which the last asserts look for.
        machine.SetGraph(() => new FsmGraphLoader(TutorialInstaller.Actions()).Load(
            "{ \"start\": \"Meet\", \"states\": [ { \"name\": \"Meet\", \"actions\": [ { \"type\": \"StartGrandmaMeeting\" } ], "
            + "\"transitions\": [ { \"event\": \"FINISHED\", \"to\": \"Met\" } ] }, { \"name\": \"Met\", \"actions\": [ { \"type\": \"DisableRenderController\" } ] } ] }", "BuyBed"));
        var render = tutorials.Controller.RenderController;

        tutorials.StartTutorial(ETutorial.BuyBed, true);
        HeadlessGame.Step(composition);
        Assert.True(render.IsRenderShown && render.IsRenderCameraOn);
        // Kept in a local because the render lets go of its grandma at the end, while her final
        // position is still to be read.
        var grandma = render.Grandma ?? throw new InvalidOperationException("no grandma:\n" + console);
        var middle = render._grandmaMeetingMiddle!.position;
        // A meeting point left at the origin would make the arrival check below say little.
        Assert.NotEqual(Vector3.Zero, middle);
        HeadlessGame.StepUntil(composition, () => machine.Machine?.CurrentState?.Name == "Met", () => "the grandma never arrived; she is at " + grandma.Position + "\n" + console);

        // Compared without a tolerance, so she must end exactly on the point and not just near it.
        Assert.Equal(middle, grandma.Position);
        Assert.False(render.IsRenderShown || render.IsRenderCameraOn);
        Assert.Null(render.Grandma);
    }
}
