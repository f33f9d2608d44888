/*
 * Builds the small world in which the UI tests run, with a menu and a UI system that record their
 * hooks as text. The constructor creates log, host, project, canvas, input module and UI system in
 * that order, since later parts use earlier ones. Tests then make menus with Menu, move time with
 * Step or Settle, and read the records. Menus made by one fixture write to one shared Events list,
 * so the order of hooks across menus can be compared. Disposing the fixture ends the project and
 * then the host.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Tests.UI.Framework;

/// <summary>
/// A headless engine on a 1080 × 1920 screen with the UI root canvas, an event system with the filtered input module
/// and a recording UI system. Positions are screen pixels, bottom-left origin.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        // Capture already exists here, because property initialisers run before the constructor
        // body.
        Log = new Log(FixedCultureProvider.EnUs, Capture);
        Host = new HeadlessHost(Log);
        Project = new ProjectContext(new IInstaller[] { new BindingInstaller(b => b.Instance<ILog>(Log)) }, Log);
        Project.Build();
        Container = ((ISceneContext)Project).Container;
        // Screen is looked up through the host's engine, so the host must exist first. The size is
        // set before the root canvas is created.
        Screen.SetSize(1080, 1920);
        Root = UiFactory.RootCanvas("UIRoot");
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        Module = events.AddComponent<FilteredInputModule>();
        Ui = new GameObject("UISystem").AddComponent<RecordingUiSystem>();
        // The module is passed in by hand; the container built above is not asked to create or
        // fill the UI system.
        Ui.InjectDependencies(Module);
        // One frame passes before the test body gets control.
        Step();
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public ProjectContext Project { get; }
    public IContainer Container { get; }
    public HeadlessHost Host { get; }
    public Canvas Root { get; }
    public FilteredInputModule Module { get; }
    public RecordingUiSystem Ui { get; }
    /// <summary>
    /// Looked up anew at each access through this fixture's engine, so it belongs to this host and
    /// not to one from another test.
    /// </summary>
    public InputSystem Input => WorldFacilities.Of(Host.Engine).Input;
    public ScreenState Screen => WorldFacilities.Of(Host.Engine).Screen;
    public List<string> Events { get; } = new();

    /// <summary>A test menu under the root: inactive, initialised, fading in and out over the standard duration.</summary>
    public TestMenu Menu(string name)
    {
        var menu = UiFactory.MenuRoot<TestMenu>(Root.transform, name);
        // Gives the menu a half-transparent white area over its parent's size.
        UiFactory.Fill((RectTransform)menu.transform, new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f));
        // Replaces the menu's private list before Initialize, so that records written during
        // initialisation also land in the shared one.
        menu.Events = Events;
        menu.Initialize();
        return menu;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step();
    }

    /// <summary>Steps until no UI tween plays (at most two seconds).</summary>
    public void Settle() => Host.RunUntil(() => !Tweens.IsTweening(UIAnimations.TweenId), 120);

    /// <summary>
    /// Press and release fall on separate frames, so the UI sees the button down for one frame
    /// before it goes up. The position is in screen pixels.
    /// </summary>
    public void Tap(Vector2 position)
    {
        Input.PointerDown(0, position);
        Step();
        Input.PointerUp(0, position);
        Step();
    }

    public void Tap(RectTransform rect) => Tap(RectTransformUtility.ScreenCenter(rect));

    /// <summary>
    /// Compares ordinally, so culture settings can't change which captured lines match the prefix.
    /// </summary>
    public string[] Lines(LogLevel level, string prefix) => Capture.Lines(level).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // Taken down in the reverse order of creation: the project was built after the host.
        Project.Dispose();
        Host.Dispose();
    }
}

/// <summary>A menu that fades in and out and writes "Name.Hook" for each hook it runs.</summary>
internal sealed class TestMenu : Menu
{
    /// <summary>
    /// Starts as a list of its own so that a menu made without the fixture can still record.
    /// </summary>
    public List<string> Events { get; set; } = new();
    public int InitializeCount { get; private set; }
    /// <summary>
    /// Tests can shorten or lengthen the fades of a single menu here; the value is read when a fade
    /// starts.
    /// </summary>
    public float Duration { get; set; } = ANIMATIONS_DURATION;
    public int BackPresses { get; private set; }

    private void Write(string hook) => Events.Add(name + "." + hook);

    /// <summary>
    /// Counted and not written to Events, so initialising leaves no line of its own there.
    /// </summary>
    protected override void InitializeInternal() => InitializeCount++;
    protected override void DisposeInternal() => Write("Dispose");
    protected override void SubscribeToEventsInternal() => Write("Subscribe");
    protected override void UnSubscribeToEventsInternal() => Write("Unsubscribe");
    /// <summary>
    /// The record is written before the fade is built, so Events holds the order in which the hooks
    /// were called, not the order in which fades ended. wasTransitioning is passed on to the fade,
    /// which needs it to pick up from a half-done state.
    /// </summary>
    protected override Sequence ShowInternal(bool wasTransitioning) { Write("Show"); return UIAnimations.FadeIn(canvasGroup!, wasTransitioning, Duration); }
    protected override Sequence HideInternal(bool wasTransitioning) { Write("Hide"); return UIAnimations.FadeOut(canvasGroup!, wasTransitioning, Duration); }
    /// <summary>
    /// The flag becomes part of the text as True or False, which is what lets tests tell the top
    /// menu from the one beneath.
    /// </summary>
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) { Write($"ShowFromStack({isTop})"); return UIAnimations.FadeIn(canvasGroup!, wasTransitioning, Duration); }
    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) { Write($"HideFromStack({isTop})"); return UIAnimations.FadeOut(canvasGroup!, wasTransitioning, Duration); }
    /// <summary>
    /// The instant variants return no sequence and change nothing here, so any change of visibility
    /// has to come from the base class.
    /// </summary>
    protected override void ShowInstantlyInternal() => Write("ShowInstantly");
    protected override void HideInstantlyInternal() => Write("HideInstantly");
    protected override void PreShow() => Write("PreShow");
    protected override void PostShow() => Write("PostShow");
    protected override void PreHide() => Write("PreHide");
    protected override void PostHide() => Write("PostHide");
    protected override void TickInternal(float deltaTime) => Write("Tick");
    /// <summary>
    /// Kept as a number, because tests check how often the key arrived.
    /// </summary>
    protected override void OnAndroidBackButtonClickedInternal() => BackPresses++;
}

/// <summary>A UI system that writes "Hook:Menu" for each of its hooks.</summary>
internal sealed class RecordingUiSystem : UISystem
{
    public List<string> Hooks { get; } = new();
    public int QuitAttempts { get; private set; }

    /// <summary>
    /// These overrides only record and make no base call. The menu's name is read at the moment of
    /// the hook.
    /// </summary>
    protected override void OnMenuShowStarted(Menu menu) => Hooks.Add("ShowStarted:" + menu.name);
    protected override void OnMenuShowFinished(Menu menu) => Hooks.Add("ShowFinished:" + menu.name);
    protected override void OnMenuHideStarted(Menu menu) => Hooks.Add("HideStarted:" + menu.name);
    protected override void OnMenuHideFinished(Menu menu) => Hooks.Add("HideFinished:" + menu.name);
    protected override void OnMenuShowFromStackStarted(Menu menu) => Hooks.Add("ShowFromStackStarted:" + menu.name);
    protected override void OnMenuShowFromStackFinished(Menu menu) => Hooks.Add("ShowFromStackFinished:" + menu.name);
    protected override void OnMenuHideFromStackStarted(Menu menu) => Hooks.Add("HideFromStackStarted:" + menu.name);
    protected override void OnMenuHideFromStackFinished(Menu menu) => Hooks.Add("HideFromStackFinished:" + menu.name);
    /// <summary>
    /// Only counted, so a back key on an empty stack can be tested without ending anything.
    /// </summary>
    protected override void OnTryingGameQuit() => QuitAttempts++;
}
