/*
 * Buys the robot in a headless composition that runs in the test's own process and checks the
 * screens before and after the delivery. The test thread advances the game by calling Step, and
 * waits go through StepUntil, which asks a condition between steps until it holds or time runs
 * out. Hub gives null until the game scene is active and its container is built, so the first wait
 * also covers the start-up. The hub, the main menu and the robot menu are then looked up once and
 * reused to the end.
 */
using Dwellara.Desktop.Tests.Support;
using System;
using System.IO;
using System.Threading;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Scenes;
using Dwellara.Screens.Main;
using Dwellara.Screens.Offers;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The desktop run against the embedded game server and the stand-in store: the main screen's offer buttons open their
/// screens, and a robot bought there is delivered by the server before it is the character's.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class OfferPurchaseEndToEndTests : IDisposable
{
    /// <summary>
    /// The limit applies to each StepUntil call on its own, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-offers-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor only composes the path, so a run that stopped before writing anything
        // has no folder, and Directory.Delete would throw on it.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Null while another scene is active, while the context is not built, or when the container
    /// has no GameplaySystem, so callers can poll it from the first step on.
    /// </summary>
    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;

    private static void StepUntil(DesktopComposition composition, Func<bool> done, string what, StringWriter console)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !done())
        {
            composition.Step();
            Thread.Sleep(1);
        }
        // The condition is asked once more after the loop, so a last step that met it just as the
        // deadline passed still counts. It is called many times and must therefore change nothing.
        Assert.True(done(), what + ":\n" + console);
    }

    private static T Find<T>(string name) where T : Behaviour =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not in the game scene.");

    [Fact]
    public void TheRobotButton_OpensItsOffer_AndABuyDeliveredByTheServerMakesItTheCharacters()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console);
        composition.Start();
        StepUntil(composition, () => Hub() is { IsInitialized: true }, "the hub did not start", console);
        var hub = Hub()!;
        HeadlessGame.PassFirstLook(composition, console);
        CareerSave.ChooseOnSelector(() => HeadlessGame.Step(composition), "KITCHEN", () => console.ToString());
        var ui = (DwellaraUISystem)SceneManager.GetActiveScene().context!.Container.Resolve(typeof(DwellaraUISystem));
        StepUntil(composition, () => ui.IsOnMainMenu, "the main screen did not show", console);
        var main = Find<MainMenu>(MainMenu.ObjectName);
        Assert.False(hub.IsRobotAvailable);

        // Raising the click event directly skips the pointer, so this shows what the button does,
        // not that it can be reached on the screen.
        main._robotButton!.onClick.Invoke();
        StepUntil(composition, () => ui.TopMostMenu is RobotMenu { IsTransitioning: false }, "the robot offer did not open", console);
        var robot = (RobotMenu)ui.TopMostMenu!;
        Assert.True(robot._buyButton!.gameObject.activeSelf);
        Assert.Equal("$3.99", robot._priceLabel!.text);

        robot._buyButton.onClick.Invoke();
        // Both halves are needed: the hub must report the robot as available, and the offer must
        // have closed, because the next steps use the main screen.
        StepUntil(composition, () => hub.IsRobotAvailable && ui.TopMostMenu is null, "the robot was not delivered", console);

        // Back on the main screen the robot shows as on; the offer now shows it hired.
        StepUntil(composition, () => main._robotLabel!.text == "Robot: on", "the robot button did not turn on", console);
        main._robotButton.onClick.Invoke();
        // The same menu instance has to come back, otherwise the fields read through robot below
        // would belong to a screen that is not showing.
        StepUntil(composition, () => ReferenceEquals(ui.TopMostMenu, robot) && !robot.IsTransitioning, "the robot offer did not open again", console);
        Assert.True(robot._hiredPanel!.activeSelf);
        Assert.False(robot._buyButton.gameObject.activeSelf);
    }
}
