/*
 * Drives the real UI system through the headless frame fixture and checks its menu stack: events,
 * sounds, world camera, sorting order, tap blocking, banner edges and the built-in popups. A
 * typical test shows or hides a menu, steps frames until the UI tweens have ended, and then reads
 * the recorded events and sounds or the state of the menus. Where the moment matters, it steps a
 * few frames or a fixed time instead, to look at a transition while it runs. Each test builds its
 * own fixture, so stacks and recordings start empty.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Services.Ads;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

public class DwellaraUISystemTests
{
    /// <summary>
    /// The opening event comes before the tween and the open event after it, and closing mirrors
    /// this, so the order of the four strings is part of the check.
    /// </summary>
    [Fact]
    public void AnOpaqueScreen_PostsTheFourEvents_PlaysTheMenuSounds_AndTurnsTheWorldOffWhileItShows()
    {
        using var ui = new FrameFixture();
        var screen = ui.Screen("Career");

        ui.Ui.ShowMenu(screen, false);
        ui.Settle();
        Assert.False(ui.Camera.enabled);
        Assert.True(ui.Ui.ShouldBlockSelectSystem());
        ui.Ui.HideMenu(screen);
        // One frame after the hide begins the camera must be on again, because the world shows
        // behind the screen while it still closes.
        ui.Step();
        Assert.True(ui.Camera.enabled);
        ui.Settle();

        Assert.Equal(new[] { "MenuOpeningEvent:Career", "MenuOpenEvent:Career", "MenuClosingEvent:Career", "MenuClosedEvent:Career" }, ui.Events);
        Assert.Equal(new[] { DwellaraUISystem.MenuOpenSound, DwellaraUISystem.MenuCloseSound }, ui.Sounds.Played);
    }

    [Fact]
    public void APopupOverAScreen_PlaysThePopupSounds_AndKeepsTheWorldCameraOn()
    {
        using var ui = new FrameFixture();
        var screen = ui.Screen("Career");
        var popup = ui.Popup("Stats");
        ui.Ui.ShowMenu(screen, false);
        ui.Settle();
        // The screen's own opening left events and a sound behind; clearing them lets the later
        // lists hold the popup's entries alone.
        ui.Events.Clear();
        ui.Sounds.Played.Clear();

        Assert.False(ui.Camera.enabled);
        ui.Ui.ShowMenu(popup, false);
        ui.Settle();
        // The opaque screen turned the camera off, and the popup above it turns it on again. It
        // stays on after the popup has closed, though the screen is still visible.
        Assert.True(ui.Camera.enabled);
        ui.Ui.HideMenu(popup);
        ui.Settle();

        Assert.True(ui.Camera.enabled);
        Assert.True(screen.IsVisible);
        Assert.Equal(new[] { "MenuOpeningEvent:Stats", "MenuOpenEvent:Stats", "MenuClosingEvent:Stats", "MenuClosedEvent:Stats" }, ui.Events);
        Assert.Equal(new[] { DwellaraUISystem.PopupOpenSound, DwellaraUISystem.PopupCloseSound }, ui.Sounds.Played);
    }

    /// <summary>
    /// Hiding the previous screen this way moves both contents sideways: the new one comes from
    /// +OUT_POS_X to 0 while the old one goes from 0 to -OUT_POS_X. Hiding the new one later runs
    /// the same movement backwards.
    /// </summary>
    [Fact]
    public void AScreenPushedWithHidePrevious_SlidesInSilently_AndPostsOnlyItsOwnEvents()
    {
        using var ui = new FrameFixture();
        var first = ui.Screen("Welcome");
        var second = ui.Screen("Robot");
        ui.Ui.ShowMenu(first, false);
        ui.Settle();
        ui.Events.Clear();
        ui.Sounds.Played.Clear();

        ui.Ui.ShowMenu(second, true);
        // Nine frames stop in the middle of the slide. The ranges leave out a margin of 1 at both
        // ends, so a screen that jumped to its place or never moved fails here.
        ui.Step(9);
        var secondX = ((RectTransform)second._content!.transform).anchoredPosition.X;
        var firstX = ((RectTransform)first._content!.transform).anchoredPosition.X;
        Assert.InRange(secondX, 1f, DwellaraUIAnimations.OUT_POS_X - 1f);
        Assert.InRange(firstX, -DwellaraUIAnimations.OUT_POS_X + 1f, -1f);
        ui.Settle();

        // The covered screen posts no closing events, since it stays in the stack and returns when
        // the upper one is hidden.
        Assert.Equal(new[] { "MenuOpeningEvent:Robot", "MenuOpenEvent:Robot" }, ui.Events);
        Assert.Empty(ui.Sounds.Played);
        Assert.Equal(0f, ((RectTransform)second._content.transform).anchoredPosition.X, 3);
        Assert.Equal(-DwellaraUIAnimations.OUT_POS_X, ((RectTransform)first._content.transform).anchoredPosition.X, 3);

        ui.Ui.HideMenu(second);
        ui.Settle();
        Assert.Equal(DwellaraUIAnimations.OUT_POS_X, ((RectTransform)second._content.transform).anchoredPosition.X, 3);
        Assert.Equal(0f, ((RectTransform)first._content.transform).anchoredPosition.X, 3);
    }

    [Fact]
    public void Popups_LandAboveTheHeader_AndStackedPopupsFollowOneAnother()
    {
        using var ui = new FrameFixture();
        var header = ui.Header.SortingOrder;
        var shop = ui.Popup("Shop");
        var gift = ui.Popup("Gift");
        var screen = ui.Screen("Houses");
        var overScreen = ui.Popup("Confirm");

        ui.Ui.ShowMenu(shop, false);
        ui.Settle();
        ui.Ui.ShowMenu(gift, false);
        ui.Settle();
        // With an empty stack a popup takes the header's order plus the initial menu order, and
        // the next popup takes one more than that.
        Assert.Equal(header + ui.Ui._menusInitialSortOrder, shop.SortingOrder);
        Assert.Equal(shop.SortingOrder + 1, gift.SortingOrder);
        Assert.True(shop.SortingOrder > header);

        // The popups are closed from the top down, because hiding one that lies below the top
        // hides nothing.
        ui.Ui.HideMenu(gift);
        ui.Settle();
        ui.Ui.HideMenu(shop);
        ui.Settle();
        ui.Ui.ShowMenu(screen, false);
        ui.Settle();
        ui.Ui.ShowMenu(overScreen, false);
        ui.Settle();
        Assert.Equal(ui.Ui._menusInitialSortOrder, screen.SortingOrder);
        Assert.True(screen.SortingOrder < header, "full screens stay under the header");
        // Over a full screen the popup's order is counted from that screen and lifted by the
        // header's. If the header had order 100 and the screen 1, the popup would get 102.
        Assert.Equal(header + screen.SortingOrder + 1, overScreen.SortingOrder);
    }

    /// <summary>
    /// Stacks are written from bottom to top, each with the expected answer. One opaque screen
    /// anywhere is enough to block, as the pair "popup", "opaque" and its reverse show; popups and
    /// transparent screens never block by themselves.
    /// </summary>
    public static IEnumerable<object[]> BlockingStacks() => new[]
    {
        new object[] { Array.Empty<string>(), false },
        new object[] { new[] { "popup" }, false },
        new object[] { new[] { "transparent" }, false },
        new object[] { new[] { "transparent", "popup" }, false },
        new object[] { new[] { "opaque" }, true },
        new object[] { new[] { "opaque", "popup" }, true },
        new object[] { new[] { "popup", "opaque" }, true },
    };

    [Theory]
    [MemberData(nameof(BlockingStacks))]
    public void WorldTaps_AreBlockedOnlyWhenAStackedScreenHidesTheWorld(string[] stack, bool blocks)
    {
        using var ui = new FrameFixture();
        var i = 0;
        foreach (var kind in stack)
        {
            Menu menu = kind switch
            {
                "popup" => ui.Popup("Popup" + i),
                "transparent" => ui.Screen("Transparent" + i, transparent: true),
                _ => ui.Screen("Opaque" + i),
            };
            // The index keeps the object names apart when a stack holds several menus.
            i++;
            ui.Ui.ShowMenu(menu, false);
            ui.Settle();
        }

        Assert.Equal(blocks, ui.Ui.ShouldBlockSelectSystem());
        // The hub asks through this wrapper, so it has to give the same answer as the UI system.
        Assert.Equal(blocks, new UISystemScreens(ui.Ui).ShouldBlockSelectSystem());
        // Any menu at all, even a popup that blocks no taps, means the player is no longer on the
        // main screen.
        Assert.Equal(stack.Length == 0, ui.Ui.IsOnMainMenu);
    }

    /// <summary>
    /// A bottom banner lifts the lower edge to +150, while a top banner moves the upper edge to
    /// -150, because offsetMax is measured inwards from the parent's top as a negative number.
    /// </summary>
    [Theory]
    [InlineData(EBannerPosition.BOTTOM, 150f, 0f)]
    [InlineData(EBannerPosition.TOP, 0f, -150f)]
    public void ABanner_KeepsItsEdgeFree_AndUnsettingPutsTheEdgesBack(EBannerPosition position, float bottom, float top)
    {
        using var ui = new FrameFixture();
        var a = UiFactory.Rect(ui.Root.transform, "ContentA", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var b = UiFactory.Rect(ui.Root.transform, "ContentB", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The lower edge starts at 30 to show that the banner height replaces it: the result is
        // 150, not 180, and unsetting gives 0, not 30. The horizontal 12 must survive both calls.
        a.offsetMin = new Vector2(12f, 30f);
        ui.Ui._bannerContentAffected.AddRange(new[] { a, b });

        ui.Ui.SetBannerHeightOffset(position, 150f);

        foreach (var rect in new[] { a, b })
        {
            Assert.Equal(bottom, rect.offsetMin.Y);
            Assert.Equal(top, rect.offsetMax.Y);
        }
        Assert.Equal(12f, a.offsetMin.X);
        ui.Ui.UnsetBannerHeightOffset();
        Assert.Equal(0f, a.offsetMin.Y);
        Assert.Equal(0f, a.offsetMax.Y);
        Assert.Equal(12f, a.offsetMin.X);
    }

    /// <summary>
    /// The minimum time given to the hide call holds the popup open even when the answer is already
    /// there; the callback waits for the closing as well.
    /// </summary>
    [Fact]
    public void TheWaitingPopup_StaysAtLeastItsMinimumTime_ThenHides_AndOnlyThenCallsBack()
    {
        using var ui = new FrameFixture();
        var popup = ui.Ui._waitingServerResponsePopup!;
        var opened = new List<string>();
        var closed = 0;

        ui.Ui.ShowServerResponsePopup(() => opened.Add("first"));
        // A second show before the first has opened replaces its callback, so "second" alone is
        // recorded and the stack holds the popup once.
        ui.Ui.ShowServerResponsePopup(() => opened.Add("second"));
        ui.Ui.HideServerResponsePopup(1.5f, () => closed++);
        // 1.4 s is still inside the minimum of 1.5 s; the next 0.15 s brings the total to 1.55 s
        // and the closing may begin.
        ui.Advance(1.4f);
        Assert.True(popup.IsVisible);
        Assert.Equal(0, closed);
        ui.Advance(0.15f);
        // Just past the minimum the popup may be closing or already closed; both are accepted, but
        // the callback must not have run yet.
        Assert.True(popup.IsTransitioning || !popup.IsVisible);
        Assert.Equal(0, closed);
        ui.Settle();
        // Settling ends with the last tween, so two more frames leave room for a callback that
        // comes after it.
        ui.Step(2);

        Assert.False(popup.IsVisible);
        Assert.Equal(1, closed);
        Assert.Equal(new[] { "second" }, opened);
        Assert.Equal(0, ui.Ui.StackCount);
    }

    /// <summary>
    /// The player must not be able to dismiss this popup while an answer is awaited, so both usual
    /// ways of closing a popup are tried.
    /// </summary>
    [Fact]
    public void TheWaitingPopup_IgnoresTheBackKeyAndTheBackgroundTap()
    {
        using var ui = new FrameFixture();
        var popup = ui.Ui._waitingServerResponsePopup!;
        ui.Ui.ShowServerResponsePopup(null);
        ui.Settle();

        ui.Ui.OnAndroidBackButtonClicked();
        popup._backgroundButton!.onClick.Invoke();
        ui.Settle();

        Assert.True(popup.IsVisible);
        Assert.Same(popup, ui.Ui.TopMostMenu);
    }

    /// <summary>
    /// A caller that waits for the callback would hang if it were dropped, so it runs even though
    /// the popup is not on top and stays where it is.
    /// </summary>
    [Fact]
    public void HidingAPopupBelowTheTop_HidesNothing_YetStillCallsBack()
    {
        using var ui = new FrameFixture();
        var over = ui.Popup("Over");
        ui.Ui.ShowBinaryChoicePopup("T", "D", () => { }, () => { });
        ui.Settle();
        ui.Ui.ShowMenu(over, false);
        ui.Settle();
        var called = 0;

        ui.Ui.HideBinaryChoicePopup(() => called++);
        ui.Step(3);

        Assert.Equal(1, called);
        Assert.True(ui.Ui._binaryChoicePopup!.IsVisible);
        // Both popups are still stacked, which shows that the top one was not hidden in place of
        // the one asked for.
        Assert.Equal(2, ui.Ui.StackCount);
    }

    /// <summary>
    /// Accepting runs its callback and leaves the closing to the caller. The back key then counts
    /// as a no, so this one popup gives both answers, "yes" and then "no".
    /// </summary>
    [Fact]
    public void TheYesNoPopup_StaysOpenOnAccept_AndTheBackKeyCancelsAndClosesIt()
    {
        using var ui = new FrameFixture();
        var popup = ui.Ui._binaryChoicePopup!;
        var answers = new List<string>();
        ui.Ui.ShowBinaryChoicePopup(DwellaraUISystem.QuitTitleKey, "UNKNOWN_KEY", () => answers.Add("yes"), () => answers.Add("no"));
        ui.Settle();

        popup._acceptButton!.onClick.Invoke();
        ui.Settle();
        Assert.True(popup.IsVisible);
        Assert.True(popup.HasAccepted);
        // A key without a text is shown as the key itself.
        Assert.Equal("UNKNOWN_KEY", popup._description!.text);

        ui.Ui.OnAndroidBackButtonClicked();
        ui.Settle();

        Assert.False(popup.IsVisible);
        // The accepted mark is cleared when the popup closes, so the next question doesn't begin
        // as already accepted.
        Assert.False(popup.HasAccepted);
        Assert.Equal(new[] { "yes", "no" }, answers);
    }

    [Fact]
    public void ALabelPopupClosedByItsBackground_CallsBackOnce()
    {
        using var ui = new FrameFixture();
        var closed = 0;
        // The error popup is the shared label popup with the error keys set, which is why the
        // checks below read the label popup.
        ui.Ui.ShowErrorPopup(() => closed++);
        ui.Settle();

        ui.Ui._labelPopup!._backgroundButton!.onClick.Invoke();
        ui.Settle();

        Assert.Equal(1, closed);
        Assert.False(ui.Ui._labelPopup.IsVisible);
        Assert.Equal(DwellaraUISystem.ErrorTitleKey, ui.Ui._labelPopup.TitleKey);
    }

    [Fact]
    public void TheBackKeyOnTheMainScreen_AsksBeforeQuitting()
    {
        using var ui = new FrameFixture();

        // Nothing is stacked, so the back key has no menu to close and opens the quit question
        // instead.
        ui.Ui.OnAndroidBackButtonClicked();
        ui.Settle();

        Assert.Same(ui.Ui._binaryChoicePopup, ui.Ui.TopMostMenu);
        Assert.Equal(DwellaraUISystem.QuitTitleKey, ui.Ui._binaryChoicePopup!.TitleKey);
        Assert.Equal(DwellaraUISystem.QuitDescriptionKey, ui.Ui._binaryChoicePopup.DescriptionKey);
    }

    [Fact]
    public void TheBackKey_DoesNothingWhileTheInputFilterAllowsAnotherObject()
    {
        using var ui = new FrameFixture();
        var screen = ui.Screen("Career");
        ui.Ui.ShowMenu(screen, false);
        ui.Settle();
        // Naming an object here limits input to it. The back key goes round the pointer, so the UI
        // system has to ask the filter itself, or the screen would close.
        ui.Module.clickableObject = "SomeButton";

        ui.Ui.OnAndroidBackButtonClicked();
        ui.Settle();

        Assert.True(screen.IsVisible);
    }
}
