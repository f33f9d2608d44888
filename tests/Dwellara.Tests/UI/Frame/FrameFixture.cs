/*
 * Builds the game's UI frame on a headless engine and gives the tests doubles that record what the
 * frame does. The constructor makes the host and the root canvas, then the UI system and its
 * parts, injects the bus, wallet and sounds, and initialises the system last. Tests then make
 * screens and popups through the fixture, show them on the UI system and move time on by frames,
 * by seconds or until the tweens have ended. The wallet and the UI system share one message bus,
 * so money changes reach the header as events.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Tests.UI.Frame;

/// <summary>
/// A headless engine on a 1080 × 1920 screen with the game frame built as the game scene builds it, a message bus that
/// records the menu events, a wallet that announces money changes, a sound service that records its sounds and a world camera.
/// </summary>
internal sealed class FrameFixture : IDisposable
{
    /// <summary>
    /// The order matters: the screen size is set before the canvas is made, the frame is built
    /// before its header and effects are injected, and the wallet needs the bus. The bus, sounds,
    /// event list and log sink have initialisers, which C# runs before this body, so they can be
    /// used here.
    /// </summary>
    public FrameFixture()
    {
        Log = new Log(FixedCultureProvider.EnUs, Capture);
        Host = new HeadlessHost(Log);
        Project = new ProjectContext(new IInstaller[] { new BindingInstaller(b => b.Instance<ILog>(Log)) }, Log);
        Project.Build();
        WorldFacilities.Of(Host.Engine).Screen.SetSize(1080, 1920);
        Root = UiFactory.RootCanvas(UiNames.UiRoot);
        var events = new GameObject(UiNames.EventSystem);
        events.AddComponent<EventSystem>();
        Module = events.AddComponent<FilteredInputModule>();
        var systemObject = new GameObject(UiNames.UISystem);
        Ui = systemObject.AddComponent<DwellaraUISystem>();
        GameFrame.Build(Ui, Root.transform);
        Ui.InjectDependencies(Module);
        Wallet = new AnnouncingWallet(Bus);
        Ui.InjectFrame(Bus, null, Sounds, null);
        Ui._header!.InjectHeader(Bus, FixedCultureProvider.EnUs, new DictionaryLocalization(), Wallet);
        Ui._effects!.InjectEffects(Wallet, null, Sounds);
        Camera = new GameObject("GameCamera").AddComponent<Camera>();
        Ui._gameCamera = Camera;
        // The ticker holds the UI system it is to drive, and so has to be given it before the
        // first step.
        systemObject.AddComponent<UISystemTicker>().uiSystem = Ui;
        // The recorder subscribes before the system is initialised, so no menu event can be posted
        // unheard.
        foreach (var type in new[] { typeof(MenuOpeningEvent), typeof(MenuOpenEvent), typeof(MenuClosingEvent), typeof(MenuClosedEvent) })
            Subscribe(type);
        Ui.Initialize();
        // One frame is run here, so a test begins with a frame that has already been updated once.
        Step();
    }

    /// <summary>
    /// The bus takes the event type as a generic argument, so a Type value has to be matched by
    /// hand. The last branch takes whatever is left as the closed event; a fifth type in the list
    /// would need its own branch.
    /// </summary>
    private void Subscribe(Type type)
    {
        // An entry is the event's type name, a colon and the menu's object name, such as
        // "MenuOpenEvent:Career". The cast means that only menu transition events can be recorded.
        void Record(IMessageBusEvent e) => Events.Add(e.GetType().Name + ":" + ((MenuTransitionEvent)e).Menu.name);
        if (type == typeof(MenuOpeningEvent)) Bus.Subscribe<MenuOpeningEvent>(Record);
        else if (type == typeof(MenuOpenEvent)) Bus.Subscribe<MenuOpenEvent>(Record);
        else if (type == typeof(MenuClosingEvent)) Bus.Subscribe<MenuClosingEvent>(Record);
        else Bus.Subscribe<MenuClosedEvent>(Record);
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public ProjectContext Project { get; }
    public Canvas Root { get; }
    public FilteredInputModule Module { get; }
    public DwellaraUISystem Ui { get; }
    public MessageBus Bus { get; } = new();
    public AnnouncingWallet Wallet { get; }
    public RecordingSounds Sounds { get; } = new();
    public Camera Camera { get; }
    public List<string> Events { get; } = new();

    public DwellaraHeader Header => Ui._header!;
    public DwellaraUIEffects Effects => Ui._effects!;
    public FadeController Fade => Ui._fadeController!;

    /// <summary>A full screen of the game over the menu background, opaque unless told otherwise.</summary>
    public GameScreen Screen(string name, bool transparent = false)
    {
        var menu = UiFactory.MenuRoot<GameScreen>(Root.transform, name);
        var content = UiFactory.Stretch(menu.transform, name + ".Content");
        UiFactory.Fill(content, UiTheme.Paper);
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        // The screens share the frame's one background controller, as they would in the game.
        menu._background = Ui._backgroundController;
        menu._transparent = transparent;
        // Content, background and transparency are set first, so that Initialize finds them in
        // place.
        menu.Initialize();
        return menu;
    }

    /// <summary>A plain popup of the frame's look.</summary>
    public GamePopup Popup(string name)
    {
        var popup = FramePopups.Create<GamePopup>(Root.transform, name);
        popup.Initialize();
        return popup;
    }

    /// <summary>
    /// Runs whole frames; Settle's limit of 180 frames for three seconds makes one frame a sixtieth
    /// of a second. Zero or a negative count does nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step();
    }

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Quit() => Host.Quit();

    /// <summary>Steps until no UI tween plays (at most three seconds).</summary>
    public void Settle() => Host.RunUntil(() => !Tweens.IsTweening(UIAnimations.TweenId), 180);

    /// <summary>
    /// Taken down in the reverse of the order of creation, the project context before the host it
    /// was built on.
    /// </summary>
    public void Dispose()
    {
        Project.Dispose();
        Host.Dispose();
    }
}

internal sealed class GameScreen : DwellaraMenu
{
}

internal sealed class GamePopup : DwellaraPopup
{
}

internal sealed class RecordingSounds : ISoundService
{
    /// <summary>
    /// Names are kept in the order played, with repeats, so a sound played twice shows up in an
    /// exact comparison.
    /// </summary>
    public List<string> Played { get; } = new();

    public void PlaySound(string name) => Played.Add(name);
}

/// <summary>Money and gems in memory; money changes are announced on the bus as the game's currency does.</summary>
internal sealed class AnnouncingWallet : ICurrencyController
{
    private readonly IMessageBus _bus;

    public AnnouncingWallet(IMessageBus bus) => _bus = bus;

    /// <summary>
    /// Setting the balance directly tells nobody. A test uses this to prepare a value that the
    /// header has not heard of until it is shown.
    /// </summary>
    public double Money { get; set; }
    public int Gems { get; set; }
    /// <summary>
    /// Counts the calls of AddMoney, not the amounts, so a trail credited twice is noticed as 2
    /// where 1 is expected.
    /// </summary>
    public int MoneyCredits { get; private set; }

    /// <summary>
    /// The balance is changed before the event goes out, so a listener that reads the wallet sees
    /// the same total as the event carries. With 1,500 held, adding 1,000 announces 1,000 and
    /// 2,500.
    /// </summary>
    public void AddMoney(double amount)
    {
        Money += amount;
        MoneyCredits++;
        _bus.Notify(new CurrencyAddEvent(amount, Money));
    }

    /// <summary>
    /// Gem changes are not announced here or when spending, so whoever shows them has to read the
    /// count again.
    /// </summary>
    public void AddPremiumResource(int amount) => Gems += amount;
    public bool CanAffordMoneyPrice(double amount) => Money >= amount;
    public bool CanAffordPremiumPrice(int amount) => Gems >= amount;
    public double GetAccumulatedMoney() => 0;
    public double GetLifeTimeMoney() => 0;
    public double GetMoney() => Money;
    public double GetMoneyPending() => 0;
    public int GetPremiumAmount() => Gems;
    public void Load() { }
    public void ResetCurrency() => Money = 0;
    public void Save() { }
    public void SetMoney(double amount) => Money = amount;
    public void SetMoneyPending(double amount) { }

    /// <summary>
    /// A negative amount or one above the balance returns false, with no change and no event.
    /// Spending exactly the balance succeeds and leaves 0.
    /// </summary>
    public bool SpendMoney(double amount)
    {
        if (amount < 0 || amount > Money)
            return false;
        Money -= amount;
        _bus.Notify(new CurrencySpendEvent(amount, Money));
        return true;
    }

    /// <summary>
    /// Follows the same limits as spending money: with 20 gems, 20 can be spent and 21 is refused.
    /// </summary>
    public bool SpendPremiumResource(int amount)
    {
        if (amount < 0 || amount > Gems)
            return false;
        Gems -= amount;
        return true;
    }
}
