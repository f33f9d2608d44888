/*
 * Pins down the life cycle of a menu: initialising, showing, hiding, ticking and focus. The menu's
 * hooks write lines such as "Shop.PreShow" to ui.Events, and its log output is read back through
 * ui.Capture. Show and Hide finish over later frames, so the tests call Settle before checking the
 * end state, while ShowInstantly makes the menu visible at once.
 */
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

public class MenuTests
{
    /// <summary>
    /// This only proves something if ui.Menu hands out a menu that is already initialised, which
    /// makes the call below the second one.
    /// </summary>
    [Fact]
    public void Initialize_Twice_RunsTheMenusOwnInitialisationOnce()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");
        menu.Initialize();

        Assert.Equal(1, menu.InitializeCount);
        Assert.False(menu.IsVisible);
    }

    [Fact]
    public void Show_OfAVisibleMenu_OnlyWarnsAndLeavesTheFlags()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");
        menu.gameObject.SetActive(true);
        menu.ShowInstantly();
        // Drops what ShowInstantly wrote, so the empty list below speaks only for the second Show.
        ui.Events.Clear();

        menu.Show(false);
        ui.Settle();

        Assert.Empty(ui.Events);
        Assert.True(menu.IsVisible);
        Assert.False(menu.IsTransitioning);
        Assert.Contains("#UI# Element Shop is already visible. Show operation ignored.", ui.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Hide_OfAHiddenMenu_OnlyWarns()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");

        menu.Hide(false);
        ui.Settle();

        Assert.Empty(ui.Events);
        Assert.Contains("#UI# Element Shop is already hidden. Hide operation ignored.", ui.Capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Show_RunsItsHooksInOrder_AndLogsTheTryAndTheFinish()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");
        menu.gameObject.SetActive(true);

        menu.Show(false);
        // Only the first hook runs inside the call itself. PreShow and PostShow follow in later
        // frames, which is why the full list is compared after Settle.
        Assert.Equal(new[] { "Shop.Show" }, ui.Events);
        ui.Settle();

        Assert.Equal(new[] { "Shop.Show", "Shop.PreShow", "Shop.PostShow" }, ui.Events);
        Assert.True(menu.IsVisible);
        Assert.Equal(1f, menu.canvasGroup!.alpha);
        ui.Capture.ExpectLines(LogLevel.Info, "#UI# Trying to show element Shop", "#UI# Element Shop finished showing.");
    }

    [Fact]
    public void CanvasGroup_WhileHiding_BlocksButIsNotInteractable_AndAfterHiding_IsInteractableButLetsTouchesThrough()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");
        menu.gameObject.SetActive(true);
        menu.Show(false);
        ui.Settle();

        menu.Hide(false);
        // Three steps stop partway through the hide. IsVisible stays true until the hide has
        // finished, so it can't be used to tell that a hide has begun.
        ui.Step(3);
        Assert.True(menu.IsTransitioning);
        Assert.True(menu.IsVisible);
        // During the hide the group still catches touches but its controls don't react. Once
        // hidden, both flags are the other way round.
        Assert.False(menu.canvasGroup!.interactable);
        Assert.True(menu.canvasGroup.blocksRaycasts);

        ui.Settle();
        Assert.False(menu.IsVisible);
        Assert.True(menu.canvasGroup.interactable);
        Assert.False(menu.canvasGroup.blocksRaycasts);
    }

    [Fact]
    public void Tick_CountsTimeOnlyWhileVisible()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");

        // A tick on a hidden menu adds no time and doesn't reach the menu's own tick hook.
        menu.Tick(0.5f);
        Assert.Equal(0f, menu.VisibleElapsedTime);
        Assert.Empty(ui.Events);

        menu.ShowInstantly();
        menu.Tick(0.5f);
        Assert.Equal(0.5f, menu.VisibleElapsedTime);
        Assert.Contains("Shop.Tick", ui.Events);
    }

    [Fact]
    public void OnCloseButtonClicked_WithoutACloseButton_StillRaisesTheEvent()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");
        var raised = 0;
        // Adds 1 only if the event passes this very menu, so a wrong argument fails the test just
        // like a missing event.
        menu.onCloseButtonClicked.AddListener(m => raised += m == menu ? 1 : 0);

        menu.OnCloseButtonClicked();

        Assert.Equal(1, raised);
    }

    [Fact]
    public void Focus_SubscribesWhileHeld()
    {
        using var ui = new UiFixture();
        var menu = ui.Menu("Shop");

        // The first gain subscribes. The second first unsubscribes and then subscribes again, so
        // handlers are not doubled. The first loss unsubscribes and the second does nothing, which
        // gives the four lines below.
        menu.GainFocus();
        menu.GainFocus();
        menu.LoseFocus();
        menu.LoseFocus();

        Assert.Equal(new[] { "Shop.Subscribe", "Shop.Unsubscribe", "Shop.Subscribe", "Shop.Unsubscribe" }, ui.Events);
        Assert.False(menu.HasFocus);
    }
}
