using System.IO;
using System.Numerics;
using System;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Game.Ports;
using Dwellara.Game.Selection;
using Dwellara.Game.VideoCurrency;
using Dwellara.Kernel.Tasks;
using Dwellara.Screens.Offers;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The VIP visitor in the real game: she comes into the house, a tap on her opens her offer, whose video pays her reward once.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class VipVisitorEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-vip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheVisitorWalksIntoTheHouse_ATapOnHerOpensHerOffer_AndItsVideoPaysHerRewardOnce()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console);
        var hub = CareerSave.Hub()!;
        var vip = hub.VideoCurrency;
        Assert.NotNull(vip);
        Assert.True(vip!.IsInitialized);
        var figure = Assert.IsType<NpcVisitor>(vip.Controller!.Visitor);
        Assert.False(figure.IsVisible);

        // The first visit comes after the template's initial delay of game time; nobody touches the screen meanwhile.
        composition.Contexts.Container.Resolve<IRestartChecks>().isInactivityCheckDisabled = true;
        Dwellara.Engine.Time.Time.timeScale = 30f;
        HeadlessGame.StepUntil(composition, vip.IsRewardEnabled, () => "no visitor came:\n" + console);
        Assert.True(figure.IsVisible && figure.IsInteractable);
        HeadlessGame.StepUntil(composition, () => figure.IsPlaying(VideoCurrencyController.FxId),
            () => $"she did not reach her point: at {figure.Position}, walking {figure.IsWalking}, reward {vip.IsRewardEnabled()}");
        Dwellara.Engine.Time.Time.timeScale = 1f;
        // The street has no point of hers, so she stands at its visitor point.
        var house = hub.Characters!.Houses.GetCurrentHouse()!;
        Assert.Null(house.GetNPCPoint(VideoCurrencyController.HousePointId));
        var point = house.GetNPCPoint(VideoCurrencyController.FallbackPointId)!.position;
        Assert.True(Vector3.Distance(point, figure.Position) < 0.05f, $"she stands at {figure.Position}, her point is {point}");

        // A tap on her, through the selection's ray from the game camera.
        var currency = HeadlessGame.Resolve<ICurrencyController>();
        var before = currency.GetMoney();
        var screen = hub.gameCamera!.WorldToScreenPoint(figure.Position + new Vector3(0f, 1f, 0f));
        HeadlessGame.Resolve<SelectSystem>().Click(new Vector2(screen.X, screen.Y));
        // The offer opens through the frame, which holds the real popup.
        var frame = Assert.IsType<DwellaraUISystem>(HeadlessGame.Resolve<IVipRewardScreen>());
        var offer = Assert.IsType<VideoCurrencyRewardPopup>(frame._vipRewardPopup);
        HeadlessGame.StepUntil(composition, () => offer.gameObject.activeInHierarchy, () => "the tap opened no offer:\n" + console);
        Assert.True(vip.IsRewardEnabled(), "the tap alone claimed her reward");

        offer.OnWatchVideoButtonClickedEvent();
        HeadlessGame.StepUntil(composition, () => !vip.IsRewardEnabled(), () => "the video paid nothing:\n" + console);
        HeadlessGame.StepUntil(composition, () => currency.GetMoney() > before, () => "the reward never reached the balance:\n" + console);
        var paid = currency.GetMoney() - before;
        Assert.False(figure.IsInteractable);

        // Claimed once: asking again pays nothing more (the hourly pay may still tick in meanwhile).
        var after = currency.GetMoney();
        vip.ClaimReward();
        for (var i = 0; i < 90; i++)
            composition.Step();
        Assert.True(currency.GetMoney() - after < paid / 2, $"paid {paid} then {currency.GetMoney() - after} more");
    }
}
