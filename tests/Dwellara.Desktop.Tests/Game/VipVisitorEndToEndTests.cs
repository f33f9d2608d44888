using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using Dwellara.Data.Currency;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Game.Selection;
using Dwellara.Game.VideoCurrency;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The VIP visitor in the real game: she comes into the house, a tap on her plays the rewarded video and pays her reward once.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class VipVisitorEndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-vip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheVisitorWalksIntoTheHouse_AndATapOnHerPaysHerRewardOnce()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console);
        composition.Start();
        StepUntil(composition, () => Hub() is { IsInitialized: true }, "the hub did not start:\n" + console);
        Hub()!.SelectCareer("KITCHEN");
        var hub = Hub()!;
        var vip = hub.VideoCurrency;
        Assert.NotNull(vip);
        Assert.True(vip!.IsInitialized);
        var figure = Assert.IsType<NpcVisitor>(vip.Controller!.Visitor);
        Assert.False(figure.IsVisible);

        // The first visit comes after the template's initial delay of game time; nobody touches the screen meanwhile.
        composition.Contexts.Container.Resolve<Dwellara.Kernel.Tasks.IRestartChecks>().isInactivityCheckDisabled = true;
        Dwellara.Engine.Time.Time.timeScale = 30f;
        StepUntil(composition, vip.IsRewardEnabled, "no visitor came:\n" + console);
        Assert.True(figure.IsVisible && figure.IsInteractable);
        StepUntil(composition, () => figure.IsPlaying(VideoCurrencyController.FxId), () => $"she did not reach her point: at {figure.Position}, walking {figure.IsWalking}, reward {vip.IsRewardEnabled()}");
        Dwellara.Engine.Time.Time.timeScale = 1f;
        // The street has no point of hers, so she stands at its visitor point.
        var house = hub.Characters!.Houses.GetCurrentHouse()!;
        Assert.Null(house.GetNPCPoint(VideoCurrencyController.HousePointId));
        var point = house.GetNPCPoint(VideoCurrencyController.FallbackPointId)!.position;
        Assert.True(System.Numerics.Vector3.Distance(point, figure.Position) < 0.05f, $"she stands at {figure.Position}, her point is {point}");

        var currency = Resolve<ICurrencyController>();
        var before = currency.GetMoney();
        var camera = hub.gameCamera!;
        var screen = camera.WorldToScreenPoint(figure.Position + new Vector3(0f, 1f, 0f));
        Resolve<SelectSystem>().Click(new Vector2(screen.X, screen.Y));

        StepUntil(composition, () => !vip.IsRewardEnabled(), "the tap paid nothing:\n" + console);
        StepUntil(composition, () => currency.GetMoney() > before, "the reward never reached the balance:\n" + console);
        var paid = currency.GetMoney() - before;
        Assert.True(paid > 0);
        Assert.False(figure.IsInteractable);

        // Claimed once: asking again pays nothing more.
        var after = currency.GetMoney();
        vip.ClaimReward();
        for (var i = 0; i < 90; i++)
            composition.Step();
        Assert.True(currency.GetMoney() - after < paid / 2, $"paid {paid} then {currency.GetMoney() - after} more");
    }

    private static void StepUntil(DesktopComposition composition, Func<bool> done, string why) => StepUntil(composition, done, () => why);

    private static void StepUntil(DesktopComposition composition, Func<bool> done, Func<string> why)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !done())
        {
            composition.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), why());
    }

    private static T Resolve<T>() where T : class =>
        (T)((SceneContext)SceneManager.GetActiveScene().context!).Container.Resolve(typeof(T));

    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;
}
