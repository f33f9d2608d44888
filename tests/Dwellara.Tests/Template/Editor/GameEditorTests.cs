/*
 * Drives the in-game editor overlay in a headless host, with simulated pointer input and fixed
 * frames, and checks its long press, menu stack, number fields and hold on input. Editor builds
 * the component with three menus; Hold and Tap feed the input system and then step the host, since
 * input takes effect as frames run. Points are given as GUI coordinates and flipped by At for the
 * input system, while InGameEditor takes them unflipped. The host is disposed after each test
 * case.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Template.Editor;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Template.Editor;

public sealed class GameEditorTests : IDisposable
{
    /// <summary>
    /// Also the value At flips by, so the screen size set in the constructor must use the same
    /// number.
    /// </summary>
    private const int ScreenHeight = 800;
    /// <summary>
    /// Seconds per step, so a hold of 1 second takes 10 frames.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new(new CapturingLog());

    public GameEditorTests()
    {
        WorldFacilities.Of(_host.Engine).Screen.SetSize(600, ScreenHeight);
    }

    public void Dispose() => _host.Dispose();

    private InputSystem Input => WorldFacilities.Of(_host.Engine).Input;

    /// <summary>
    /// Registers TestUI2 as well, which does not show in the bar; Other is a stub that does.
    /// </summary>
    private GameEditor Editor(bool developmentBuild = true)
    {
        var editor = new GameObject("GameEditor").AddComponent<GameEditor>();
        editor.Setup(new GameEditorSettings(), developmentBuild);
        foreach (var menu in new IGameEditorMenu[] { new TestUIGameEditorMenu(() => "Game"), new TestUIGameEditorMenu2(), new Named("Other") })
            editor.RegisterMenu(menu);
        return editor;
    }

    /// <summary>A GUI point (y down) as an input position (y up).</summary>
    private static Vector2 At(float x, float y) => new(x, ScreenHeight - y);

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            _host.Step(Frame);
    }

    /// <summary>Holds the mouse at a point for the frames, drifting by the pixels on the second, then releases it.</summary>
    private void Hold(float seconds, float drift)
    {
        var start = At(300, 400);
        Input.PointerDown(InputSystem.MousePointerId, start);
        Step(1);
        Input.PointerMove(InputSystem.MousePointerId, start + new Vector2(drift, 0));
        // One frame has already run before the move, hence the -1. Rounding is needed because a
        // float quotient such as 0.9 / 0.1 may fall just short of 9 and would be cut to 8.
        Step((int)Math.Round(seconds / Frame) - 1);
        Input.PointerUp(InputSystem.MousePointerId, start + new Vector2(drift, 0));
        // Gives the release a frame of its own, so that a following hold begins as a new press.
        Step(1);
    }

    private void Tap(float x, float y)
    {
        Input.Tap(At(x, y));
        Step(3);
    }

    /// <summary>
    /// The second is inclusive and the two pixels are not: 1.0 seconds with a drift of 1 toggles,
    /// while 0.9 seconds, or a drift of exactly 2 even over 5 seconds, does not.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, false)]
    [InlineData(1.0f, 1f, true)]
    [InlineData(1.0f, 3f, false)]
    [InlineData(5.0f, 0f, true)]
    [InlineData(5.0f, 2f, false)]
    public void ALongPress_TogglesTheOverlayOnce_WhenItHeldASecondWithinTwoPixels(float seconds, float drift, bool shown)
    {
        var editor = Editor();

        Hold(seconds, drift);

        Assert.Equal(shown, editor.isShown);
    }

    [Fact]
    public void ASecondLongPress_HidesTheOverlayAgain_AndAReleaseBuildOpensNothing()
    {
        var editor = Editor();
        Hold(1.5f, 0);
        Hold(1.5f, 0);
        Assert.False(editor.isShown);

        // The first editor must be gone, or it would react to the next hold alongside the new one.
        Destroy(editor);
        var release = Editor(developmentBuild: false);
        Hold(5f, 0);
        Assert.False(release.isShown);
        Assert.False(release.InGameEditor(10, 10));
    }

    private void Destroy(GameEditor editor)
    {
        EngineObject.Destroy(editor.gameObject);
        // Runs a frame so that the destruction is carried out before the test goes on.
        Step(1);
    }

    [Fact]
    public void TheOpenMenusBarButton_ClosesIt_AndAnotherStartsANewStack()
    {
        var editor = Editor();
        editor.Toggle();
        Step(1);
        Assert.Equal(new[] { "TestUI", "Other" }, System.Linq.Enumerable.Select(editor.menuBarMenus, m => m.name));

        // The bar's first button is TestUI's.
        Tap(40, 25);
        Assert.Equal("TestUI", editor.currentMenuName);
        // Pushing puts the open menu on the stack, so TestUI lies under TestUI2.
        editor.PushMenu("TestUI2");
        Assert.Equal("TestUI2", editor.currentMenuName);
        Assert.Equal(new[] { "TestUI" }, editor.menuStack);

        // TestUI is not the open menu now: its button starts a new stack with it, over the menu that was open.
        Tap(40, 25);
        Assert.Equal("TestUI", editor.currentMenuName);
        Assert.Equal(new[] { "TestUI2" }, editor.menuStack);
        Tap(40, 25);
        // Closing by the bar button also empties the stack; it does not go back to the TestUI2
        // lying there.
        Assert.Equal(("", 0), (editor.currentMenuName, editor.menuStack.Count));
        Assert.Null(editor.GetCurrentMenu());
    }

    [Fact]
    public void TestUI_ThenTestUI2_ThenBack_ReturnsToTestUI_AndBackOnAnEmptyStackDoesNothing()
    {
        var editor = Editor();
        var first = new Named("First");
        var second = new Named("Second");
        editor.RegisterMenu(first);
        editor.RegisterMenu(second);

        editor.StartNewMenuStack("First");
        editor.PushMenu("Second");
        editor.GoBack();
        Assert.Equal("First", editor.currentMenuName);
        // First is enabled on opening, disabled when Second covers it and enabled again on the way
        // back, so a covered menu is never left enabled.
        Assert.Equal(("enable disable enable", "enable disable"), (first.Log.Trim(), second.Log.Trim()));

        // The stack is empty here, so First stays open, and the log compared below shows no extra
        // disable or enable.
        editor.PopMenu();
        Assert.Equal("First", editor.currentMenuName);
        editor.ClearMenu();
        Assert.Equal("enable disable enable disable", first.Log.Trim());
        Assert.False(editor.isMenuSelected);
    }

    /// <summary>
    /// Other characters are removed before parsing: 1a2 becomes 12 and -3x becomes -3. In 3- both
    /// characters survive but form no number, so the old 7 stays, as it does for a lone sign or
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("1a2", 7, 12)]
    [InlineData("-", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData("-3x", 7, -3)]
    [InlineData("3-", 7, 7)]
    public void IntField_KeepsSignAndDigitsOnly_AndTheOldValueWhenNoNumberIsLeft(string edited, int old, int expected)
    {
        Assert.Equal(expected, GameEditorUI.ParseInt(edited, old));
    }

    /// <summary>
    /// Unlike the integer field, this one drops the minus sign, so -4 becomes 4. Two points survive
    /// the filter but do not parse, and the old value is kept.
    /// </summary>
    [Theory]
    [InlineData("1.5x", 2f, 1.5f)]
    [InlineData("..", 2f, 2f)]
    [InlineData("-4", 2f, 4f)]
    public void FloatField_KeepsDigitsAndThePointOnly(string edited, float old, float expected)
    {
        Assert.Equal(expected, GameEditorUI.ParseFloat(edited, old));
    }

    /// <summary>
    /// With y counted downwards, (500, 44) lies in the bar, (100, 400) in the pane once a menu is
    /// open, and (300, 400) beside the pane. Hidden, even a point in the bar's place counts as
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10f, 10f, false)]
    [InlineData(false, false, 100f, 400f, false)]
    [InlineData(true, false, 500f, 44f, true)]
    [InlineData(true, false, 100f, 400f, false)]
    [InlineData(true, true, 100f, 400f, true)]
    [InlineData(true, true, 300f, 400f, false)]
    public void InGameEditor_IsTheShownBarOrOpenPane_AndNothingWhileHidden(bool shown, bool menuOpen, float x, float y, bool expected)
    {
        var editor = Editor();
        // A menu can be opened while the overlay is hidden, and showing it afterwards keeps that
        // menu open.
        if (menuOpen)
            editor.StartNewMenuStack("TestUI");
        if (shown)
            editor.Toggle();

        Assert.Equal(expected, editor.InGameEditor(x, y));
    }

    [Theory]
    [InlineData(false, false, 500f, 20f, true)]
    [InlineData(true, false, 500f, 20f, false)]
    [InlineData(true, false, 500f, 44f, false)]
    [InlineData(true, false, 100f, 400f, true)]
    [InlineData(true, true, 100f, 400f, false)]
    [InlineData(true, true, 300f, 400f, true)]
    public void ATapOnTheShownOverlay_NeverReachesTheGamesButtonUnderIt_AndOneBesideItDoes(bool shown, bool menuOpen, float x, float y, bool reached)
    {
        // Without an event system and its input module no tap would ever click the button, and the
        // blocked cases would pass for the wrong reason.
        new GameObject("EventSystem").AddComponent<EventSystem>().gameObject.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Game");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var under = new GameObject("Under");
        var rect = under.AddComponent<RectTransform>();
        rect.SetParent(canvas.transform, false);
        // Anchors at both corners with no extra size stretch the button over the whole canvas, so
        // a tap at any tested point would hit it if the overlay let it through.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        under.AddComponent<Image>();
        var clicks = 0;
        under.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var editor = Editor();
        if (menuOpen)
            editor.StartNewMenuStack("Other");
        if (shown)
            editor.Toggle();
        // Lets the canvas and the overlay run some frames before the tap, so both are in place.
        Step(2);

        Tap(x, y);

        Assert.Equal(reached ? 1 : 0, clicks);
        // Follows whether the overlay is shown, not where the tap fell.
        Assert.Equal(shown, editor.holdsInputBack);
        // The points held back from the game must be the same ones InGameEditor claims.
        Assert.Equal(!reached, editor.InGameEditor(x, y));
    }

    [Fact]
    public void EnablingTheTestMenu_PicksTheFirstValueWhenNoneIsPicked_AndItDrawsInThePane()
    {
        var editor = Editor();
        editor.Toggle();
        editor.StartNewMenuStack("TestUI");
        Step(1);
        Assert.Equal("TestUI", editor.currentMenuName);
        var menu = (TestUIGameEditorMenu)editor.GetCurrentMenu()!;
        // Nothing was picked before, so enabling the menu chose the first value of its list.
        Assert.Equal("Value1", menu.listPickerStr);
        Assert.False(menu.collapsibleOpen);
        Assert.True(editor.InGameEditor(50, 300));
    }

    /// <summary>
    /// A menu that draws nothing and records when it is enabled and disabled, so tests can check
    /// the order of those calls.
    /// </summary>
    private sealed class Named : IGameEditorMenu
    {
        public Named(string name) => this.name = name;

        /// <summary>
        /// Each entry ends in a space, which is why the tests trim the text before comparing.
        /// </summary>
        public string Log = "";
        public string name { get; }
        public bool showInMenuBar => true;
        public void Enable() => Log += "enable ";
        public void Disable() => Log += "disable ";
        public void DrawEditor() { }
        public void DrawGizmos() { }
    }
}
