using System;
using System.IO;
using System.Threading;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>The real game run headless on a fresh data folder, its first character given a career; steps it until a condition holds.</summary>
public static class HeadlessGame
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>Starts the game, waits for the hub and gives the first character the career.</summary>
    /// <param name="clock">The run's clock; the real clock when none is given. A manual clock moves a 60th of a second a step.</param>
    public static DesktopComposition StartWithCareer(string data, StringWriter console, string career = "KITCHEN",
        IEngineClock? clock = null)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, console, clock: clock);
        composition.Start();
        StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true }, () => "the hub did not start:\n" + console);
        PassTheFirstLook(composition);
        CareerSave.Hub()!.SelectCareer(career);
        for (var i = 0; i < 5; i++)
            Step(composition);
        return composition;
    }

    /// <summary>A fresh game first asks for the character's look: Random, then Continue, as a player would.</summary>
    public static void PassTheFirstLook(DesktopComposition composition)
    {
        ArgumentNullException.ThrowIfNull(composition);
        const string name = Dwellara.Screens.Customization.FirstCustomizationMenu.ObjectName;
        if (Dwellara.Engine.Objects.GameObject.Find(name)?.GetComponent<Dwellara.Screens.Customization.FirstCustomizationMenu>() is not { } menu
            || !menu.gameObject.activeInHierarchy)
            return;
        StepUntil(composition, () => menu.HasFocus, () => "the first look did not take focus");
        foreach (var button in new[] { ".Random", ".Continue" })
            Dwellara.Engine.Objects.GameObject.Find(name + button)!.GetComponent<Dwellara.UI.Framework.DwellaraButtonBase>()!.onClick.Invoke();
        StepUntil(composition, () => !menu.IsVisible && !menu.IsTransitioning, () => "the first look did not close");
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most 40 s of real time; fails with <paramref name="why"/>.</summary>
    public static void StepUntil(DesktopComposition composition, Func<bool> done, Func<string> why)
    {
        ArgumentNullException.ThrowIfNull(composition);
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !done())
        {
            Step(composition);
            Thread.Sleep(1);
        }
        Assert.True(done(), why());
    }

    /// <summary>One frame; on a manual clock, a 60th of a second of game time.</summary>
    public static void Step(DesktopComposition composition)
    {
        if (composition.Clock is ManualClock manual)
            manual.AdvanceFrame(1f / 60f);
        composition.Step();
    }

    /// <summary>A service of the active game scene.</summary>
    public static T Resolve<T>() where T : class =>
        (T)((SceneContext)SceneManager.GetActiveScene().context!).Container.Resolve(typeof(T));
}
