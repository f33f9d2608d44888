/*
 * Checks how the input module's name filter decides which taps reach UI objects and which of its
 * two callbacks runs. Build puts two panels on the fixture's root, each with a TapLogger writing
 * to one shared list, and counts callback runs in a Scene. The tap tests then set the filter, send
 * pointer input through the fixture, and compare the list and the counts. Other tests call the
 * module's lock and query members directly, or tap a real game button to see whether its click
 * goes through.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

/// <summary>Writes "Name.Down", "Name.Up" and "Name.Click".</summary>
internal sealed class TapLogger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Null until Target assigns the shared list. Events arriving before that are dropped by the
    /// null-conditional calls below.
    /// </summary>
    public List<string>? Log { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Log?.Add(name + ".Down");
    public void OnPointerUp(PointerEventData eventData) => Log?.Add(name + ".Up");
    public void OnPointerClick(PointerEventData eventData) => Log?.Add(name + ".Click");
}

public class FilteredInputModuleTests
{
    /// <summary>
    /// Holds what one test observes. Both panels write to the same Log, so its order shows the
    /// sequence across objects as well as within one.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public int Handled;
        public int Unhandled;
        public RectTransform A = null!;
        public RectTransform B = null!;
    }

    /// <summary>
    /// Wires the counters and runs one step, so the panels have been through a frame before the
    /// first tap. The filter is left untouched, and a test sets it on ui.Module afterwards.
    /// </summary>
    private static Scene Build(UiFixture ui)
    {
        var scene = new Scene();
        scene.A = Target(ui, "ButtonA", -300f, scene.Log);
        scene.B = Target(ui, "ButtonB", 300f, scene.Log);
        ui.Module.onTouchHandled = () => scene.Handled++;
        ui.Module.onTouchUnhandled = () => scene.Unhandled++;
        ui.Step();
        return scene;
    }

    /// <summary>
    /// Makes a 300 by 300 panel at a horizontal offset from the middle. With offsets of -300 and
    /// 300 the two panels are 600 apart and leave a gap of 300, so a tap on one can't touch the
    /// other.
    /// </summary>
    private static RectTransform Target(UiFixture ui, string name, float x, List<string> log)
    {
        var rect = UiFactory.Anchored(ui.Root.transform, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(300f, 300f));
        UiFactory.Panel(rect, UiTheme.Accent);
        rect.gameObject.AddComponent<TapLogger>().Log = log;
        return rect;
    }

    // filter, also allowed, tapped, delivered lines, handled, unhandled
    public static TheoryData<string?, string[]?, string, string[], int, int> Table => new()
    {
        { null, null, "ButtonA", new[] { "ButtonA.Down", "ButtonA.Up", "ButtonA.Click" }, 1, 0 },
        { "ButtonA", null, "ButtonA", new[] { "ButtonA.Down", "ButtonA.Up", "ButtonA.Click" }, 1, 0 },
        { "ButtonA", null, "ButtonB", new string[0], 0, 1 },
        { "ButtonA", new[] { "ButtonB" }, "ButtonB", new[] { "ButtonB.Down", "ButtonB.Up", "ButtonB.Click" }, 0, 0 },
        { "", null, "ButtonA", new string[0], 0, 1 },
        { FilteredInputModule.LockedName, null, "ButtonA", new string[0], 0, 1 },
        { null, null, "Empty", new string[0], 0, 1 },
    };

    /// <summary>
    /// Runs once per row of Table. In the fourth row the filter is ButtonA but ButtonB is on the
    /// extra list, so a tap on ButtonB delivers all three events while both counts stay 0: that
    /// list lets a tap through without reporting it. With no filter, a tap on ButtonA counts as
    /// handled and a tap on empty space as unhandled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Tap_IsDeliveredOnlyWhereTheFilterAllows(string? filter, string[]? alsoAllowed, string tapped, string[] delivered, int handled, int unhandled)
    {
        using var ui = new UiFixture();
        var scene = Build(ui);
        ui.Module.clickableObject = filter;
        ui.Module.clickableWithoutCallbackObjects = alsoAllowed;

        // A name other than the two buttons, such as "Empty", falls through to a fixed point that
        // lies on neither panel.
        var at = tapped switch
        {
            "ButtonA" => RectTransformUtility.ScreenCenter(scene.A),
            "ButtonB" => RectTransformUtility.ScreenCenter(scene.B),
            _ => new Vector2(540f, 200f),
        };
        ui.Tap(at);

        // Compares whole lists, so a missing, extra or reordered event fails the row.
        Assert.Equal(delivered, scene.Log);
        Assert.Equal(handled, scene.Handled);
        Assert.Equal(unhandled, scene.Unhandled);
    }

    /// <summary>
    /// The release happens away from the button, yet ButtonA still gets its Up event, because it
    /// took the press. Only the click is missing, and without a click the tap counts as neither
    /// handled nor unhandled.
    /// </summary>
    [Fact]
    public void PressOnTheAllowedObject_EndingOutsideIt_IsNoClickAndCallsNeitherCallback()
    {
        using var ui = new UiFixture();
        var scene = Build(ui);
        ui.Module.clickableObject = "ButtonA";

        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter(scene.A));
        // A step between press and release lets the module process them in separate frames.
        ui.Step();
        ui.Input.PointerUp(0, new Vector2(540f, 200f));
        ui.Step();

        Assert.Equal(new[] { "ButtonA.Down", "ButtonA.Up" }, scene.Log);
        Assert.Equal(0, scene.Handled);
        Assert.Equal(0, scene.Unhandled);
    }

    [Fact]
    public void EmptyName_BlocksLikeAForeignOne_ButDoesNotCountAsAFilter()
    {
        using var ui = new UiFixture();
        ui.Module.clickableObject = "";

        // The two answers differ here: isFilterEnabled is false, yet IsClickable still refuses the
        // object. Code that wants to know whether a tap gets through must therefore not rely on
        // isFilterEnabled alone.
        Assert.False(ui.Module.isFilterEnabled);
        Assert.False(ui.Module.IsClickable(new GameObject("ButtonA"), true, false, out var main));
        Assert.False(main);
    }

    [Fact]
    public void Unlock_ClearsOnlyTheName()
    {
        using var ui = new UiFixture();
        ui.Module.clickableWithoutCallbackObjects = new[] { "BackButton" };
        // Kept in a local so that Assert.Same can compare the very same delegate at the end.
        System.Action handled = () => { };
        ui.Module.onTouchHandled = handled;

        ui.Module.clickableObject = "Tutorial.Target";
        // Lock works by overwriting clickableObject with LockedName, so the earlier
        // "Tutorial.Target" is lost. Unlock then leaves null and does not bring it back, so a
        // caller that still needs its filter has to set it again.
        ui.Module.Lock();
        Assert.Equal(FilteredInputModule.LockedName, ui.Module.clickableObject);
        ui.Module.Unlock();

        Assert.Null(ui.Module.clickableObject);
        Assert.Equal(new[] { "BackButton" }, ui.Module.clickableWithoutCallbackObjects);
        Assert.Same(handled, ui.Module.onTouchHandled);
    }

    [Fact]
    public void WhileLocked_AGameButtonDoesNotReact()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Shop.Buy", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "Buy", UiTheme.Accent, UiTheme.OnAccent);
        ui.Step();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Module.Lock();
        ui.Tap(rect);
        Assert.Equal(0, clicks);

        // Repeating the same tap after Unlock shows that the lock stopped the first one, not a
        // misplaced or dead button.
        ui.Module.Unlock();
        ui.Tap(rect);
        Assert.Equal(1, clicks);
    }
}

public class FilterCallbackTests
{
    /// <summary>
    /// The filter is matched against the name of the object that carries the button. One tap must
    /// do both things: raise the button's own onClick and run the module's handled callback.
    /// </summary>
    [Fact]
    public void TapOnTheAllowedGameButton_ClicksIt_AndReportsTheTapHandled()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Tutorial.Target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "Go", UiTheme.Accent, UiTheme.OnAccent);
        ui.Step();
        var clicks = 0;
        var handled = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Module.clickableObject = "Tutorial.Target";
        ui.Module.onTouchHandled = () => handled++;

        ui.Tap(rect);

        Assert.Equal(1, clicks);
        Assert.Equal(1, handled);
    }
}
