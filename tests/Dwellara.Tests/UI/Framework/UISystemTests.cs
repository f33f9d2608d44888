/*
 * Drives the UI system through stacked and main-menu transitions and checks what they leave
 * behind: stack, focus, sort orders, input filter, hook records and log lines. The tests build
 * menus from a UiFixture of their own, call a show or hide, then let Settle run frames until the
 * fades end. Settling between calls matters, because a call that meets a menu in mid-fade takes
 * the forced path and logs an error. Where a test compares the whole hook list, it clears that
 * list after the set-up, so only the step under test is recorded.
 */
using System.Linq;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

public class UISystemTests
{
    /// <summary>
    /// An empty stack gives sort order 100 and the next menu 101. Once both have gone, the third
    /// menu gets 100 again and not 102, so the number follows what is on the stack, not how many
    /// menus were ever shown.
    /// </summary>
    [Fact]
    public void SortOrders_StartAt100_GoUpByOneOnTop_AndStartAgainOnceTheStackIsEmpty()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        var c = ui.Menu("MenuC");

        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.ShowMenu(b, false);
        ui.Settle();
        Assert.Equal(100, a.canvas!.sortingOrder);
        Assert.Equal(101, b.canvas!.sortingOrder);
        Assert.Equal("UI", b.canvas.sortingLayerName);
        Assert.True(b.canvas.overrideSorting);

        // The stack is emptied from the top down, because hiding the lower menu first would be
        // refused.
        ui.Ui.HideMenu(b);
        ui.Settle();
        ui.Ui.HideMenu(a);
        ui.Settle();
        ui.Ui.ShowMenu(c, false);
        ui.Settle();

