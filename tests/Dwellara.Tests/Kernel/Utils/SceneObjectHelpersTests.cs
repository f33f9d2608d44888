/*
 * Exercises small scene helpers against a running test engine: particle effects, object copying,
 * alerts, debug lines, drag rotation and clipboard copying. Each test builds its objects through
 * the engine fixture, calls the helper, and advances the host's clock where time matters. The
 * second test class installs its own application object, so that the clipboard the component
 * writes to is the one the test reads. Both classes dispose their fixture after each test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

/// <summary>
/// Holds the tests that manage with the fixture's default bindings.
/// </summary>
public sealed class SceneObjectHelpersTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds an effect whose one-second duration and half-second particle lifetime add up to 1.5
    /// seconds, the moment the first test brackets. The stop action starts as Destroy so that a
    /// test can see Play replace it.
    /// </summary>
    private (ParticleSystem System, ParticleBehaviour Effect) Effect(bool loop)
    {
        var go = _engine.Object("Sparkles");
        var system = go.AddComponent<ParticleSystem>();
        system.main.loop = loop;
        system.main.duration = 1f;
        system.main.startLifetime = 0.5f;
        system.main.stopAction = ParticleSystemStopAction.Destroy;
        var effect = go.AddComponent<ParticleBehaviour>();
        return (system, effect);
    }

    /// <summary>
    /// The object starts inactive, so Play has to activate it as well as start the particles. After
    /// 1.4 seconds it must still be active, because the last particles may live half a second
    /// beyond the one-second duration; at 1.6 seconds it must be off. The stop action becomes None,
    /// and the object ends deactivated, ready to be played again.
    /// </summary>
    [Fact]
    public void ANonLoopingEffect_DeactivatesItselfAfterItsDurationAndLifetime()
    {
        var (system, effect) = Effect(loop: false);
        system.gameObject.SetActive(false);

        effect.Play();

        Assert.True(system.gameObject.activeSelf);
        Assert.True(system.isPlaying);
        Assert.Equal(ParticleSystemStopAction.None, system.main.stopAction);
        _engine.Host.Advance(1.4f, 0.1f);
        Assert.True(system.gameObject.activeSelf);
        _engine.Host.Advance(0.2f, 0.1f);
        Assert.False(system.gameObject.activeSelf);
        Assert.False(system.isEmitting);
    }

    /// <summary>
    /// Ten seconds is far beyond the 1.5 that would end a single run, so a shut-off timer that
    /// ignored the loop flag would show up here.
    /// </summary>
    [Fact]
    public void ALoopingEffect_PlaysOn()
    {
        var (system, effect) = Effect(loop: true);

        effect.Play();
        _engine.Host.Advance(10f, 0.5f);

        Assert.True(system.gameObject.activeSelf);
        Assert.True(system.isPlaying);
    }

    /// <summary>
    /// The host is not advanced between disabling and checking, so the deactivation must happen
    /// inside the disable itself and not on a later frame.
    /// </summary>
    [Fact]
    public void DisablingTheComponent_StopsTheEffectAtOnce()
    {
        var (system, effect) = Effect(loop: true);
        effect.Play();

        effect.enabled = false;

        Assert.False(system.gameObject.activeSelf);
        Assert.False(system.isEmitting);
    }

    /// <summary>
    /// The parent stands at x = 10 to tell the two modes apart. Keeping the world pose leaves the
    /// copy at (1, 2, 3); otherwise that position becomes local, and the world position is (11, 2,
    /// 3). Passing a component copies its whole object and returns the copy's component. The
    /// generic form gives an unparented copy at the origin, or null when the template lacks the
    /// requested component.
    /// </summary>
    [Fact]
    public void Instantiate_PlacesTheCopy_ThenParentsIt_KeepingTheWorldPoseOnlyWhenAsked()
    {
        var template = GameObject.CreateDetached("Crate");
        var marker = template.AddComponent<ParticleBehaviour>();
        var parent = _engine.Object("Room");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var at = new Vector3(1f, 2f, 3f);

        var kept = Tools.Instantiate(template, parent.transform, at, Quaternion.Identity, worlPositionStays: true);
        var local = Tools.Instantiate(marker, parent.transform, at, Quaternion.Identity, worlPositionStays: false);
        var loose = Tools.Instantiate<ParticleBehaviour>(template)!;

        Assert.Same(parent.transform, kept.transform.parent);
        Assert.Equal(at, kept.transform.position);
        Assert.Same(parent.transform, local.transform.parent);
        Assert.Equal(at, local.transform.localPosition);
        Assert.Equal(new Vector3(11f, 2f, 3f), local.transform.position);
        Assert.Equal("Crate(Clone)", local.name);
        Assert.Null(loose.transform.parent);
        Assert.Equal(Vector3.Zero, loose.transform.position);
        Assert.Null(Tools.Instantiate<ParticleSystem>(template));
    }

    /// <summary>
    /// The lookups are compared in order: title, message, then buttons, one for the disconnection
    /// alert and two for the quit alert. Each alert writes one "ShowAlert" warning, while clearing
    /// the callback adds neither a lookup nor a warning. The list stays empty because no callback
    /// runs.
    /// </summary>
    [Fact]
    public void NativeAlerts_LookUpTheirTexts_WriteTheWarning_AndNeverCallBack()
    {
        var localization = new DictionaryLocalization();
        var alert = new NativeAlert(localization, _engine.Log);
        var pressed = new List<string>();

        alert.ShowDisconnectionAlert(pressed.Add);
        alert.ShowQuitAlert(pressed.Add);
        alert.ClearAlertCallback(pressed.Add);

        Assert.Equal(new[]
        {
            ("UI", "UI_DISCONNECTION_ALERT_TITLE"), ("UI", "UI_DISCONNECTION_ALERT_MESSAGE"), ("UI", "UI_DISCONNECTION_ALERT_RETRY_BUTTON"),
            ("UI", "UI_QUIT_ALERT_TITLE"), ("UI", "UI_QUIT_ALERT_MESSAGE"), ("UI", "UI_QUIT_ALERT_POSITIVE_BUTTON"), ("UI", "UI_QUIT_ALERT_NEGATIVE_BUTTON"),
        }, localization.Lookups);
        Assert.Equal(new[] { "ShowAlert", "ShowAlert" }, _engine.Capture.Lines(LogLevel.Warning));
        Assert.Empty(pressed);
    }

    /// <summary>
    /// DrawRay is called as well, yet one line is expected, so it must draw nothing. The 30 passed
    /// as duration has no effect either: two steps later the line is gone. GetLines refills the
    /// list it is given, which is why the same list can end up empty.
    /// </summary>
    [Fact]
    public void DrawLine_DrawsForOneFrameInTheGivenColour_WhateverTheBuild()
    {
        var lines = RenderWorld.Of(_engine.Host.Engine).DebugLines;
        var drawn = new List<LineSegment>();

        Dwellara.Kernel.Utils.Debug.DrawLine(Vector3.Zero, Vector3.UnitX, new Color(1f, 0f, 0f, 1f), 30f);
        Dwellara.Kernel.Utils.Debug.DrawRay(Vector3.Zero, Vector3.UnitY);
        lines.GetLines(drawn);

        var line = Assert.Single(drawn);
        Assert.Equal(Vector3.UnitX, line.End);
        Assert.Equal(new Dwellara.Engine.Mathematics.Color(1f, 0f, 0f, 1f), line.Color);
        _engine.Host.Step();
        _engine.Host.Step();
        lines.GetLines(drawn);
        Assert.Empty(drawn);
    }
}

/// <summary>
/// Separate from the class above because these tests need an application binding in place when the
/// engine is built.
/// </summary>
public sealed class TouchAndClipboardTests : IDisposable
{
    private readonly TestApplication _application = new();
    private readonly EngineFixture _engine;

    public TouchAndClipboardTests()
    {
        // The application exists by now because field initialisers run before the constructor
        // body; the binding hands that same instance to injected components.
        _engine = new EngineFixture(new BindingInstaller(b => b.Instance<Dwellara.Engine.Application.IApplication>(_application)));
    }

    public void Dispose() => _engine.Dispose();

    private static class Label
    {
        public static Text Make(string name, string text)
        {
            var label = new GameObject(name).AddComponent<Text>();
            label.text = text;
            return label;
        }
    }

    /// <summary>
    /// The target first lies on its side, turned 90 degrees about Z, so its own up axis differs
    /// from the world's. Multiplying the turn on the right applies it in the target's own frame; on
    /// the left it would turn about world up. Thirty pixels to the right give -30 degrees, and the
    /// 12 vertical pixels are ignored.
    /// </summary>
    [Fact]
    public void OnDrag_TurnsTheTargetAboutItsOwnUpAxis_ByMinusTheHorizontalPixels()
    {
        var rotator = _engine.Add<RotateTargetByTouch>(_engine.Object("Turntable"));
        var target = _engine.Object("Character");
        target.transform.rotation = Dwellara.Engine.Mathematics.Quat.Euler(0f, 0f, 90f);
        var before = target.transform.rotation;
        rotator.target = target;

        rotator.OnDrag(new Vector2(30f, 12f));

        var expected = before * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -30f * MathF.PI / 180f);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, target.transform.rotation)) > 0.99999f);
    }

    /// <summary>
    /// Goes through the event dispatcher to show that the component is found as a drag handler. A
    /// delta of -45 pixels gives a yaw of +45 degrees.
    /// </summary>
    [Fact]
    public void EventSystemDrag_ReachesTheRotator_WithThePointersDelta()
    {
        var rotator = _engine.Add<RotateTargetByTouch>(_engine.Object("Turntable"));
        var target = _engine.Object("Character");
        rotator.target = target;
        var drag = new Dwellara.Engine.UI.Events.PointerEventData(null!) { delta = new Vector2(-45f, 3f) };

        Assert.True(Dwellara.Engine.UI.Events.ExecuteEvents.Execute(rotator.gameObject, drag, Dwellara.Engine.UI.Events.ExecuteEvents.dragHandler));

        Assert.Equal(45f, Dwellara.Engine.Mathematics.Quat.EulerAngles(target.transform.rotation).Y, 3);
    }

    /// <summary>
    /// The plain label wins when both exist, and the rich one is used only in its absence. Copy
    /// also returns the text it placed on the clipboard.
    /// </summary>
    [Theory]
    [InlineData(true, true, "plain")]
    [InlineData(false, true, "rich")]
    [InlineData(true, false, "plain")]
    public void Copy_PutsThePlainLabelsTextOnTheClipboard_ElseTheRichOnes(bool plain, bool rich, string expected)
    {
        var copier = _engine.Add<CopyToClipboard>(_engine.Object("InviteCode"));
        if (plain)
            copier._textLabel = Label.Make("Plain", "plain");
        if (rich)
            copier._richTextLabel = Label.Make("Rich", "rich");

        Assert.Equal(expected, copier.Copy());
        Assert.Equal(expected, _application.Clipboard.Text);
    }

    /// <summary>
    /// The field refers to a destroyed label, not to null, so the component must treat a destroyed
    /// object as missing. It then returns null and keeps the earlier clipboard text.
    /// </summary>
    [Fact]
    public void Copy_WithNoLabel_LeavesTheClipboard()
    {
        var copier = _engine.Add<CopyToClipboard>(_engine.Object("InviteCode"));
        _application.Clipboard.Text = "before";
        var destroyed = Label.Make("Gone", "gone");
        EngineObject.Destroy(destroyed.gameObject);
        copier._textLabel = destroyed;

        Assert.Null(copier.Copy());
        Assert.Equal("before", _application.Clipboard.Text);
    }
}
