/*
 * Checks the immediate-mode GUI by running real frames of a test engine and reading back results
 * and draw commands. A Rig owns the engine, its input and one Overlay behaviour, whose OnGUI calls
 * the Body that the test supplies. A test queues input, calls Step to run a frame, then looks at
 * values captured by Body or at the last frame's draw list. Body runs twice per frame, once for
 * layout and once for repaint, so code in it that counts must allow for that. Values such as text
 * or scroll position live in the test and are passed in and stored again on each pass.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Gui;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.Gui;

public class ImmediateGuiTests
{
    /// <summary>
    /// At uses this to flip y, so it must match the height given to the screen in Rig.
    /// </summary>
    private const int ScreenHeight = 600;

    /// <summary>A behaviour whose OnGUI is the test's callback; it logs the pass of each call.</summary>
    private sealed class Overlay : Behaviour
    {
        public Action? Body;
        public readonly List<EventType> Passes = new();

        protected override void OnGUI()
        {
            // Noted before Body runs, so a pass is recorded even if Body is null or throws.
            Passes.Add(Event.current.type);
            Body?.Invoke();
        }
    }

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Engine = new TestEngine();
            Input = WorldFacilities.Of(Engine.Engine).Input;
            // A fixed size of 800 by 600 keeps positions the same on each machine.
            WorldFacilities.Of(Engine.Engine).Screen.SetSize(800, ScreenHeight);
            Overlay = new GameObject("Overlay").AddComponent<Overlay>();
        }

        public TestEngine Engine { get; }
        public InputSystem Input { get; }

        public void Type(string text)
        {
            foreach (var c in text)
                Input.Char(c);
        }

        /// <summary>The backspace key, down next frame and up the frame after.</summary>
        public void Backspace()
        {
            // The release is put one frame later so that press and release do not fall in the same
            // frame.
            Input.KeyDown(KeyCode.Backspace);
            Input.KeyUp(KeyCode.Backspace, 1);
        }
        public Overlay Overlay { get; }
        public GuiDrawList DrawList => GuiRuntime.For(Engine.Engine).DrawList;

        /// <summary>A GUI point (top-left origin) as a feed position (bottom-left origin).</summary>
        public static Vector2 At(float x, float y) => new(x, ScreenHeight - y);

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Engine.Host.Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    // press at, release at → frames in which Button returned true (press frame 1, release frame 2)
    [InlineData(50f, 20f, 60f, 25f, "2")]
    [InlineData(50f, 20f, 300f, 25f, "")]
    [InlineData(300f, 20f, 50f, 20f, "")]
    public void Button_IsTrueInTheFrameItIsReleasedOverAfterAPressOnIt(float pressX, float pressY, float releaseX, float releaseY, string trueFrames)
    {
        using var rig = new Rig();
        var frame = 0;
        var hits = new List<int>();
        rig.Overlay.Body = () =>
        {
            // Button is called on both passes, but a hit is counted only on repaint, so a click
            // that returns true throughout a frame is noted once.
            if (GUI.Button(new Rect(10f, 10f, 100f, 30f), "Go") && Event.current.type == EventType.Repaint)
                hits.Add(frame);
        };

        // Body captures this variable, so it must be set before each Step for a hit to carry the
        // right frame number.
        frame = 1;
        rig.Input.PointerDown(0, Rig.At(pressX, pressY));
        rig.Step();
        frame = 2;
        rig.Input.PointerUp(0, Rig.At(releaseX, releaseY));
        rig.Step();
        frame = 3;
        rig.Step();

        Assert.Equal(trueFrames, string.Join(",", hits));
    }

    [Fact]
    public void OnGUI_RunsALayoutAndARepaintPassEachFrame_OnlyWhileEnabled()
    {
        using var rig = new Rig();
        rig.Step(2);
        // Two frames with two passes each: four entries, with layout first each time.
        Assert.Equal(new[] { EventType.Layout, EventType.Repaint, EventType.Layout, EventType.Repaint }, rig.Overlay.Passes);

        rig.Overlay.enabled = false;
        rig.Step();
        // Still four after a third frame, as a disabled behaviour gets neither pass.
        Assert.Equal(4, rig.Overlay.Passes.Count);
        // GUI calls are allowed only during OnGUI; here no pass is running, so the call throws.
        Assert.Throws<InvalidOperationException>(() => GUI.Button(new Rect(0f, 0f, 1f, 1f), "x"));
    }

    [Fact]
    public void TextField_FocusedByAPress_TakesTypingAndBackspace_AndLosesFocusOnAPressElsewhere()
    {
        using var rig = new Rig();
        var text = "";
        var changes = 0;
        rig.Overlay.Body = () =>
        {
            text = GUILayout.TextField(text, GUILayout.Width(200f));
            // Counted on repaint only, so a frame with a change adds one however many characters
            // it took in.
            if (GUI.changed && Event.current.type == EventType.Repaint)
                changes++;
        };
        rig.Step();

        rig.Type("x");
        rig.Step();
        // Nothing has focus yet, so the typed x is dropped and not kept for later.
        Assert.Equal("", text);

        rig.Input.PointerDown(0, Rig.At(20f, 12f));
        rig.Step();
        rig.Input.PointerUp(0, Rig.At(20f, 12f));
        // Three characters in one frame must all arrive, in order, and count as one change.
        rig.Type("1a2");
        rig.Step();
        Assert.Equal("1a2", text);
        Assert.Contains(rig.DrawList.Commands.ToArray(), c => c.kind == GuiDrawKind.Caret);

        rig.Backspace();
        // Backspace turns 1a2 into 1a, and the line break must not enter this single-line field.
        rig.Type("\n");
        rig.Step();
        Assert.Equal("1a", text);
        // One change for the frame with 1a2 and one for the backspace; focus and release count for
        // nothing.
        Assert.Equal(2, changes);

        // A press far outside the field takes its focus away, so the zz that follows is ignored
        // and the caret is no longer drawn.
        rig.Input.PointerDown(0, Rig.At(500f, 400f));
        rig.Step();
        rig.Input.PointerUp(0, Rig.At(500f, 400f));
        rig.Type("zz");
        rig.Step();
        Assert.Equal("1a", text);
        Assert.DoesNotContain(rig.DrawList.Commands.ToArray(), c => c.kind == GuiDrawKind.Caret);
    }

    [Fact]
    public void HorizontalSlider_FollowsThePointer_AndStopsAtItsEnds()
    {
        using var rig = new Rig();
        var value = 5f;
        rig.Overlay.Body = () => value = GUI.HorizontalSlider(new Rect(100f, 50f, 210f, 12f), value, 0f, 10f);
        rig.Step();

        // The track runs from x = 100 to 310, so 205 is its middle and gives 5 on the 0 to 10
        // range.
        rig.Input.PointerDown(0, Rig.At(205f, 55f));
        rig.Step();
        Assert.Equal(5f, value, 4);
        // The pointer has left the slider on both axes, yet the drag goes on until release, with
        // the value held at 10.
        rig.Input.PointerMove(0, Rig.At(700f, 300f));
        rig.Step();
        Assert.Equal(10f, value);
        rig.Input.PointerMove(0, Rig.At(0f, 55f));
        rig.Step();
        Assert.Equal(0f, value);
        rig.Input.PointerUp(0, Rig.At(0f, 55f));
        rig.Step();
        // After the release a mouse move over the track must not change the value.
        rig.Input.PointerMove(InputSystem.MousePointerId, Rig.At(300f, 55f));
        rig.Step();
        Assert.Equal(0f, value);
    }

    [Fact]
    public void ScrollView_TakesTheWheelAndDrags_AndStopsAtItsEnds()
    {
        using var rig = new Rig();
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        rig.Overlay.Body = () =>
        {
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(100f), GUILayout.Width(300f));
            for (var i = 0; i < 20; i++)
            {
                if (GUILayout.Button("Row " + i, GUILayout.Height(20f)))
                    clicked.Add(i);
            }
            GUILayout.EndScrollView();
        };
        rig.Step();
        // 20 rows of 20 with 2 px between them: 438 tall in a 100-tall view.
        rig.Input.PointerMove(InputSystem.MousePointerId, Rig.At(50f, 50f));
        // A negative wheel scrolls down by 20 px a step: 3 steps give 60.
        rig.Input.Wheel(-3f);
        rig.Step();
        Assert.Equal(new Vector2(0f, 60f), scroll);

        rig.Input.Wheel(-100f);
        rig.Step();
        // The furthest scroll is the content less the view, 438 - 100 = 338, though 100 steps
        // would ask for far more.
        Assert.Equal(new Vector2(0f, 338f), scroll);

        rig.Input.Wheel(100f);
        rig.Step();
        Assert.Equal(Vector2.Zero, scroll);

        rig.Input.PointerDown(0, Rig.At(50f, 80f));
        rig.Step();
        // Moving the pointer up from 80 to 30 pulls the content along, so the scroll grows by 50.
        rig.Input.PointerMove(0, Rig.At(50f, 30f));
        rig.Step();
        rig.Input.PointerUp(0, Rig.At(50f, 30f));
        rig.Step();
        Assert.Equal(new Vector2(0f, 50f), scroll);
        // The drag began on a row, but a press that becomes a scroll must not click that row on
        // release.
        Assert.Empty(clicked);

        rig.Input.PointerDown(0, Rig.At(50f, 10f));
        rig.Step();
        rig.Input.PointerUp(0, Rig.At(50f, 10f));
        rig.Step();
        // 10 px down the view is 60 px into the content: row 2 spans 44..64.
        Assert.Equal(new[] { 2 }, clicked);
    }

    [Fact]
    public void Layout_StacksEntries_AndFlexibleSpacePushesToTheFarEdge()
    {
        using var rig = new Rig();
        rig.Overlay.Body = () =>
        {
            // Inner positions are relative to the area, so the expected screen rects all include
            // its offset of 100, 50.
            GUILayout.BeginArea(new Rect(100f, 50f, 400f, 300f));
            GUILayout.Label("Title");
            GUILayout.BeginHorizontal();
            GUILayout.Button("A", GUILayout.Width(60f));
            GUILayout.FlexibleSpace();
            GUILayout.Button("B", GUILayout.Width(80f));
            GUILayout.EndHorizontal();
            GUILayout.Space(30f);
            GUILayout.Box("Box", GUILayout.Height(40f));
            GUILayout.EndArea();
        };
        rig.Step();

        var commands = rig.DrawList.Commands.ToArray();
        // Single makes the test fail if the text is drawn twice or not at all, while BackOf takes
        // an index because two buttons share one control name.
        Rect TextOf(string s) => commands.Single(c => c.kind == GuiDrawKind.Text && c.text == s).rect;
        Rect BackOf(string control, int index = 0) => commands.Where(c => c.kind == GuiDrawKind.Background && c.control == control).ElementAt(index).rect;

        // Label: margin 4 / 2, padding 2, one line of the 14-px font (16.8 tall); margins collapse between entries.
        Assert.Equal(new Rect(106f, 54f, 5 * 7.7f, 16.8f), Round(TextOf("Title")));
        var a = BackOf("button");
        var b = BackOf("button", 1);
        // The label ends at 52 + 20.8 = 72.8, and a margin of 2 puts the row at 74.8; its height
        // is 16.8 plus 3 px of padding above and below.
        Assert.Equal(new Rect(104f, 74.8f, 60f, 22.8f), Round(a));
        // The flexible space takes up the spare width, so B ends at the area's right edge less the
        // margin: 500 - 4 - 80 = 416.
        Assert.Equal(new Rect(416f, 74.8f, 80f, 22.8f), Round(b));
        var box = BackOf("box");
        // The row ends at 97.6; the 30 px space and 4 px of gaps bring the box to 131.6. Without a
        // set width it fills the area: 400 - 8 = 392.
        Assert.Equal(new Rect(104f, 131.6f, 392f, 40f), Round(box));
        // Centred in the button's padded rect: 416 + 6 + (68 − 7.7) / 2.
        Assert.Equal(new Rect(452.15f, 77.8f, 7.7f, 16.8f), Round(TextOf("B")));
    }

    /// <summary>
    /// Rect equality is exact, and sums such as 52 + 20.8 carry small float errors, so three
    /// decimals are kept before comparing.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));

    [Fact]
    public void DrawList_RecordsBackgroundsAndTextInCallOrder_WithStates()
    {
        using var rig = new Rig();
        rig.Overlay.Body = () =>
        {
            GUI.Box(new Rect(0f, 0f, 200f, 100f), "Debug");
            GUI.Button(new Rect(10f, 30f, 100f, 30f), "Press");
            // The disabled state applies to the calls that follow it, so only the label is
            // affected until it is turned on again.
            GUI.enabled = false;
            GUI.Label(new Rect(10f, 70f, 100f, 20f), "Off");
            GUI.enabled = true;
        };
        // The point lies inside the button, which is still held when the frame is drawn, so its
        // background is recorded as active.
        rig.Input.PointerDown(0, Rig.At(20f, 40f));
        rig.Step();

        var commands = rig.DrawList.Commands.ToArray();
        // The label has no background by default, so five commands are expected from three
        // controls.
        Assert.Equal(new[] { "box:Background", "box:Text", "button:Background", "button:Text", "label:Text" },
            commands.Select(c => $"{c.control}:{c.kind}"));
        Assert.True(commands[2].active);
        // Disabled controls are drawn at half alpha.
        Assert.Equal(0.5f, commands[4].color.a, 4);
        Assert.Equal(14f, commands[1].fontSize);
    }

    [Fact]
    public void Toggle_FlipsOnAClick_AndStylesShapeTheDrawing()
    {
        using var rig = new Rig();
        var on = false;
        var icon = Sprite.Create(new Texture2D(16, 16) { name = "gear" }, new Rect(0f, 0f, 16f, 16f), new Vector2(0.5f, 0.5f));
        var wrapped = new GUIStyle { fontSize = 10, wordWrap = true, padding = new RectOffset(1, 1, 1, 1) };
        // With ImageOnly the caption is not drawn, so the text hidden must be missing from the
        // draw list.
        var iconOnly = new GUIStyle { imagePosition = ImagePosition.ImageOnly, normal = new GUIStyleState { image = icon } };
        rig.Overlay.Body = () =>
        {
            on = GUI.Toggle(new Rect(10f, 10f, 120f, 20f), on, "Sound");
            GUI.Label(new Rect(10f, 40f, 40f, 100f), "one two three", wrapped);
            GUI.Button(new Rect(10f, 150f, 32f, 32f), "hidden", iconOnly);
        };

        rig.Input.Tap(Rig.At(50f, 20f), 0);
        // Two frames let both the press and the release of the tap take effect, as the toggle
        // flips only once the click is complete.
        rig.Step(2);
        Assert.True(on);

        var commands = rig.DrawList.Commands.ToArray();
        // The list read here is from the last frame, so the toggle's background already shows the
        // new state.
        Assert.True(commands.Single(c => c.control == "toggle" && c.kind == GuiDrawKind.Background).on);
        // 38 wide inside the padding: "one two" (38.5 at 5.5 a glyph) does not fit, so three lines of 12.
        Assert.Equal(new[] { 41f, 53f, 65f }, commands.Where(c => c.kind == GuiDrawKind.Text && c.fontSize == 10f).Select(c => c.rect.y));
        Assert.Same(icon, commands.Single(c => c.kind == GuiDrawKind.Image).sprite);
        Assert.DoesNotContain(commands, c => c.text == "hidden");
    }
}
