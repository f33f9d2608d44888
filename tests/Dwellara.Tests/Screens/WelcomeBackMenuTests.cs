/*
 * Tests the menu that pays out income earned while the player was away, with optional x2 and x3
 * offers. Each Visit builds a UI fixture, injects a scripted offers double, shows the menu and
 * counts its completion callbacks. Choosing an offer changes only the menu's Income; the wallet is
 * credited after the menu has gone and the money trail has landed, so tests let time pass before
 * reading it. Most of the closing paths are also checked for paying exactly once. The last theory
 * tests the income rule without any UI.
 */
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
    /// <summary>
    /// Answers the menu's offer requests at once from preset flags. The defaults describe a player
    /// who can take the video or the gem offer: ads on, video ready and watched to the end, gems
    /// accepted.
    /// </summary>
    private sealed class ScriptedOffers : IWelcomeBackOffers
    {
        public bool AdsDisabled { get; set; }
        public bool CanSpendGems { get; set; } = true;
        public bool VideoReady { get; set; } = true;
        public bool VideoWatched { get; set; } = true;
        public bool GemsAccepted { get; set; } = true;
        public List<string> Calls { get; } = new();

        public bool IsVideoAvailable() => VideoReady;

        /// <summary>
        /// The flag passed on says whether the video was watched; false leaves the income
        /// unmultiplied although the request is logged.
        /// </summary>
        public void ShowVideo(string placement, Action<bool> onShown)
        {
            Calls.Add("video:" + placement);
            onShown(VideoWatched);
        }

        /// <summary>
        /// Logs one string for an exact comparison, such as "gems:100:WelcomeBack:Multiplier_X3",
        /// then runs exactly one of the two callbacks. The wallet isn't touched here.
        /// </summary>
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
        /// <summary>
        /// Wallet gems and the robot menu are set up before the menu is shown, so that its first
        /// state already reflects them. With the default equal incomes the robot would have added
        /// nothing.
        /// </summary>
        public Visit(ScriptedOffers offers, double earned = 5000, double withRobot = 5000, int gems = 0, bool robotMenu = false)
        {
            Offers = offers;
            Ui.Wallet.Gems = gems;
            if (robotMenu)
                Ui.Ui._robotMenu = Ui.Screen("RobotMenu");
            Menu = WelcomeBackMenu.Create(Ui.Root.transform);
            Menu._uiSystem = Ui.Ui;
            Menu.InjectWelcome(offers, null, null, FixedCultureProvider.EnUs, Ui.Wallet);
            Menu.ShowWelcomeBackMenu(600, earned, withRobot, () => Completions++);
            Ui.Settle();
        }

        /// <summary>
        /// Property initialisers run before the constructor's body, so the fixture is ready for the
        /// constructor's first use of it.
        /// </summary>
        public FrameFixture Ui { get; } = new();
        public ScriptedOffers Offers { get; }
        public WelcomeBackMenu Menu { get; }
        public int Completions { get; private set; }

        /// <summary>
        /// Settle lets the closing finish, then the 1.5 s give the trail time to land. The money is
        /// credited only on landing, so reading the wallet earlier would show too little.
        /// </summary>
        public void CloseAndLand()
        {
            Menu.OnCloseButtonClicked();
            Ui.Settle();
            Ui.Advance(1.5f);
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// From 5000 earned, x2 gives 10000 and x3 gives 15000. An unwatched video or refused gems
    /// leave 5000, though the request is still logged. The no-ads x2 makes no offer call at all.
    /// </summary>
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

        // "plain" matches no case and simply closes the menu. The click methods are called
        // directly, bypassing the buttons, so the gem choice goes through with 0 gems in the
        // wallet: the scripted answer decides.
        switch (choice)
        {
            case "video": visit.Menu.VideoMultiplierClick(); break;
            case "noads": visit.Menu.NoAdsButtonClick(); break;
            case "gems": visit.Menu.GemMultiplierClick(); break;
        }
        Assert.Equal(collected, visit.Menu.Income!.MoneyEarned);
        // Guards the order: a multiplier may change Income, but nothing reaches the wallet while
        // the menu is still open.
        Assert.Equal(0, visit.Ui.Wallet.Money);
        visit.CloseAndLand();

        Assert.Equal(collected, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
        Assert.Equal(calls, string.Join(";", visit.Offers.Calls));
    }

    /// <summary>
    /// The first x2 makes 10000 and uses up the choice; were the later clicks to count, the income
    /// would grow further.
    /// </summary>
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
        // The second close gets the same settling and flight time as the first, so a late second
        // trail would show up in MoneyCredits.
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

        // Goes through the UI system's back handling instead of the menu's own close method, so it
        // also covers the path between them.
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

        // No close button is involved and no Settle follows; hiding the menu this way must still
        // start the payout by itself.
        visit.Ui.Ui.HideAllScreensInstantly();
        visit.Ui.Advance(1.5f);

        Assert.Equal(5000, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
    }

    /// <summary>
    /// The x3 offer shows in every case. With ads off the no-ads x2 takes the video's place; with
    /// ads on and no video ready, neither x2 button shows.
    /// </summary>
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

    /// <summary>
    /// Holding exactly the price (0) is enough, while one gem less (-1) leaves the x3 button
    /// visible but not pressable. The wait icon needs ads on and no video ready; with ads off,
    /// video readiness makes no difference, as the fifth row shows.
    /// </summary>
    [Theory]
    // gems held (of the x3 price), ads off, video ready: x3 pressable; the no-ads x2, the video x2, the wait for a video shown
    [InlineData(0, false, true, true, false, true, false)]
    [InlineData(-1, false, true, false, false, true, false)]
    [InlineData(0, false, false, true, false, false, true)]
    [InlineData(-100, false, false, false, false, false, true)]
    [InlineData(0, true, false, true, true, false, false)]
    [InlineData(-1, true, true, false, true, false, false)]
    public void TheThreeOffers_FollowTheGemsTheAdsAndTheVideo(int gemsOverPrice, bool adsOff, bool ready, bool gemsPressable,
        bool noAds, bool video, bool waiting)
    {
        // Read from the configuration so that the "exactly enough" and "one short" cases stay on
        // the boundary if the price changes.
        var price = Dwellara.Game.GameData.DwellaraConfigurationModel.incomex3multiplyCost;
        using var visit = new Visit(new ScriptedOffers { AdsDisabled = adsOff, VideoReady = ready }, gems: price + gemsOverPrice, robotMenu: true);

        Assert.True(visit.Menu._gemsButton!.gameObject.activeSelf);
        Assert.Equal(gemsPressable, visit.Menu._gemsButton.interactable);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), visit.Menu._gemsPrice!._textPrice!.text);
        Assert.Equal(noAds, visit.Menu._noAdsButton!.gameObject.activeSelf);
        Assert.Equal(video, visit.Menu._videoButton!.gameObject.activeSelf);
        Assert.Equal(waiting, visit.Menu._waitingIconTransform!.gameObject.activeSelf);
        Assert.True(visit.Menu._hireButton!.gameObject.activeSelf);
        Assert.False(visit.Menu._hiredTick!.activeSelf);
        Assert.Contains("12h", visit.Menu._robotDescription!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void WhileNoVideoIsReady_TheWaitTurnsClockwise_ThenTheVideoOfferTakesItsPlace_AndGemsThatArriveMakeX3Pressable()
    {
        var offers = new ScriptedOffers { VideoReady = false };
        using var visit = new Visit(offers);

        visit.Ui.Step(30);
        // Clockwise is a falling angle, so after 30 frames it must lie below -45.
        Assert.True(visit.Menu.SpinAngle < -45f, "turned " + visit.Menu.SpinAngle);
        Assert.False(visit.Menu._gemsButton!.interactable);
        offers.VideoReady = true;
        // The video and the gems both arrive while the menu is open, and a single frame must be
        // enough for the buttons to follow.
        visit.Ui.Wallet.Gems = Dwellara.Game.GameData.DwellaraConfigurationModel.incomex3multiplyCost;
        visit.Ui.Step();

        Assert.False(visit.Menu._waitingIconTransform!.gameObject.activeSelf);
        Assert.True(visit.Menu._videoButton!.gameObject.activeSelf);
        Assert.True(visit.Menu._gemsButton.interactable);
    }

    [Fact]
    public void HiringTheRobot_SlidesItsOfferOverTheScreen_WhichComesBackAndStillCollectsOnce()
    {
        using var visit = new Visit(new ScriptedOffers(), robotMenu: true);
        var robot = visit.Ui.Ui._robotMenu!;

        visit.Menu.HireButtonClick();
        visit.Ui.Settle();
        Assert.Same(robot, visit.Ui.Ui.TopMostMenu);
        // The welcome menu stays in the stack under the robot menu. Being covered isn't a close,
        // so there is neither a completion nor money until the player returns and closes it.
        Assert.True(visit.Ui.Ui.StackContains(visit.Menu));
        Assert.Equal(0, visit.Completions);
        Assert.Equal(0, visit.Ui.Wallet.Money);
        visit.Ui.Ui.HideTopMostMenu();
        visit.Ui.Settle();
        Assert.Same(visit.Menu, visit.Ui.Ui.TopMostMenu);
        visit.CloseAndLand();

        Assert.Equal(5000, visit.Ui.Wallet.Money);
        Assert.Equal(1, visit.Ui.Wallet.MoneyCredits);
        Assert.Equal(1, visit.Completions);
    }

    [Fact]
    public void WithoutARobotOffer_NoHireButtonShows()
    {
        // robotMenu is left false, so the UI system is given no robot menu for a hire button to
        // open.
        using var visit = new Visit(new ScriptedOffers());

        Assert.False(visit.Menu._hireButton!.gameObject.activeSelf);
        Assert.False(visit.Menu._hiredTick!.activeSelf);
    }

    /// <summary>
    /// The line needs both a gain and no robot hired: 4000 against 3000 shows it, while equal
    /// incomes or a hired robot hide it.
    /// </summary>
    [Theory]
    [InlineData(3000, 4000, false, true)]
    [InlineData(3000, 4000, true, false)]
    [InlineData(3000, 3000, false, false)]
    public void TheRobotLine_ShowsOnlyWhatTheLongerCapWouldHavePaidMore(double earned, double withRobot, bool hired, bool shown)
    {
        Assert.Equal(shown, new WelcomeBackIncome(earned, withRobot).ShowsRobotIncome(hired));
    }
}
