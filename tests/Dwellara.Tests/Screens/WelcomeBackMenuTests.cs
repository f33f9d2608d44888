using System;
using System.Collections.Generic;
using Dwellara.Engine.Globalization;
using Dwellara.Screens.WelcomeBack;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class WelcomeBackMenuTests
{
    private sealed class ScriptedOffers : IWelcomeBackOffers
    {
        public bool AdsDisabled { get; set; }
        public bool CanSpendGems { get; set; } = true;
        public bool VideoReady { get; set; } = true;
        public bool VideoWatched { get; set; } = true;
        public bool GemsAccepted { get; set; } = true;
        public List<string> Calls { get; } = new();

        public bool IsVideoAvailable() => VideoReady;

        public void ShowVideo(string placement, Action<bool> onShown)
        {
            Calls.Add("video:" + placement);
            onShown(VideoWatched);
        }

        public void SpendGems(int amount, string context, string[] elementsBought, Action onSpent, Action onFailed)
        {
            Calls.Add($"gems:{amount}:{context}:{string.Join(",", elementsBought)}");
            if (GemsAccepted)
                onSpent();
            else
                onFailed();
        }
    }

    private sealed class Visit : IDisposable
    {
        public Visit(ScriptedOffers offers, double earned = 5000, double withRobot = 5000)
        {
            Offers = offers;
            Menu = WelcomeBackMenu.Create(Ui.Root.transform);
            Menu._uiSystem = Ui.Ui;
            Menu.InjectWelcome(offers, null, null, FixedCultureProvider.EnUs, Ui.Wallet);
            Menu.ShowWelcomeBackMenu(600, earned, withRobot, () => Completions++);
            Ui.Settle();
        }

        public FrameFixture Ui { get; } = new();
        public ScriptedOffers Offers { get; }
        public WelcomeBackMenu Menu { get; }
        public int Completions { get; private set; }

        public void CloseAndLand()
        {
            Menu.OnCloseButtonClicked();
            Ui.Settle();
            Ui.Advance(1.5f);
        }

        public void Dispose() => Ui.Dispose();
    }

    public static TheoryData<string, bool, bool, bool, double, string> Choices() => new()
    {
        // choice, ads off, video watched, gems accepted, money collected, offer calls
        { "plain", false, true, true, 5000, "" },
        { "video", false, true, true, 10000, "video:WELCOME_MENU" },
        { "video", false, false, true, 5000, "video:WELCOME_MENU" },
        { "noads", true, true, true, 10000, "" },
        { "gems", false, true, true, 15000, "gems:100:WelcomeBack:Multiplier_X3" },
        { "gems", false, true, false, 5000, "gems:100:WelcomeBack:Multiplier_X3" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EachChoice_CreditsTheMultipliedIncomeOnce_WhenTheTrailLands(string choice, bool adsOff, bool watched, bool accepted,
        double collected, string calls)
    {
        using var visit = new Visit(new ScriptedOffers { AdsDisabled = adsOff, VideoWatched = watched, GemsAccepted = accepted });

        switch (choice)
        {
            case "video": visit.Menu.VideoMultiplierClick(); break;
            case "noads": visit.Menu.NoAdsButtonClick(); break;
            case "gems": visit.Menu.GemMultiplierClick(); break;
        }
        Assert.Equal(collected, visit.Menu.Income!.MoneyEarned);
        Assert.Equal(0, visit.Ui.Wallet.Money);
        visit.CloseAndLand();

        Assert.Equal(collected, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
        Assert.Equal(calls, string.Join(";", visit.Offers.Calls));
    }

    [Fact]
    public void AfterOneMultiplier_NoOtherApplies_AndASecondCloseCreditsNothing()
    {
        using var visit = new Visit(new ScriptedOffers());

        visit.Menu.VideoMultiplierClick();
        visit.Menu.GemMultiplierClick();
        visit.Menu.VideoMultiplierClick();
        Assert.Equal(10000, visit.Menu.Income!.MoneyEarned);
        Assert.False(visit.Menu._gemsButton!.gameObject.activeSelf);
        Assert.False(visit.Menu._videoButton!.gameObject.activeSelf);
        Assert.True(visit.Menu._multipliedLabel!.gameObject.activeSelf);
        visit.CloseAndLand();
        visit.Menu.OnCloseButtonClicked();
        visit.Ui.Settle();
        visit.Ui.Advance(1.5f);

        Assert.Equal(10000, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
    }

    [Fact]
    public void TheBackKey_CollectsLikeTheContinueButton()
    {
        using var visit = new Visit(new ScriptedOffers());

        visit.Ui.Ui.OnAndroidBackButtonClicked();
        visit.Ui.Settle();
        visit.Ui.Advance(1.5f);

        Assert.Equal(5000, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Completions);
    }

    [Fact]
    public void PutAwayWithEveryScreenAtOnce_TheMoneyStillGoesInOnce()
    {
        using var visit = new Visit(new ScriptedOffers());

        visit.Ui.Ui.HideAllScreensInstantly();
        visit.Ui.Advance(1.5f);

        Assert.Equal(5000, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
    }

    [Theory]
    // ads off, video ready: gems, no-ads, video buttons shown
    [InlineData(true, true, true, true, false)]
    [InlineData(false, true, true, false, true)]
    [InlineData(false, false, true, false, false)]
    public void TheOfferedButtons_FollowTheAdsAndTheVideo(bool adsOff, bool ready, bool gems, bool noAds, bool video)
    {
        using var visit = new Visit(new ScriptedOffers { AdsDisabled = adsOff, VideoReady = ready });

        Assert.Equal(gems, visit.Menu._gemsButton!.gameObject.activeSelf);
        Assert.Equal(noAds, visit.Menu._noAdsButton!.gameObject.activeSelf);
        Assert.Equal(video, visit.Menu._videoButton!.gameObject.activeSelf);
        Assert.False(visit.Menu._multipliedLabel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(3000, 4000, false, true)]
    [InlineData(3000, 4000, true, false)]
    [InlineData(3000, 3000, false, false)]
    public void TheRobotLine_ShowsOnlyWhatTheLongerCapWouldHavePaidMore(double earned, double withRobot, bool hired, bool shown)
    {
        Assert.Equal(shown, new WelcomeBackIncome(earned, withRobot).ShowsRobotIncome(hired));
    }
}
