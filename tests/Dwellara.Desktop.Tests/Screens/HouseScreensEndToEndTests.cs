/*
 * Plays the game inside the test process, frame by frame on a manual clock, and checks the house
 * screens through the state of their widgets rather than through pixels. A test calls Start first,
 * because the systems are resolved from the running game. It then sets the career with Advance and
 * the balance with SetMoney, in that order, since Advance spends money on the way. OpenMenu shows
 * the menu and lets its animations finish, after which rows, paths and scroll position can be
 * read. The last test goes through the main screen's button instead and follows the purchase, the
 * move, the popup and the trip to the shop.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Characters.Cameras;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Screens.Dialog;
using Dwellara.Screens.Houses;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Widgets;
using Dwellara.Game.Utils;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The house menu and the new-decoration popup in the real game on the manual clock, over the kitchen area's four
/// houses: what each row shows as the career moves on, a buy refused with nothing changed, and the whole way from the
/// main screen's Houses button through the move to the popup in the new house.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseScreensEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-housemenu-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    /// <summary>
    /// The tests hold the game in a using variable, so it is already disposed when its data folder
    /// is deleted here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The position in this array is the house index used by Advance, the theory rows and the path
    /// widgets: path i leads from house i to house i + 1.
    /// </summary>
    private static readonly string[] Kitchen = { "KITCHEN_HOUSE_0", "KITCHEN_HOUSE_1", "KITCHEN_HOUSE_2", "KITCHEN_HOUSE_3" };

    /// <summary>The kitchen career started, on the main screen of an upright phone, the first visit's lines tapped through.</summary>
    private DesktopComposition Start()
    {
        var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        ScreenState.Of(game.Engine).SetSize(1080, 1920);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        // The main menu has to have finished its transition as well, or the steps that follow
        // would meet a screen still moving in.
        HeadlessGame.StepUntil(game, () => ui.IsOnMainMenu && !ui.MainMenu!.IsTransitioning, () => "not on the main screen:\n" + _console);
        var dialog = HeadlessGame.Resolve<DialogController>();
        // Ends only after 90 quiet frames in a row. A line that comes up after 50 quiet frames is
        // tapped away and the count starts again from 0, so a follow-up line is not left to cover
        // a later test step.
        for (var quiet = 0; quiet < 90;)
        {
            if (dialog.IsVisible && !dialog.IsChangingVisibility)
            {
                dialog._backgroundButton!.onClick.Invoke();
                // The continue below skips the normal frame step, so this wait is what lets the
                // game react to the click.
                InProcessScript.Run(game, new[] { "wait 0.3" });
                quiet = 0;
                continue;
            }
            HeadlessGame.Step(game);
            quiet++;
        }
        return game;
    }

    /// <summary>
    /// Steps a fixed number of frames; the tests here reckon 60 of them to a second.
    /// </summary>
    private static void Frames(DesktopComposition game, int count)
    {
        for (var i = 0; i < count; i++)
            HeadlessGame.Step(game);
    }

    /// <summary>
    /// Emptying the balance first makes the result exact: with 20 held and 100 asked for, it ends
    /// at 100 and not 120.
    /// </summary>
    private static void SetMoney(double money)
    {
        var currency = HeadlessGame.Resolve<ICurrencyController>();
        currency.SpendMoney(currency.GetMoney());
        currency.AddMoney(money);
    }

    /// <summary>The career moved on: that status level, and moved (without the van) until that house is the current one.</summary>
    private static void Advance(int level, int currentIndex)
    {
        // A level of 99 for the time of the purchases keeps the level requirement from refusing
        // them; the level asked for is set at the end.
        HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 99);
        var houses = HeadlessGame.Resolve<HouseSystem>();
        // Houses can only be bought one after the other and never given back, so an index at or
        // below the current one buys nothing.
        while (houses.CurrentHouseIndex < currentIndex)
        {
            // The balance is set to the exact price before each purchase, which overwrites
            // whatever the test had set before.
            SetMoney(houses.GetHouseStaticModel(houses.GetNextHouseId())!.price);
            Assert.True(houses.BuyNewHouse());
        }
        HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, level);
    }

    /// <summary>
    /// Returns the menu fully open and faded in, so that a test can read the list's alpha and
    /// scroll position at once.
    /// </summary>
    private static HouseMenu OpenMenu(DesktopComposition game)
    {
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var menu = Assert.IsType<HouseMenu>(ui._houseMenu);
        ui.ShowHouseMenu();
        // Open, then the list's fade.
        for (var i = 0; i < 120 && !(menu.IsVisible && !menu.IsTransitioning); i++)
            Frames(game, 1);
        // The fade is rounded up to whole frames with two to spare: a fade of 0.25 seconds would
        // give 15 + 2 = 17 frames.
        Frames(game, (int)MathF.Ceiling(HouseMenu.ListFadeSeconds * 60f) + 2);
        // The wait above gives up silently after 120 frames, so a menu that did not open is caught
        // here.
        Assert.True(menu.IsVisible);
        return menu;
    }

    /// <summary>
    /// The expected scroll position is computed from the row's actual layout, so the tests hold no
    /// fixed positions that a change of row height would upset.
    /// </summary>
    private static float CentreOf(HouseMenu menu, string houseId) =>
        UIExtensions.GetScrollToCenterPos(menu._scrollRect!, (Dwellara.Engine.UI.RectTransform)menu.HouseWidgets[houseId].transform);

    /// <summary>
    /// The second and third rows differ only in money: 10000 leaves the next house for sale with
    /// its button disabled and its path dark, 15000 enables the button and lights path 0. The
    /// fourth shows that a locked next house leaves its path dark even with plenty of money.
    /// </summary>
    [Theory]
    // current house, status level, money: the list top down, the next row's state, the buy button (shown, enabled), the paths lit, the house scrolled to
    [InlineData(0, 0, 0d, "HIDE,1,0", "LOCKED", false, false, "", 0)]
    [InlineData(0, 4, 10000d, "HIDE,1,0", "FOR_SALE", true, false, "", 1)]
    [InlineData(0, 4, 15000d, "HIDE,1,0", "FOR_SALE", true, true, "0", 1)]
    [InlineData(2, 9, 1e9, "HIDE,3,2,1,0", "LOCKED", false, false, "0,1", 2)]
    [InlineData(3, 20, 1e9, "HIDE,3,2,1,0", "", false, false, "0,1,2", 3)]
    public void TheList_ShowsTheOwnedHousesBelowTheNextOne_AndTheHiddenOneOnTop(int current, int level, double money, string order, string nextState,
        bool buyShown, bool buyEnabled, string litPaths, int centred)
    {
        using var game = Start();
        // Advance has to come before SetMoney, because its purchases change the balance.
        Advance(level, current);
        SetMoney(money);
        var menu = OpenMenu(game);

        // The hidden house on top; each house with the path that leads on from it above it; the ground last.
        var expectedOrder = new List<string> { HouseWidget.HideKey };
        // "HIDE,1,0" becomes the hide key, PATH, KITCHEN_HOUSE_1, PATH, KITCHEN_HOUSE_0 and then
        // BOTTOM.
        foreach (var part in order.Split(',').Skip(1))
            expectedOrder.AddRange(new[] { "PATH", Kitchen[int.Parse(part, System.Globalization.CultureInfo.InvariantCulture)] });
        expectedOrder.Add("BOTTOM");
        Assert.Equal(expectedOrder, menu.ListOrder().ToList());
        // The hidden entry is not counted: "HIDE,1,0" gives 2, for houses 0 and 1, and the hidden
        // row then carries the next number, REF-002.
        var rows = order.Split(',').Length - 1;
        for (var i = 0; i < rows; i++)
        {
            var row = menu.HouseWidgets[Kitchen[i]];
            Assert.Equal("REF-" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), row.RefText);
            // Houses up to and including the current one are owned; the one after it is checked
            // separately below.
            if (i <= current)
            {
                Assert.Equal(HouseWidget.eState.OWNED, row.State);
                Assert.False(row.IsIconGrey);
                Assert.False(row.IsBuyShown);
            }
        }
        var hidden = menu.HouseWidgets[HouseWidget.HideKey];
        Assert.Equal(HouseWidget.eState.HIDDEN, hidden.State);
        Assert.Equal("REF-" + rows.ToString("000", System.Globalization.CultureInfo.InvariantCulture), hidden.RefText);
        Assert.Equal("Move into the previous house to see this one.", hidden.DescriptionText);
        Assert.Equal("Little flat over the diner", menu.HouseWidgets[Kitchen[0]].NameText);

        // The state is empty only for the row whose current house is the last of the four, where
        // current + 1 would run past the array.
        if (nextState.Length > 0)
        {
            var next = menu.HouseWidgets[Kitchen[current + 1]];
            Assert.Equal(Enum.Parse<HouseWidget.eState>(nextState), next.State);
            Assert.True(next.IsIconGrey);
            Assert.Equal(buyShown, next.IsBuyShown);
            Assert.Equal(buyEnabled, next.IsBuyEnabled);
            if (next.State == HouseWidget.eState.LOCKED)
                Assert.Equal($"Reach status level {next.StaticModel!.levelRequired} to buy this house.", next.DescriptionText);
            // The next house brings decorations: its sets, counted, with the button that shows them.
            Assert.True(next.IsNewDecorationButtonShown);
            Assert.NotEmpty(next._newSetsContent!.Widgets);
            Assert.EndsWith(" new decorations", next._newSetsContent.CountText, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain(menu.HouseWidgets.Values, w => w.State is HouseWidget.eState.FOR_SALE or HouseWidget.eState.LOCKED);
        }
        // Collects the indices of the completed paths in list order, so two lit paths read "0,1"
        // and none gives an empty string.
        var lit = menu.HousePathWidgets.Select((p, i) => (p, i)).Where(x => x.p.IsCompleted).Select(x => x.i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(litPaths, string.Join(",", lit));
        Assert.Equal(CentreOf(menu, Kitchen[centred]), menu.VerticalScroll, 3);
        Assert.Equal(1f, menu.ListAlpha, 2);
    }

    /// <summary>
    /// Tries the refusal twice, first for lack of money and then for lack of level, so each
    /// condition is tested while the other is met.
    /// </summary>
    [Fact]
    public void AnUnaffordableBuy_IsRefusedWithNothingChanged_AndTheButtonEnablesOnceTheMoneySuffices()
    {
        using var game = Start();
        Advance(4, 0);
        SetMoney(100d);
        var menu = OpenMenu(game);
        var hub = CareerSave.Hub()!;
        var houses = HeadlessGame.Resolve<HouseSystem>();
        var money = HeadlessGame.Resolve<ICurrencyController>();
        var row = menu.HouseWidgets[Kitchen[1]];
        Assert.False(row.IsBuyEnabled);

        // A tap on the disabled button does nothing; even a buy forced through it is refused by the hub.
        InProcessScript.Run(game, new[] { "wait-exists " + UiNames.HouseMenuBuy + " 60" });
        var before = money.GetMoney();
        // Calls the row's handler directly, which goes around the button's disabled state and
        // leaves the refusal to the code behind it.
        row.OnBuyButtonClick();
        Frames(game, 60);
        Assert.Equal(Kitchen[0], houses.LocalId);
        Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
        // The balance may grow by up to 50 while the 60 frames run, but it must not drop, as it
        // would if anything had been paid.
        Assert.InRange(money.GetMoney(), before, before + 50);
        Assert.True(menu.IsVisible);

        // Locked again: the same refusal.
        HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 0);
        // With a million in hand, only the level of 0 can be the reason for the refusal.
        SetMoney(1e6);
        Assert.False(hub.BuyNewHouse());
        Assert.Equal(Kitchen[0], houses.LocalId);
        // No frame is stepped between setting the money and this check, so no income needs to be
        // allowed for.
        Assert.Equal(1e6, money.GetMoney(), 0);

        // Unlocked with the money: the button enables on the next frame.
        HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 4);
        // One frame is enough because the open menu picks up the new level and money by itself; it
        // is not reopened.
        HeadlessGame.Step(game);
        Assert.True(row.IsBuyEnabled);
    }

    [Fact]
    public void ANewlyAvailableHouse_LightsItsPath_ThenTheListScrollsUpToIt_AndTheCallIsCleared()
    {
        using var game = Start();
        Advance(4, 0);
        SetMoney(1e6);
        var slot = HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!;
        // The flag has to be set before the menu opens, since opening is what starts the animation
        // and clears it.
        slot.houseCTA = true;
        var menu = OpenMenu(game);

        Assert.True(menu.IsCtaAnimationPlaying);
        Assert.False(slot.houseCTA);
        var path = menu.HousePathWidgets[0];
        // House 1 is affordable here, which lights its path at once in the theory above; with the
        // call pending, the path stays dark until the animation lights it.
        Assert.False(path.IsCompleted);
        // 240 frames, or four seconds, cover the lighting of the path and the scroll that follows.
        Frames(game, 4 * 60);

        Assert.False(menu.IsCtaAnimationPlaying);
        Assert.True(path.IsCompleted);
        Assert.All(path.DotImages(), dot => Assert.Equal(HousePathWidget.OnColor, dot.color));
        Assert.Equal(CentreOf(menu, Kitchen[1]), menu.VerticalScroll, 3);
    }

    [Fact]
    public void TheNewDecorationPopup_ShowsOneHousesDecorationsInPagesOfFour_AndNothingForAHouseThatBringsNone()
    {
        using var game = Start();
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var popup = Assert.IsType<NewDecorationPopup>(ui._newDecorationPopup);
        var data = HeadlessGame.Resolve<DwellaraGameStaticModel>();
        var dialog = HeadlessGame.Resolve<DialogController>();
        // Nine decorations come with the second house, none with the third.
        var nine = data.decorations.Values.Where(d => d.requiredHouseIndex is 1 or 2).Take(9).Select(d => d.id).ToHashSet();
        // The nine ids were put into a set beforehand, because this loop changes the very field
        // they were picked by. The others go to index 7, beyond the four houses, so none of them
        // can count for the third house.
        foreach (var decoration in data.decorations.Values.Where(d => d.requiredHouseIndex is 1 or 2))
            decoration.requiredHouseIndex = nine.Contains(decoration.id) ? 1 : 7;
        Advance(4, 0);
        var menu = OpenMenu(game);

        // From the house menu's button: the next house's nine on pages of 4, 4 and 1, without the clerk or the shop.
        InProcessScript.Run(game, new[] { "tap " + UiNames.HouseMenuNewDecorations, "wait 1" });
        Assert.True(popup.IsVisible);
        Assert.Equal(new[] { 4, 4, 1 }, popup.PageCounts());
        // Compared as sequences, so the popup must also keep the order in which the game data
        // lists the decorations.
        Assert.Equal(data.decorations.Values.Where(d => nine.Contains(d.id)).Select(d => d.id), popup.DecorationIds());
        Assert.Equal(eNewDecorationDisplayType.NEXT_HOUSE, popup.DisplayType);
        Assert.False(popup.IsShopButtonShown);
        Assert.False(dialog.IsVisible);
        Assert.All(popup._paginatedContent!.PageList[0]._widgets, w => Assert.NotNull(w.IconSprite));
        InProcessScript.Run(game, new[] { "tap " + UiNames.NewDecorationPopupClose, "wait 1" });
        Assert.False(popup.IsVisible);
        Assert.True(menu.IsVisible);

        // The third house brings nothing: not shown from the menu, nor after a move into it.
        var houses = HeadlessGame.Resolve<HouseSystem>();
        // Bought through HouseSystem and not through the hub, so the house changes without the
        // move being played.
        SetMoney(houses.GetHouseStaticModel(Kitchen[1])!.price);
        Assert.True(houses.BuyNewHouse());
        // The second house is now the current one, so the id and NEXT_HOUSE both point at the
        // third, and both ways of asking must answer false.
        Assert.False(ui.ShowNewDecorationPopup(Kitchen[2]));
        Assert.False(ui.ShowNewDecorationPopup(eNewDecorationDisplayType.NEXT_HOUSE));
        HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 9);
        SetMoney(houses.GetHouseStaticModel(Kitchen[2])!.price);
        Assert.True(houses.BuyNewHouse());
        Assert.False(ui.ShowNewDecorationPopup(eNewDecorationDisplayType.CURRENT_HOUSE));
        // Thirty frames give a popup or a clerk's line that opens late the time to show up before
        // the checks.
        Frames(game, 30);
        Assert.False(popup.IsVisible);
        Assert.False(dialog.IsVisible);
        // The pages were left as they were.
        Assert.Equal(new[] { 4, 4, 1 }, popup.PageCounts());
    }

    /// <summary>
    /// Unlike the other tests, this one buys through the real buttons, so the purchase runs through
    /// the hub and the game mode changes to MOVING and back to HOUSE.
    /// </summary>
    [Fact]
    public void FromTheMainScreen_TheHousesButtonBuysTheNextHouse_TheMovePlays_AndTheNewHouseShowsItsDecorationsWithTheClerk()
    {
        using var game = Start();
        Advance(4, 0);
        SetMoney(20000d);
        var hub = CareerSave.Hub()!;
        var houses = HeadlessGame.Resolve<HouseSystem>();
        var money = HeadlessGame.Resolve<ICurrencyController>();
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var popup = Assert.IsType<NewDecorationPopup>(ui._newDecorationPopup);
        var dialog = HeadlessGame.Resolve<DialogController>();
        var camera = HeadlessGame.Resolve<CameraController>();
        var price = houses.GetHouseStaticModel(Kitchen[1])!.price;

        InProcessScript.Run(game, new[]
        {
            "wait-interactable " + UiNames.MainMenuHouses + " 600",
            "tap " + UiNames.MainMenuHouses,
            "wait-interactable " + UiNames.HouseMenuBuy + " 300",
            "tap " + UiNames.HouseMenuBuy,
            "wait 5",
        });
        // Checked five seconds after the tap, while the move is still running and the menu has
        // already closed.
        Assert.Equal(eGameMode.MOVING, hub.CurrentMode);
        Assert.False(ui._houseMenu!.IsVisible);
        // The move has the camera to itself: no swipes, no zoom, no bounds.
        Assert.False(camera.Zoom!.ListeningEvents);
        Assert.Null(camera.Bounded!.VolumePlanes);
        InProcessScript.Run(game, new[] { "wait 6" });
        // Six seconds further on, the house has changed, yet the camera is still without bounds:
        // these come back only with the end of the move.
        Assert.Equal(Kitchen[1], houses.LocalId);
        Assert.Null(camera.Bounded.VolumePlanes);

        HeadlessGame.StepUntil(game, () => hub.CurrentMode == eGameMode.HOUSE, () => "the move did not end:\n" + _console);
        // The first move asks for a review first; declined, the new house's decorations follow.
        InProcessScript.Run(game, new[]
        {
            "wait-interactable " + UiNames.BinaryChoicePopupCancel + " 300",
            "expect-text " + UiNames.BinaryChoicePopupTitle + " " + HeadlessGame.Resolve<Dwellara.Engine.Localisation.ILocalization>().Get(ReviewSystem.ReviewTitleKey, "UI"),
            "tap " + UiNames.BinaryChoicePopupCancel,
        });
        // The popup waits for the answer to the review question, so it gets a second's worth of
        // frames after the tap on Cancel.
        Frames(game, 60);
        Assert.True(popup.IsVisible);
        Assert.Equal(eNewDecorationDisplayType.CURRENT_HOUSE, popup.DisplayType);
        Assert.True(popup.IsShopButtonShown);
        Assert.True(dialog.IsVisible);
        Assert.Equal(HeadlessGame.Resolve<HouseUIAdapter>().GetUnlockedDecorationFromCurrentHouse().Count, popup.DecorationIds().Count);
        // Zoom and bounds, both off during the move, must be back once the new house is shown.
        Assert.True(camera.Zoom.ListeningEvents);
        Assert.NotNull(camera.Bounded.VolumePlanes);
        // The price must have been paid exactly once; up to 200 on top allows for money that comes
        // in during the move.
        Assert.InRange(money.GetMoney(), 20000d - price, 20000d - price + 200);

        // The clerk's line goes, then the shop button travels to the furniture shop.
        InProcessScript.Run(game, new[] { "tap DialogBox.Background", "wait 1", "tap-if DialogBox.Background 60", "wait 1" });
        Assert.False(dialog.IsVisible);
        InProcessScript.Run(game, new[] { "wait-interactable " + UiNames.NewDecorationPopupGoToShop + " 300", "tap " + UiNames.NewDecorationPopupGoToShop });
        // The mode alone is not enough, so the wait also requires that the travelling has ended.
        HeadlessGame.StepUntil(game, () => hub.CurrentMode == eGameMode.SHOP && !hub.IsTraveling, () => "no travel to the shop:\n" + _console);
        Assert.False(popup.IsVisible);
        // Going to the shop changes the mode but not the home: the second house is still the
        // current one.
        Assert.Equal(1, houses.CurrentHouseIndex);
    }
}
