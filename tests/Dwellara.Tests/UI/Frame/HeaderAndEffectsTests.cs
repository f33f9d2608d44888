/*
 * Checks how the header shows balances, how money and gem trails change the wallet, and how the
 * screen fade and the tracking question behave. The header follows money through bus events but
 * reads gems from the wallet every frame. A money trail adds its amount when it lands or is cut
 * short, while a gem trail takes the gems off at the start and returns them at the end. The tests
 * advance time to points before, during and after a tween and compare wallet, labels and alpha
 * there.
 */
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Xunit;
using Vector2 = System.Numerics.Vector2;

namespace Dwellara.Tests.UI.Frame;

public class HeaderAndEffectsTests
{
    [Fact]
    public void TheHeader_PrintsTheBalances_FollowsMoneyEvents_AndRewritesALabelOnlyWhenItsTextChanges()
    {
        using var ui = new FrameFixture();
        ui.Wallet.Money = 1500;
        ui.Wallet.Gems = 12;
        ui.Header.ShowInstantly();
        Assert.Equal("1,500", ui.Header.MoneyText);
        Assert.Equal("12", ui.Header.GemsText);

        // The label is right straight after the call, without a step, because the header is told
        // through the bus: 1,500 + 1,000 gives "2,500".
        ui.Wallet.AddMoney(1000);
        Assert.Equal("2,500", ui.Header.MoneyText);
        ui.Wallet.SpendMoney(500);
        Assert.Equal("2,000", ui.Header.MoneyText);

        // The same text again is not written.
        ui.Header._moneyLabel!.text = "marker";
        // The event carries the total of 2,000 that the header printed last. The marker put in the
        // label survives only if the header compares with its last text and skips the write.
        ui.Bus.Notify(new Dwellara.Data.Currency.CurrencyAddEvent(0, 2000));
        Assert.Equal("marker", ui.Header.MoneyText);

        // Gems are read again every frame.
        ui.Wallet.Gems = 1234;
        ui.Step();
        Assert.Equal("1,234", ui.Header.GemsText);
    }

    [Fact]
    public void AHiddenHeader_HearsNoMoneyEvents_AndRepeatedShowsSubscribeOnce()
    {
        using var ui = new FrameFixture();
        ui.Wallet.Money = 1000;
        ui.Header.Show();
        // The second show comes while the first still fades in, and must not add a second
        // subscription that one hide would leave behind.
        ui.Header.Show();
        ui.Advance(0.5f);
        Assert.Equal(1f, ui.Header._canvasGround!.alpha);

        ui.Header.Hide();
        // The money arrives during the fade-out, when the bar is still partly visible but must
        // already have stopped listening.
        ui.Wallet.AddMoney(900);
        ui.Advance(0.5f);

        Assert.False(ui.Header.gameObject.activeSelf);
        Assert.False(ui.Header.IsSubscribed);
        // Two shows and one hide: had the second show subscribed again, the hidden header would have printed 1,900.
        Assert.Equal("1,000", ui.Header.MoneyText);
        ui.Header.Show();
        // Showing prints the balance again at once, so changes missed while hidden are caught up:
        // 1,000 + 900.
        Assert.Equal("1,900", ui.Header.MoneyText);
    }

    /// <summary>
    /// Without completing the hide first, its end could switch the bar off after the new show had
    /// begun.
    /// </summary>
    [Fact]
    public void HideThenShow_CompletesTheHide_AndFadesTheBarInAgain()
    {
        using var ui = new FrameFixture();
        ui.Header.ShowInstantly();

        ui.Header.Hide();
        ui.Header.Show();
        Assert.True(ui.Header.gameObject.activeSelf);
        // The completed hide leaves alpha 0, and the new fade starts from there although no frame
        // has passed.
        Assert.Equal(0f, ui.Header._canvasGround!.alpha);
        ui.Advance(DwellaraHeader.FadeTime / 2f);
        Assert.InRange(ui.Header._canvasGround.alpha, 0.1f, 0.9f);
        ui.Advance(DwellaraHeader.FadeTime);
        Assert.Equal(1f, ui.Header._canvasGround.alpha);
        Assert.True(ui.Header.gameObject.activeSelf);
    }

