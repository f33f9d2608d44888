/*
 * Checks how the input module turns raw pointer input into UI events: enter, exit, press, click,
 * drag and selection. Tests feed positions into ui.Input and call Step, or use ui.Tap, and logging
 * handlers on the objects write a line per event. InfoLines returns the lines logged since it was
 * last called, so each call also clears the way for the next check and the order of those calls
 * matters. The nested behaviours supply handlers that drag, throw or filter presses. Positions are
 * screen pixels around Center.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class InputModuleTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 screen, where boxes placed at offset (0, 0) are centred.
    /// </summary>
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>Panel [logger] / Button [logger] / Label image (no handler).</summary>
    private static (RectTransform Panel, RectTransform Button, RectTransform Label) Nested(UiFixture ui)
    {
        // All three boxes share the centre, so a pointer at Center hits the label, the topmost.
        // The panel covers x 240 to 840 and the button x 390 to 690, which lets tests leave the
        // button while staying on the panel.
        var panel = UiFixture.Box(ui.Root, "Panel", 0f, 0f, 600f, 600f);
        UiFixture.ImageOn(panel);
        panel.gameObject.AddComponent<PointerLogger>();
        var button = UiFixture.Box(panel, "Button", 0f, 0f, 300f, 100f);
        UiFixture.ImageOn(button);
        button.gameObject.AddComponent<PointerLogger>();
        var label = UiFixture.Box(button, "Label", 0f, 0f, 200f, 50f);
        UiFixture.ImageOn(label);
        // Throws away whatever was logged during setup, so tests start from an empty log.
        ui.InfoLines();
        return (panel, button, label);
    }

    [Fact]
    public void Tap_OnAChildWithoutHandlers_BubblesToTheFirstHandlerAbove()
    {
        using var ui = new UiFixture();
        Nested(ui);

        ui.Input.PointerDown(0, Center);
        ui.Step();
        // Enter goes to the hit object's ancestors from the inside out, while the press goes to
        // the button alone and does not continue to the panel, although that has a logger too.
        Assert.Equal(new[] { "Button.Enter", "Panel.Enter", "Button.Down", "Button.InitDrag" }, ui.InfoLines());

        ui.Input.PointerUp(0, Center);
        ui.Step();
        // A lifted touch no longer hovers over anything, so the exits follow the click in the same
        // frame.
        Assert.Equal(new[] { "Button.Up", "Button.Click(1)", "Button.Exit", "Panel.Exit" }, ui.InfoLines());
    }

    [Fact]
    public void Release_OutsideThePressedObject_IsNoClick()
    {
        using var ui = new UiFixture();
        Nested(ui);

        ui.Input.PointerDown(0, Center);
        ui.Step();
        // x = 790 is beyond the button's edge at 690 but still on the panel. The pressed button
        // gets its Up, yet neither object gets a click, because press and release resolve to
        // different handlers.
        ui.Input.PointerUp(0, Center + new Vector2(250f, 0f));
        ui.Step();

        var lines = ui.InfoLines();
        Assert.Contains("Button.Up", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Click"));
    }

    [Fact]
    public void DownHandlerBelowTheClickHandler_TakesThePress_AndNoClickFollows()
    {
        using var ui = new UiFixture();
        // Outer has no image, so it cannot be hit itself. Events reach it by bubbling up from
        // Inner.
        var outer = UiFixture.Box(ui.Root, "Outer", 0f, 0f, 400f, 400f);
        outer.gameObject.AddComponent<ClickLogger>();
        var inner = UiFixture.Box(outer, "Inner", 0f, 0f, 200f, 200f);
        UiFixture.ImageOn(inner);
        var downUp = inner.gameObject.AddComponent<DownUpLogger>();

        ui.Tap(Center);
        // Inner takes the press as the nearest down handler, but the nearest click handler is
        // Outer. A click needs both to be the same object, so none is sent.
        Assert.Equal(new[] { "Inner.Down", "Inner.Up" }, ui.InfoLines());

        // With the down handler disabled, the press falls back to the nearest click handler. Outer
        // is then both the pressed and the released object and gets its click.
        downUp.enabled = false;
        ui.Tap(Center);
        Assert.Equal(new[] { "Outer.Click" }, ui.InfoLines());
    }

    [Fact]
    public void MouseClicks_WithinThreeTenthsOfASecond_CountUp()
    {
        using var ui = new UiFixture();
        Nested(ui);

        ui.Tap(Center, InputSystem.MousePointerId);
        ui.Tap(Center, InputSystem.MousePointerId);
        // Half a second is longer than the multi-click window, so the third mouse click counts
        // from 1 again.
        ui.Engine.Host.Advance(0.5f);
        ui.Tap(Center, InputSystem.MousePointerId);
        ui.Tap(Center);
        ui.Tap(Center);

        var clicks = ui.InfoLines().FindAll(l => l.StartsWith("Button.Click"));
        // Touches start fresh pointer data at each press, so they always count one.
        Assert.Equal(new[] { "Button.Click(1)", "Button.Click(2)", "Button.Click(1)", "Button.Click(1)", "Button.Click(1)" }, clicks);
    }

    [Fact]
    public void Mouse_HoversWithoutPress_AndIsIgnoredWhileTouchesAreDown()
    {
        using var ui = new UiFixture();
        Nested(ui);

        ui.Input.PointerMove(InputSystem.MousePointerId, Center);
        ui.Step();
        Assert.Equal(new[] { "Button.Enter", "Panel.Enter" }, ui.InfoLines());

        // x = 740 lies outside the button (up to 690) and inside the panel (up to 840), so one
        // exit is expected and the panel stays hovered.
        ui.Input.PointerMove(InputSystem.MousePointerId, Center + new Vector2(200f, 0f));
        ui.Step();
        Assert.Equal(new[] { "Button.Exit" }, ui.InfoLines());

        // The touch lands on empty space, so it logs nothing itself. The mouse moves back over the
        // button in the same frame, and an Enter line would show that it had been processed.
        ui.Input.PointerDown(0, new Vector2(10f, 10f));
        ui.Input.PointerMove(InputSystem.MousePointerId, Center);
        ui.Step();
        Assert.Empty(ui.InfoLines());
    }

    [Fact]
    public void Drag_PastTheThreshold_BeginsOnTheDragHandler_AndPressedButtonGetsUp()
    {
        using var ui = new UiFixture();
        var (panel, button, _) = Nested(ui);
        // Both loggers are switched off so that the button answers to presses alone and the
        // nearest drag handler above it is the panel's DragOnly.
        panel.gameObject.GetComponent<PointerLogger>()!.enabled = false;
        button.gameObject.GetComponent<PointerLogger>()!.enabled = false;
        button.gameObject.AddComponent<DownUpLogger>();
        var dragger = panel.gameObject.AddComponent<DragOnly>();

        ui.Input.PointerDown(0, Center);
        ui.Step();
        // Drops the Down line, so the next check sees what the move of 6 pixels causes, which is
        // nothing: it stays within the drag threshold.
        ui.InfoLines();
        ui.Input.PointerMove(0, Center + new Vector2(0f, 6f));
        ui.Step();
        Assert.Empty(ui.InfoLines());

        ui.Input.PointerMove(0, Center + new Vector2(0f, 12f));
        ui.Step();
        // Once the 12-pixel move starts the drag, the button loses its press before the first Drag
        // arrives. That is why the release below brings EndDrag and neither a second Up nor a
        // click.
        Assert.Equal(new[] { "Panel.BeginDrag", "Button.Up", "Panel.Drag" }, ui.InfoLines());

        ui.Input.PointerUp(0, Center + new Vector2(0f, 12f));
        ui.Step();
        Assert.Equal(new[] { "Panel.EndDrag" }, ui.InfoLines());
        Assert.Equal(1, dragger.Drags);
    }

    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Counts OnDrag calls. The frame that begins the drag also delivers one, and the release
        /// at the same position adds none, hence 1.
        /// </summary>
        public int Drags;

        public void OnBeginDrag(PointerEventData eventData) => Engine.Log.Info("Panel.BeginDrag");
        public void OnDrag(PointerEventData eventData)
        {
            Drags++;
            Engine.Log.Info("Panel.Drag");
        }
        public void OnEndDrag(PointerEventData eventData) => Engine.Log.Info("Panel.EndDrag");
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        var box = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Box", 0f, 0f, 100f, 100f));
        // Thrower and ClickLogger sit on one object and handle the same click. The exception has
        // to be caught around the single handler, or it would end the dispatch and the test with
        // it.
        box.gameObject.AddComponent<Thrower>();
        box.gameObject.AddComponent<ClickLogger>();

        ui.Tap(Center);

        Assert.Contains("Box.Click", ui.Engine.Log.InfoTexts);
        Assert.Contains(ui.Engine.Log.Lines, l => l.Level == Dwellara.Engine.Logging.LogLevel.Exception && l.Text.Contains("boom"));
    }

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new System.InvalidOperationException("boom");
    }

    /// <summary>A module whose press filter lets only one object's name through, the way an input lock does.</summary>
    private sealed class FilteredModule : StandaloneInputModule
    {
        /// <summary>
        /// Name of the click handler that may receive touches; null lets everything through.
        /// </summary>
        public string? Only;
        public readonly List<string> Unhandled = new();

        protected override void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
        {
            var target = pointerEvent.pointerCurrentRaycast.gameObject;
            // The filter looks at the click handler found by bubbling up from the hit object, so a
            // touch on a child without handlers counts as a touch on its button.
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            if (Only is null || handler?.name == Only)
            {
                base.ProcessTouchPress(pointerEvent, pressed, released);
                return;
            }
            // A rejected touch is recorded on its release frame, so one tap gives one entry, with
            // "-" when no click handler was found. Moving the pointer to null then ends any hover
            // it holds.
            if (released)
            {
                Unhandled.Add(handler?.name ?? "-");
                HandlePointerExitAndEnter(pointerEvent, null);
            }
        }
    }

    [Fact]
    public void FilterHook_OverridingTouchPress_DeliversOnlyToTheAllowedObject()
    {
        using var ui = new UiFixture();
        // The fixture's own module has to be off, so that the filtered one becomes the event
        // system's current module, as the last assertion confirms.
        ui.Module.enabled = false;
        var module = ui.EventSystem.gameObject.AddComponent<FilteredModule>();
        module.Only = "A";
        var a = UiFixture.ImageOn(UiFixture.Box(ui.Root, "A", -200f, 0f, 100f, 100f)).gameObject.AddComponent<Button>();
        var b = UiFixture.ImageOn(UiFixture.Box(ui.Root, "B", 200f, 0f, 100f, 100f)).gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("A"));
        b.onClick.AddListener(() => clicks.Add("B"));

        // The first tap hits B and is rejected, the second hits A and passes, and the third hits B
        // again after the filter is lifted. That gives clicks A, B and one unhandled B.
        ui.Tap(Center + new Vector2(200f, 0f));
        ui.Tap(Center + new Vector2(-200f, 0f));
        module.Only = null;
        ui.Tap(Center + new Vector2(200f, 0f));

        Assert.Equal(new[] { "A", "B" }, clicks);
        Assert.Equal(new[] { "B" }, module.Unhandled);
        Assert.Same(module, ui.EventSystem.currentInputModule);
    }

    [Fact]
    public void Selection_FollowsThePressedSelectable_AndClearsOnEmptySpace()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Button", 0f, 0f, 100f, 100f)).gameObject.AddComponent<Button>();

        ui.Tap(Center);
        Assert.Same(button.gameObject, ui.EventSystem.currentSelectedGameObject);
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);

        // The button covers 490 to 590 in x, so (5, 5) hits nothing. A press on empty space clears
        // the selection, and the button's state must follow.
        ui.Tap(new Vector2(5f, 5f));
        Assert.Null(ui.EventSystem.currentSelectedGameObject);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
    }
}
