using System;
using System.IO;
using System.Linq;
using System.Threading;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Screens.Career;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>A save whose first character has a career, written by the game itself in a headless run.</summary>
public static class CareerSave
{
    // How many frames a wait may take: a boot, the selector's opening and the career's set-up take a few hundred.
    private const int FrameBudget = 40_000;

    /// <param name="clock">The run's clock; the real clock when none is given. A manual clock moves a 60th of a second a step.</param>
    public static void Make(string data, string career = "KITCHEN", IEngineClock? clock = null) => Make(data, career, _ => 0, clock);

    /// <summary>
    /// The same save, with more of the game's state set by <paramref name="setUp"/> on the game scene's container once
    /// the career is chosen; the hub then saves it. Gives back what <paramref name="setUp"/> gives.
    /// </summary>
    public static T Make<T>(string data, string career, Func<IContainer, T> setUp, IEngineClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: clock);
        composition.Start();
        StepWhile(() => HeadlessGame.Step(composition), () => Hub() is not { IsInitialized: true });
        Assert.True(Hub() is { IsInitialized: true }, "The hub did not start:\n" + console);
        HeadlessGame.PassFirstLook(composition, console);
        ChooseOnSelector(() => HeadlessGame.Step(composition), career, () => console.ToString());
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
        var scene = SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext context }
            ? context.Container
            : throw new InvalidOperationException("The game scene is not the active scene.");
        var result = setUp(scene);
        Hub()!.SaveGameData();
        return result;
    }

    /// <summary>
    /// Answers the career selector a character without a career is shown: the area's button, then accept, as a player
    /// taps them; steps (with <paramref name="step"/>) until the selector is up and again until the career is set.
    /// </summary>
    public static void ChooseOnSelector(Action step, string career, Func<string> why)
    {
        ArgumentNullException.ThrowIfNull(step);
        StepWhile(step, () => Selector() is not { IsVisible: true, IsTransitioning: false });
        var selector = Selector();
        Assert.True(selector is { IsVisible: true }, "The career selector did not open:\n" + why());
        var button = selector!.Buttons.FirstOrDefault(b => b.AreaId == career);
        Assert.True(button is not null, "The career selector offers no " + career);
        button!.Button.onClick.Invoke();
        selector._aceptButton!.onClick.Invoke();
        StepWhile(step, () => Hub() is not { IsCareerInitialized: true });
        Assert.True(Hub() is { IsCareerInitialized: true }, "The career chosen on the selector was not set:\n" + why());
    }

    // Steps while the condition holds, within the frame budget; the millisecond lets a real clock's server replies come.
    private static void StepWhile(Action step, Func<bool> waiting)
    {
        for (var frame = 0; frame < FrameBudget && waiting(); frame++)
        {
            step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The game scene's career selector once the scene is built.</summary>
    public static CareerSelectorMenu? Selector() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? (context.Container.TryResolve(typeof(DwellaraUISystem)) as DwellaraUISystem)?._careerSelectorMenu as CareerSelectorMenu
            : null;

    /// <summary>The game scene's hub once the scene is built.</summary>
    public static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;
}