    [Fact]
    public void AMoneyTrail_CreditsOnLanding_Once()
    {
        using var ui = new FrameFixture();
        ui.Wallet.Money = 100;

        ui.Effects.AddMoneyAnimated(5000, Vector2.Zero, 0f);
        // At 0.9 s the trail is still in the air and the wallet unchanged; at 1.1 s it has landed
        // and the 5,000 are added to the 100.
        ui.Advance(0.9f);
        Assert.Equal(100, ui.Wallet.Money);
        Assert.Equal(1, ui.Effects.FlyingCount);
        ui.Advance(0.2f);
        Assert.Equal(5100, ui.Wallet.Money);
        ui.Advance(2f);
        // Crediting early has nothing left to credit after the landing, so the count of credits
        // stays at 1.
        ui.Effects.CreditFlyingNow();

        Assert.Equal(5100, ui.Wallet.Money);
        Assert.Equal(1, ui.Wallet.MoneyCredits);
        Assert.Equal(0, ui.Effects.FlyingCount);
        Assert.Contains(DwellaraUIEffects.CountSound, ui.Sounds.Played);
    }

    /// <summary>
    /// Killing the tweens ends a flight before its landing, and without a credit at that point the
    /// player would lose the money.
    /// </summary>
    [Fact]
    public void AMoneyTrailCutShort_CreditsAtOnce_AndNeverAgain()
    {
        using var ui = new FrameFixture();

        ui.Effects.AddMoneyAnimated(5000, Vector2.Zero, 0.25f);
        ui.Effects.AddMoneyAnimated(300, Vector2.Zero, 0f);
        // At 0.5 s both trails are on their way, the first having waited 0.25 s. The kill credits
        // 5,000 and 300 in two calls, before it returns.
        ui.Advance(0.5f);
        Tweens.Kill(UIAnimations.TweenId);
        Assert.Equal(5300, ui.Wallet.Money);
        ui.Advance(2f);

        Assert.Equal(5300, ui.Wallet.Money);
        Assert.Equal(2, ui.Wallet.MoneyCredits);
    }

    /// <summary>
    /// The wallet must be complete when the hub saves, or the money still in the air would be
    /// missing from the save or go to the next character.
    /// </summary>
    [Fact]
    public void ACharacterChangeMidFlight_CreditsTheTrailBeforeTheHubSaves()
    {
        using var ui = new FrameFixture();
        var screens = new UISystemScreens(ui.Ui);
        var screen = ui.Screen("Houses");
        ui.Ui.ShowMenu(screen, false);
        ui.Settle();
        ui.Effects.AddMoneyAnimated(5000, Vector2.Zero, 0f);
        ui.Advance(0.5f);

        // The hub hides every screen at once before it saves and changes the character.
        screens.HideAllMenusInstantly();

        Assert.Equal(5000, ui.Wallet.Money);
        Assert.Equal(0, ui.Ui.StackCount);
        ui.Advance(2f);
        // Two more seconds pass the time at which the trail would have landed, to show that it
        // does not credit again.
        Assert.Equal(1, ui.Wallet.MoneyCredits);
    }

    [Fact]
    public void QuittingMidFlight_CreditsTheTrailOnce()
    {
        using var ui = new FrameFixture();
        ui.Effects.AddMoneyAnimated(5000, Vector2.Zero, 0f);
        ui.Advance(0.5f);

        // Quitting runs no further frames for the trail, so the credit has to come from the
        // shutdown itself.
        ui.Quit();

        Assert.Equal(5000, ui.Wallet.Money);
        Assert.Equal(1, ui.Wallet.MoneyCredits);
    }

    [Fact]
    public void AGemsTrail_TakesTheGemsOffWhileItFlies_AndGivesThemBackOnLanding()
    {
        using var ui = new FrameFixture();
        ui.Wallet.Gems = 20;
        ui.Header.ShowInstantly();

        ui.Effects.AddGemsAnimated(20, Vector2.Zero, 0f);
        // After one frame the gems are off: 20 - 20 = 0, and the header, which reads gems each
        // frame, shows "0".
        ui.Step();
        Assert.Equal(0, ui.Wallet.Gems);
        Assert.Equal("0", ui.Header.GemsText);
        ui.Advance(1.2f);

        Assert.Equal(20, ui.Wallet.Gems);
        Assert.Equal("20", ui.Header.GemsText);
    }