        Assert.Equal(100, c.canvas!.sortingOrder);
    }

    [Fact]
    public void ShowMenu_OfAMenuOnTheStack_OnlyLogs_AndChangesNothing()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.Hooks.Clear();

        // The second show is refused, and the call hands back whatever CurrentTransition holds.
        var refused = ui.Ui.ShowMenu(a, false);

        Assert.Same(refused, ui.Ui.CurrentTransition);
        // A stacked show that goes ahead locks input during the call itself, so null straight
        // afterwards proves that no transition began.
        Assert.Null(ui.Module.clickableObject);
        ui.Settle();
        Assert.Equal(1, ui.Ui.StackCount);
        Assert.Empty(ui.Ui.Hooks);
        Assert.Contains("#UI# Menu is already somewhere in the menus stack. It can't be shown again.", ui.Capture.Lines(LogLevel.Info));
    }

    [Fact]
    public void HideMenu_BelowTheTopOrOffTheStack_LogsItsErrorAndChangesNothing()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        var stranger = ui.Menu("Stranger");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.ShowMenu(b, false);
        ui.Settle();

        // Two refusals with different causes: MenuA is on the stack but covered by MenuB, while
        // the stranger was never shown.
        ui.Ui.HideMenu(a);
        ui.Ui.HideMenu(stranger);
        ui.Settle();

        Assert.Equal(2, ui.Ui.StackCount);
        Assert.Same(b, ui.Ui.TopMostMenu);
        Assert.True(a.IsVisible);
        // Comparing the whole error list also proves that the refusals log one line apiece, in
        // call order, and that the ordinary shows before them logged no error.
        Assert.Equal(new[]
        {
            "#UI# Menu MenuA (TestMenu) is not the top most menu. Ignoring hide command. You should close menus in order from top to bottom.",
            "#UI# Menu Stranger (TestMenu) is not on the menus stack. Ignoring the hide command.",
        }, ui.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void ShowMenu_HidingThePrevious_PlaysBothStackedTransitions_AndHidingItBringsThePreviousBack()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Events.Clear();
        ui.Ui.Hooks.Clear();

        // True asks for the menu below to be hidden as the new one comes in. HideMenu takes no
        // such flag later, so the system has to remember the choice to bring MenuA back.
        ui.Ui.ShowMenu(b, true);
        ui.Settle();

        // The filter keeps the two stacked variants and drops records such as PreShow or Tick. The
        // flag is isTop: True for the menu that caused the change, False for the one beneath, and
        // the top menu is told first.
        Assert.Equal(new[] { "MenuB.ShowFromStack(True)", "MenuA.HideFromStack(False)" }, ui.Events.Where(e => e.Contains("Stack")).ToArray());
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.HasFocus);
        // The hooks report the top menu alone; MenuA's hide beneath it must leave no entry.
        Assert.Equal(new[] { "ShowFromStackStarted:MenuB", "ShowFromStackFinished:MenuB" }, ui.Ui.Hooks);

        ui.Events.Clear();
        ui.Ui.Hooks.Clear();
        ui.Ui.HideMenu(b);
        ui.Settle();

        Assert.Equal(new[] { "MenuB.HideFromStack(True)", "MenuA.ShowFromStack(False)" }, ui.Events.Where(e => e.Contains("Stack")).ToArray());
        Assert.True(a.gameObject.activeSelf);
        Assert.True(a.IsVisible);
        Assert.True(a.HasFocus);
        Assert.False(b.gameObject.activeSelf);
        Assert.False(b.HasFocus);
        Assert.Equal(new[] { "HideFromStackStarted:MenuB", "HideFromStackFinished:MenuB" }, ui.Ui.Hooks);
    }

    [Fact]
    public void ShowMenu_OverAnother_LeavesItVisibleBelow_AndHidingTheTopGivesFocusBack()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.ShowMenu(b, false);
        ui.Settle();
        Assert.True(a.gameObject.activeSelf);
        Assert.True(a.IsVisible);

        // Focus is taken away by hand first. Otherwise MenuA might have kept it all along, and the
        // check below would not prove that hiding MenuB hands it back.
        a.LoseFocus();
        ui.Ui.Hooks.Clear();
        ui.Ui.HideMenu(b);
        ui.Settle();

        // MenuB was shown with false, so its hide raises the plain pair of hooks and not the
        // FromStack pair.
        Assert.Equal(new[] { "HideStarted:MenuB", "HideFinished:MenuB" }, ui.Ui.Hooks);
        Assert.True(a.HasFocus);
        Assert.Same(a, ui.Ui.TopMostMenu);
    }

    [Fact]
    public void StackedTransition_LocksInputUntilItEnds_AndEndsByClearingAnyFilter()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        // A filter set beforehand shows both effects: the transition overwrites it with the lock
        // at once, and the end clears it to null without restoring the old name.
        ui.Module.clickableObject = "TutorialTarget";

        ui.Ui.ShowMenu(a, false);

        Assert.Equal(FilteredInputModule.LockedName, ui.Module.clickableObject);
        // Five frames in, the fade is still running, so the lock has to hold.
        ui.Step(5);
        Assert.Equal(FilteredInputModule.LockedName, ui.Module.clickableObject);
        ui.Settle();
        Assert.Null(ui.Module.clickableObject);
        Assert.True(a.HasFocus);
    }

    [Fact]
    public void CloseButtonEvent_OfTheTopMenu_HidesIt()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();

        // The click enters through the menu's own handler and not through HideMenu, so this fails
        // if the system stops listening to its top menu.
        a.OnCloseButtonClicked();
        ui.Settle();

        Assert.Equal(0, ui.Ui.StackCount);
        Assert.False(a.gameObject.activeSelf);
    }

    /// <summary>
    /// With no filter, or with the filter set to BackButton, the key gets through; another name
    /// swallows it. The quit count stays 0 in all three cases, as a swallowed key must not fall
    /// through to quitting while a menu is on the stack.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData("SomethingElse", false, 0)]
    [InlineData("BackButton", true, 0)]
    public void BackKey_ReachesTheTopMenu_UnlessTheFilterAllowsAnotherName(string? filter, bool reaches, int quits)
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Module.clickableObject = filter;

        ui.Input.KeyDown(KeyCode.Escape);
        ui.Step();
        ui.Ui.Tick(1f / 60f);

        // Exactly one press is expected although both a step and a direct Tick have run, so the
        // key must not be handled twice.
        Assert.Equal(reaches ? 1 : 0, a.BackPresses);
        Assert.Equal(quits, ui.Ui.QuitAttempts);
    }

    /// <summary>
    /// With no menu to receive it, the same key press becomes one quit attempt.
    /// </summary>
    [Fact]
    public void BackKey_WithAnEmptyStack_TriesToQuit()
    {
        using var ui = new UiFixture();

        ui.Input.KeyDown(KeyCode.Escape);
        ui.Step();
        ui.Ui.Tick(1f / 60f);

        Assert.Equal(1, ui.Ui.QuitAttempts);
    }

    [Fact]
    public void ShowMenu_WhileTheMenuIsHiding_ForcesTheShowFromWhereItStands()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.HideMenu(a);
        ui.Step(7);
        var alphaMidway = a.canvasGroup!.alpha;
        // Guards the set-up: the hide must be truly halfway, or the comparison with alphaMidway
        // below would prove nothing.
        Assert.InRange(alphaMidway, 0.05f, 0.95f);

        ui.Ui.ShowMenu(a, false);
        ui.Step(2);
        // If the forced show restarted from zero, the alpha two frames later would fall below the
        // value noted midway; the 0.001 only absorbs rounding.
        Assert.True(a.canvasGroup.alpha >= alphaMidway - 0.001f, "the forced show continues without a jump");
        ui.Settle();

        Assert.True(a.IsVisible);
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal(1f, a.canvasGroup.alpha);
        Assert.Null(ui.Module.clickableObject);
        // The forced path logs at error level even though the show then succeeds.
        Assert.Contains("#UI# Menu MenuA (TestMenu) is transitioning. Forcing show.", ui.Capture.Lines(LogLevel.Error));
        Assert.Same(a, ui.Ui.TopMostMenu);
    }

    [Fact]
    public void HideMenu_WhileTheMenuIsShowing_ForcesTheHide_AndUnlocksAtItsEnd()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        ui.Ui.ShowMenu(a, false);
        // Six frames leave the show unfinished, which the next check confirms before the hide cuts
        // into it.
        ui.Step(6);
        Assert.True(a.IsTransitioning);

        ui.Ui.HideMenu(a);
        ui.Settle();

        Assert.False(a.IsVisible);
        Assert.False(a.gameObject.activeSelf);
        Assert.Null(ui.Module.clickableObject);
        Assert.Equal(0, ui.Ui.StackCount);
        // The interrupted show must not report its end later, or listeners would hear of a menu
        // that is already going away.
        Assert.DoesNotContain("ShowFinished:MenuA", ui.Ui.Hooks);
        Assert.Contains("#UI# Menu MenuA (TestMenu) is transitioning. Forcing hide.", ui.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void MainMenu_HiddenOutOfTheStack_IsDeactivatedThenReported()
    {
        using var ui = new UiFixture();
        var main = ui.Menu("MainScreen");
        // The main menu is set through the field ahead of Initialize and is shown and hidden by
        // its own pair of methods, not by ShowMenu and HideMenu.
        ui.Ui._mainMenu = main;
        ui.Ui.Initialize();
        ui.Ui.ShowMainMenu(null);
        ui.Settle();
        var finished = 0;

        ui.Ui.HideMainMenu(() => finished++);
        ui.Settle();

        // The callback must run exactly once, with the object already inactive once the frames
        // have run.
        Assert.Equal(1, finished);
        Assert.False(main.HasFocus);
        Assert.False(main.gameObject.activeSelf);
        Assert.Contains("HideFinished:MainScreen", ui.Ui.Hooks);
    }

    [Fact]
    public void HideAllMenus_HidesEveryStackedMenu_AndTheMiddleOneCanBeShownAgain()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        var c = ui.Menu("MenuC");
        foreach (var menu in new[] { a, b, c })
        {
            ui.Ui.ShowMenu(menu, false);
            ui.Settle();
        }

        ui.Ui.HideAllMenus();
        ui.Settle();

        Assert.All(new[] { a, b, c }, m => Assert.False(m.IsVisible));
        Assert.All(new[] { a, b, c }, m => Assert.False(m.gameObject.activeSelf));
        Assert.Equal(0, ui.Ui.StackCount);

        // MenuB sat between two others, so showing it again proves that it was fully taken off the
        // stack: a leftover entry would refuse the show, and leftover neighbours would push its
        // order above 100.
        ui.Ui.ShowMenu(b, false);
        ui.Settle();
        Assert.True(b.IsVisible);
        Assert.Equal(100, b.canvas!.sortingOrder);
    }

    [Fact]
    public void HideAllMenusInstantly_LeavesNothingOnScreen_WithoutFinishedHooks()
    {
        using var ui = new UiFixture();
        var a = ui.Menu("MenuA");
        var b = ui.Menu("MenuB");
        ui.Ui.ShowMenu(a, false);
        ui.Settle();
        ui.Ui.ShowMenu(b, false);
        ui.Settle();
        ui.Ui.Hooks.Clear();

        ui.Ui.HideAllMenusInstantly();

        // No frames run after the call, so the menus must be gone on return. Of the two, only the
        // top menu reports a start, and no finish is recorded.
        Assert.Equal(new[] { "HideStarted:MenuB" }, ui.Ui.Hooks);
        Assert.False(a.IsVisible);
        Assert.False(b.IsVisible);
        Assert.Null(ui.Ui.TopMostMenu);
    }

    [Fact]
    public void MainMenu_OutOfTheStack_ShowsWithoutLockOrSortOrder()
    {
        using var ui = new UiFixture();
        var main = ui.Menu("MainScreen");
        ui.Ui._mainMenu = main;
        ui.Ui.Initialize();
        var finished = 0;

        ui.Ui.ShowMainMenu(() => finished++);
        // Read before the first frame, when a stacked show would already have locked input.
        Assert.Null(ui.Module.clickableObject);
        ui.Settle();

        Assert.True(main.IsVisible);
        Assert.True(main.HasFocus);
        Assert.Equal(1, finished);
        Assert.Contains("ShowFinished:MainScreen", ui.Ui.Hooks);
        Assert.Equal(0, ui.Ui.StackCount);

        // The menu is already visible, so the callback runs inside the call: the count reaches 2
        // without another Settle.
        ui.Ui.ShowMainMenu(() => finished++);
        Assert.Equal(2, finished);
    }

    /// <summary>
    /// The screen is 1920 high, and 95 percent of that is 1824. A safe area of exactly 1824 is
    /// therefore no notch, while one pixel less is.
    /// </summary>
    [Theory]
    [InlineData(1824f, false)]
    [InlineData(1823f, true)]
    public void Notch_IsAssumedOnlyWhenTheSafeAreaIsMoreThanFivePercentShorter(float safeHeight, bool notch)
    {
        using var ui = new UiFixture();
        ui.Screen.safeArea = new Rect(0f, 0f, 1080f, safeHeight);

        Assert.Equal(notch, ui.Ui.HasNotch);
    }
}
