/*
 * Tests three ways of moving between views: pages that snap after a swipe, the dots that mark the
 * active page, and a row of tabs. Pages, Dots and TabRow build each widget by hand from an
 * inactive template, set its fields and then initialise it, apart from Dots, which leaves
 * initialising to its caller. Swipe plays a drag frame by frame. Tests check the state right after
 * the input, when a lock or animation is still on, and again after advancing the clock past its
 * end.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

internal sealed class TestPage : Behaviour
{
}

/// <summary>
/// Closes the generic type over TestPage, since AddComponent needs a concrete component class.
/// </summary>
internal sealed class TestPages : PaginatedContent<TestPage>
{
}

/// <summary>
/// Records which of the four selection hooks the controller calls, and in what order. The animated
/// hooks return a sequence of 0.2 s, which gives tests a span in which the controller is busy.
/// </summary>
internal sealed class TestTab : TabButtonBase
{
    public List<string> Log { get; } = new();
    protected override Sequence SelectInternal() { Log.Add("Select"); return Tweens.Sequence().AppendInterval(0.2f); }
    protected override Sequence DeselectInternal() { Log.Add("Deselect"); return Tweens.Sequence().AppendInterval(0.2f); }
    protected override void SelectInstantlyInternal() => Log.Add("SelectInstantly");
    protected override void DeselectInstantlyInternal() => Log.Add("DeselectInstantly");
}

public class PagingTests
{
    /// <summary>
    /// Serves as the width of the area and of a page, and as the distance between pages, so moving
    /// on by one page shifts the container by exactly -800.
    /// </summary>
    private const float PageWidth = 800f;

    /// <summary>
    /// Builds a row of dots whose nodes come from a template. The widget is returned uninitialised,
    /// so its fields can still be changed before Initialize, as the dots test does with
    /// _showIfSinglePage.
    /// </summary>
    private static PaginationWidget Dots(UiFixture ui, Transform parent, string owner)
    {
        var row = UiFactory.Anchored(parent, owner + ".Dots", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 40f));
        var dots = row.gameObject.AddComponent<PaginationWidget>();
        var template = UiFactory.Anchored(ui.Root.transform, owner + ".Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var node = template.gameObject.AddComponent<PaginationNodeWidget>();
        node._activeIndicator = UiFactory.Stretch(template, owner + ".DotFill");
        // The template is switched off so that it doesn't show up as a dot of its own.
        template.gameObject.SetActive(false);
        dots._nodeTemplate = node;
        dots._nodeContainer = row;
        return dots;
    }

    /// <summary>
    /// Builds a gallery ready for swiping. The order matters: services and fields go in before
    /// Initialize, pages are spawned after it, and the dots are refreshed once the page count is
    /// final.
    /// </summary>
    private static TestPages Pages(UiFixture ui, int count, out DwellaraSwipeButton button)
    {
        var area = UiFactory.Anchored(ui.Root.transform, "Gallery", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, 800f));
        var container = UiFactory.Anchored(area, "Gallery.Pages", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PageWidth, 800f));
        var template = UiFactory.Anchored(ui.Root.transform, "Gallery.Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, 800f));
        template.gameObject.AddComponent<TestPage>();
        template.gameObject.SetActive(false);
        var pages = area.gameObject.AddComponent<TestPages>();
        ui.Container.Inject(pages);
        pages._pageTemplate = template.GetComponent<TestPage>();
        pages._pageContainer = container;
        pages._scrollRect = area;
        pages._pagination = Dots(ui, area, "Gallery");
        pages.Initialize(ui.Root.GetComponent<Engine.UI.Events.GraphicRaycaster>(), null);
        // Lays the pages side by side, at 0, 800 and 1600 for three pages, so a container at -800
        // brings page 1 into view.
        for (var i = 0; i < count; i++)
            pages.SpawnPage().transform.localPosition = new Vector3(PageWidth * i, 0f, 0f);
        pages.RefreshPagination();
        // The button hangs on the area and not on the moving container, so it stays in place when
        // the pages snap.
        button = UiFactory.Button<DwellaraSwipeButton>(UiFactory.Anchored(area, "Gallery.Item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f)),
            "Item", UiTheme.Secondary, UiTheme.Ink);
        button._animateOnClick = false;
        pages.SubscribeToEvents();
        ui.Step();
        return pages;
    }

    /// <summary>
    /// Drags in five equal moves with one step after each, as a finger would. For dx = -300 the
    /// offsets are -60, -120, -180, -240 and -300, and the release comes at the last of these
    /// points.
    /// </summary>
    private static void Swipe(UiFixture ui, Vector2 from, float dx)
    {
        ui.Input.PointerDown(0, from);
        ui.Step();
        for (var i = 1; i <= 5; i++)
        {
            ui.Input.PointerMove(0, from + new Vector2(dx * i / 5f, 0f));
            ui.Step();
        }
        ui.Input.PointerUp(0, from + new Vector2(dx, 0f));
        ui.Step();
    }

    /// <summary>
    /// The screen point at the middle of the gallery, where the button lies too. Adding (200, 200)
    /// leaves the button, which reaches 150 to each side, but stays inside the area, which reaches
    /// 400.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void SwipeLeft_SnapsToTheNextPage_AndMovesTheDots()
    {
        using var ui = new UiFixture();
        var pages = Pages(ui, 3, out _);

        Swipe(ui, Centre + new Vector2(200f, 200f), -300f);
        // Checked before the clock is advanced, while the snap is still running. The half second
        // that follows outlasts it and releases the lock.
        Assert.True(pages.IsMoveLocked);
        ui.Host.Advance(0.5f);

        Assert.Equal(-PageWidth, pages._pageContainer!.anchoredPosition.X, 2);
        Assert.Equal(1, pages.ActiveIndex);
        Assert.False(pages.IsMoveLocked);
        Assert.Equal(1f, pages._pagination!.Nodes[1]._activeIndicator!.localScale.X, 3);
        Assert.Equal(0f, pages._pagination.Nodes[0]._activeIndicator!.localScale.X, 3);
    }

    /// <summary>
    /// With a single page there is no next one, so the container must end at exactly 0 and no snap
    /// may start.
    /// </summary>
    [Fact]
    public void SwipeLeft_OnTheLastPage_StaysAndDoesNotLock()
    {
        using var ui = new UiFixture();
        var pages = Pages(ui, 1, out _);

        Swipe(ui, Centre + new Vector2(200f, 200f), -300f);

        Assert.Equal(0f, pages._pageContainer!.anchoredPosition.X);
        Assert.False(pages.IsMoveLocked);
    }

    [Fact]
    public void SecondSwipe_DuringTheSnap_IsIgnored()
    {
        using var ui = new UiFixture();
        var pages = Pages(ui, 3, out _);

        Swipe(ui, Centre + new Vector2(200f, 200f), -300f);
        // The second drag falls within the first one's snap. Three pages are needed here: if the
        // drag were accepted, there would be a page 2 to move to and the index would not stay at
        // 1.
        Swipe(ui, Centre + new Vector2(200f, 200f), -300f);
        ui.Host.Advance(0.5f);

        Assert.Equal(1, pages.ActiveIndex);
    }

    [Fact]
    public void Swipe_StartingOutsideTheArea_IsIgnoredEvenIfItEndsInside()
    {
        using var ui = new UiFixture();
        var pages = Pages(ui, 3, out _);

        // The area is 800 high around y = 960, so it covers 560 to 1360, and a start at y = 300
        // lies outside it.
        Swipe(ui, new Vector2(540f, 300f), -300f);
        ui.Host.Advance(0.5f);

        Assert.Equal(0, pages.ActiveIndex);
    }

    [Fact]
    public void Swipe_StartingOnAButton_SwallowsItsClick_AndATapStillClicks()
    {
        using var ui = new UiFixture();
        Pages(ui, 3, out var button);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press lands on the button, but the drag turns it into a swipe, so the release must
        // not click.
        Swipe(ui, Centre, -300f);
        Assert.Equal(0, clicks);

        // Lets the snap end first, so the tap is judged with the gallery at rest.
        ui.Host.Advance(0.5f);
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dots_HiddenForOnePageWhenAsked_AndAnInvalidIndexLeavesNoneActive()
    {
        using var ui = new UiFixture();
        var dots = Dots(ui, ui.Root.transform, "Gallery");
        dots._showIfSinglePage = false;
        dots.Initialize(ui.Container);

        dots.Resize(1);
        Assert.False(dots.gameObject.activeSelf);
        dots.Resize(0);
        Assert.False(dots.gameObject.activeSelf);

        dots.Resize(5);
        Assert.True(dots.gameObject.activeSelf);
        // With five nodes, index 2 has neighbours on both sides, so both directions are open.
        dots.ChangeActiveNode(2, 0f);
        ui.Step();
        Assert.True(dots.CanGoLeft);
        Assert.True(dots.CanGoRight);
        // Index 7 is out of range for five nodes. CurrentActiveIndex keeps the old 2 while every
        // indicator shrinks to 0, so the index alone doesn't tell whether a dot is lit.
        dots.ChangeActiveNode(7, 0.2f);
        ui.Host.Advance(0.5f);

        Assert.Equal(2, dots.CurrentActiveIndex);
        Assert.All(dots.Nodes, n => Assert.Equal(0f, n._activeIndicator!.localScale.X, 3));
    }

    /// <summary>
    /// Builds an empty tab row. The template, the container and the services are set before
    /// Initialize, and tabs are added by the test afterwards.
    /// </summary>
    private static TabController TabRow(UiFixture ui, RecordingSound sound)
    {
        var row = UiFactory.Stretch(ui.Root.transform, "Closet.Tabs");
        var template = UiFactory.Anchored(ui.Root.transform, "Closet.Tab", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var tab = template.gameObject.AddComponent<TestTab>();
        tab._button = UiFactory.Button<DwellaraButtonBase>(UiFactory.Stretch(template, "Closet.TabButton"), "", UiTheme.Secondary, UiTheme.Ink);
        template.gameObject.SetActive(false);
        var controller = row.gameObject.AddComponent<TabController>();
        controller._tabTemplate = tab;
        controller._tabsContainer = row;
        controller.InjectDependencies(ui.Container, sound);
        controller.Initialize();
        return controller;
    }

    [Fact]
    public void TabRow_SelectingATab_AnimatesBoth_CallsItsCallback_AndPlaysTheClick()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var tabs = TabRow(ui, sound);
        var picked = new List<string>();
        var hats = (TestTab)tabs.AddTabButton("HATS", () => picked.Add("HATS"));
        var shoes = (TestTab)tabs.AddTabButton("SHOES", () => picked.Add("SHOES"));
        // Selecting instantly sets the state without calling the tab's callback.
        tabs.SelectTabInstantly("HATS");
        Assert.Empty(picked);

        tabs.OnTabSelected("SHOES");
        Assert.True(tabs.IsAnimating);
        // Comes while the change to SHOES is still animating and is ignored, so HATS is neither
        // picked nor logged as selected again.
        tabs.OnTabSelected("HATS");
        ui.Host.Advance(0.5f);

        Assert.Equal(new[] { "SHOES" }, picked);
        Assert.Equal("SHOES", tabs.SelectedTab);
        // Both logs open with DeselectInstantly: a tab is put into its unselected state before it
        // is first selected.
        Assert.Equal(new[] { "DeselectInstantly", "SelectInstantly", "Deselect" }, hats.Log);
        Assert.Equal(new[] { "DeselectInstantly", "Select" }, shoes.Log);
        Assert.Equal(new[] { "ui_button_click" }, sound.Played);
    }

    [Fact]
    public void TabRow_TheSelectedTabAgain_DoesNothing_AndADuplicateIdFails()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var tabs = TabRow(ui, sound);
        tabs.AddTabButton("HATS", null);
        tabs.SelectTabInstantly("HATS");

        tabs.OnTabSelected("HATS");

        // Covers the instant selection as well as the repeated one, as neither may play a sound.
        Assert.Empty(sound.Played);
        Assert.Throws<System.ArgumentException>(() => tabs.AddTabButton("HATS", null));
        // The rejected duplicate must leave no trace, so the first HATS is still the only entry.
        Assert.Single(tabs.Tabs);
    }
}