    [Fact]
    public void TheMoneyTrail_FliesFromItsStartToTheMoneyCounter()
    {
        using var ui = new FrameFixture();
        ui.Header.ShowInstantly();
        // The trail object is reused from the effects' prepared particles, so it can be fetched
        // before the flight starts and is switched off again afterwards.
        var trail = ui.Effects._effectParticles[0].Value.trail!;
        var target = (Dwellara.Engine.UI.RectTransform)ui.Header._moneyTab!.transform;

        ui.Effects.AddMoneyAnimated(10, new Vector2(0f, -400f), 0f);
        // Two frames let the trail become active and take its start position, from which the
        // distance is measured.
        ui.Step(2);
        Assert.True(trail.gameObject.activeSelf);
        var start = trail.position;
        ui.Advance(0.98f);
        var near = trail.position;
        ui.Advance(0.2f);

        // Close to the end of the flight less than a tenth of the first distance may be left.
        // World positions are compared, because the trail and the counter have different parents.
        Assert.True(System.Numerics.Vector3.Distance(near, target.position) < System.Numerics.Vector3.Distance(start, target.position) / 10f,
            $"start {start}, near the end {near}, counter {target.position}");
        Assert.False(trail.gameObject.activeSelf);
    }

    /// <summary>
    /// The two fades share one panel, so if both ran they would pull its alpha in opposite
    /// directions.
    /// </summary>
    [Fact]
    public void ANewFade_StopsTheRunningOne_WhoseCallbackNeverRuns()
    {
        using var ui = new FrameFixture();
        var done = new System.Collections.Generic.List<string>();

        ui.Fade.FadeOutBlack(0.25f, () => done.Add("out"));
        ui.Advance(0.1f);
        var alpha = ui.Fade.Alpha;
        Assert.InRange(alpha, 0.05f, 0.95f);
        ui.Fade.FadeInBlack(0.25f, () => done.Add("in"));
        // The new fade takes over the alpha it finds, here somewhere between 0.05 and 0.95, so the
        // cover doesn't jump.
        Assert.Equal(alpha, ui.Fade.Alpha, 3);
        ui.Advance(0.5f);

        Assert.Equal(new[] { "in" }, done);
        Assert.False(ui.Fade.IsPanelActive);
        Assert.Equal(0f, ui.Fade.Alpha);
    }

    [Fact]
    public void FadeInWhite_OnABlackCover_TurnsItWhiteAtFullAlpha_ThenUncovers()
    {
        using var ui = new FrameFixture();
        ui.Fade.FadeOutBlack(0.1f, null);
        ui.Advance(0.2f);
        Assert.Equal(1f, ui.Fade.Alpha);
        Assert.True(ui.Fade.IsPanelActive);

        ui.Fade.FadeInWhite(0.5f, null);
        var panel = ui.Fade._panel!.color;
        // The colour changes at once, before any frame runs, and alpha stays 1 so that the scene
        // behind doesn't flash through.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), panel);
        ui.Advance(0.6f);

        Assert.False(ui.Fade.IsPanelActive);
    }

    [Fact]
    public void TheHubsCover_GoesThroughTheFrameFade()
    {
        using var ui = new FrameFixture();
        // The hub knows the fade by this interface alone; its calls must reach the same panel that
        // the frame uses.
        IScreenFader fader = ui.Fade;
        var covered = false;
        var shown = false;

        fader.FadeOut(Color.white, 0.25f, () => covered = true);
        ui.Advance(0.3f);
        Assert.True(covered);
        // The cover stays up after its callback, which gives the hub time to change the scene
        // before it fades in.
        Assert.Equal(1f, ui.Fade.Alpha);
        fader.FadeIn(0.25f, () => shown = true);
        ui.Advance(0.3f);

        Assert.True(shown);
        Assert.False(ui.Fade.IsPanelActive);
    }
}

/// <summary>
/// Follows the tracking question through its life: Create makes it hidden and sets it as the shared
/// Instance, Show lets its button run the given callback, and Hide removes the callback again.
/// </summary>
public class IdfaConfirmationMenuTests
{
    [Fact]
    public void TheMenu_StartsHidden_ShowsItsText_RunsItsActionOnItsButton_AndHideDropsTheListener()
    {
        using var ui = new FrameFixture();
        var menu = IdfaConfirmationMenu.Create(ui.Root.transform);
        var runs = 0;
        Assert.Same(menu, IdfaConfirmationMenu.Instance);
        Assert.False(menu.IsShown);

        menu.SetText("Allow tracking?");
        menu.SetCallback(() => runs++);
        menu.Show();
        menu._button!.onClick.Invoke();
        menu.Hide();
        // The button is pressed once more after hiding; a listener left behind would raise the
        // count to 2, and showing the menu again would then run old callbacks too.
        menu._button.onClick.Invoke();

        Assert.Equal("Allow tracking?", menu._text!.text);
        Assert.Equal(1, runs);
        Assert.False(menu.IsShown);
        Assert.False(menu._background!.activeSelf);
    }
}
