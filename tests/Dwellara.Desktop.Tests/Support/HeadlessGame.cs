using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Engine.Web;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>The real game run headless on a fresh data folder, its first character given a career; steps it until a condition holds.</summary>
public static class HeadlessGame
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>Starts the game, waits for the hub, passes the first look and gives the first character the career on the career selector, as a player does.</summary>
    /// <param name="clock">The run's clock; the real clock when none is given. A manual clock moves a 60th of a second a step.</param>
    public static DesktopComposition StartWithCareer(string data, StringWriter console, string career = "KITCHEN",
        IEngineClock? clock = null)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, console, clock: clock);
        composition.Start();
        StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true }, () => "the hub did not start:\n" + console);
        PassFirstLook(composition, console);
        CareerSave.ChooseOnSelector(() => Step(composition), career, () => console.ToString());
        for (var i = 0; i < 5; i++)
            Step(composition);
        return composition;
    }

    /// <summary>A new character first chooses its look: waits for that menu and leaves it by its continue button, as a player does.</summary>
    public static void PassFirstLook(DesktopComposition composition, StringWriter console)
    {
        Dwellara.Screens.Customization.FirstCustomizationMenu? Menu() =>
            Dwellara.Engine.Objects.GameObject.Find(Dwellara.Screens.Customization.FirstCustomizationMenu.ObjectName)
                ?.GetComponent<Dwellara.Screens.Customization.FirstCustomizationMenu>();
        StepUntil(composition, () => Menu() is { HasFocus: true }, () => "the first customization menu did not open:\n" + console);
        var menu = Menu()!;
        Dwellara.Engine.Objects.GameObject.Find(Dwellara.Screens.Customization.FirstCustomizationMenu.ObjectName + ".Continue")!
            .GetComponent<Dwellara.UI.Framework.DwellaraButtonBase>()!.onClick.Invoke();
        StepUntil(composition, () => !menu.IsVisible && !menu.IsTransitioning, () => "the first customization menu did not close:\n" + console);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most 40 s of real time; fails with <paramref name="why"/>.</summary>
    public static void StepUntil(DesktopComposition composition, Func<bool> done, Func<string> why)
    {
        ArgumentNullException.ThrowIfNull(composition);
        var deadline = DateTime.UtcNow + Patience;
        var manual = composition.Clock is ManualClock;
        while (DateTime.UtcNow < deadline && !done())
        {
            Step(composition);
            // On the real clock the frames give the server's replies time to come; a manual clock waits for them.
            if (!manual)
                Thread.Sleep(1);
        }
        Assert.True(done(), why());
    }

    /// <summary>
    /// One frame. On a manual clock, a 60th of a second of game time, after the replies to requests already sent have
    /// come (at most 10 s of real time), so that each lands in the frame after it came, however loaded the machine.
    /// </summary>
    public static void Step(DesktopComposition composition)
    {
        ArgumentNullException.ThrowIfNull(composition);
        if (composition.Clock is ManualClock manual)
        {
            WaitForReplies(composition, TimeSpan.FromSeconds(10));
            manual.AdvanceFrame(1f / 60f);
        }
        composition.Step();
    }

    /// <summary>Requests the game sent whose outcome has not come yet.</summary>
    public static int RequestsInFlight(DesktopComposition composition) =>
        composition.Contexts.Container.TryResolve(typeof(IWebTransport)) is HttpClientWebTransport transport ? transport.InFlight : 0;

    private static void WaitForReplies(DesktopComposition composition, TimeSpan patience)
    {
        var waited = Stopwatch.StartNew();
        while (RequestsInFlight(composition) > 0 && waited.Elapsed < patience)
            Thread.Sleep(1);
    }

    /// <summary>A service of the active game scene.</summary>
    public static T Resolve<T>() where T : class =>
        (T)((SceneContext)SceneManager.GetActiveScene().context!).Container.Resolve(typeof(T));
}
