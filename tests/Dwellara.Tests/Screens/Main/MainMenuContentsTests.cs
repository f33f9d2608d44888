/*
 * Tests what the main menu shows and opens: the offer buttons, the boost label, the VIP slide, and
 * the way the screen steps aside when the player is away from home. Fakes take the place of the
 * shop, the videos, the VIP visitor and the boost. Most tests set these up, call Build to make and
 * show the menu, then click a button or advance the fixture's time. Outcomes are read from the
 * menu's widgets, from calls the fakes recorded, and from the opening events that Opened picks out
 * of the fixture's event list.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Preferences;
using Dwellara.Game.GameData;
using Dwellara.Screens.Main;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Screens.Offers;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.Screens.Main;

[Collection(ConfigurationCollection.Name)]
public sealed class MainMenuContentsTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly FakeShop _shop = new();
    private readonly FakeVideos _videos = new();
    private readonly FakeVip _vip = new();
    private readonly FakeCampaign _boost = new();
    private readonly MemoryPreferences _preferences = new();
    private bool _atHome = true;
    private MainMenu _main = null!;

    public MainMenuContentsTests() => DwellaraConfigurationModel.ResetToDefaults();

    public void Dispose()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        _ui.Dispose();
    }

    /// <summary>
    /// The shop popup is left out by default, since its presence changes the route: the mentor
    /// button opens the shop when there is one and its own screen otherwise.
    /// </summary>
    private MainMenu Build(bool withShop = false)
    {
        _main = MainMenu.Create(_ui.Root.transform);
        _main.InjectContents(_shop, _videos, _vip, null, null, null, null, _preferences, FixedCultureProvider.EnUs, null);
        _main.VideoBoost = _boost;
        _main.AtHome = () => _atHome;
        _main._uiSystem = _ui.Ui;
        _ui.Ui._videoX2Menu = _ui.Screen("boost");
        _ui.Ui._robotMenu = _ui.Screen("robot");
        _ui.Ui._mentorMenu = _ui.Screen("mentor");
        _ui.Ui._noAdsMenu = _ui.Screen("no ads");
        if (withShop)
            _ui.Ui._shopPopup = _ui.Popup("shop");
        _ui.Ui._mainMenu = _main;
        _main.Initialize();
        _ui.Ui.ShowMainMenuInstantly();
        _ui.Step();
        // Showing the menu may leave events of its own, and Opened must list only what the test
        // causes.
        _ui.Events.Clear();
        return _main;
    }

    /// <summary>The screens the frame was asked to show, in order.</summary>
    private List<string> Opened()
    {
        // An entry such as "MenuOpeningEvent:boost" is cut after the colon to "boost"; entries of
        // other events are passed over. nameof yields only the last part of the qualified name.
        const string prefix = nameof(Dwellara.UI.Frame.MenuOpeningEvent) + ":";
        var opened = new List<string>();
        foreach (var e in _ui.Events)
        {
            if (e.StartsWith(prefix, StringComparison.Ordinal))
                opened.Add(e[prefix.Length..]);
        }
        return opened;
    }

    [Theory]
    [InlineData("boost", false, "boost")]
    [InlineData("robot", false, "robot")]
    [InlineData("mentor", false, "mentor")]
    [InlineData("mentor", true, "shop")]
    [InlineData("shop", true, "shop")]
    public void EachOfferButton_OpensWhatItNames(string button, bool withShop, string opened)
    {
        var main = Build(withShop);
        var target = button switch
        {
            "boost" => main._videoPowerUpButton,
            "robot" => main._robotButton,
            "mentor" => main._mentorButton,
            _ => main._shopButton,
        };

        Assert.True(target!.interactable);
        target.onClick.Invoke();
        _ui.Step();

        Assert.Equal(new[] { opened }, Opened());
        Assert.Equal(opened, _ui.Ui.TopMostMenu!.name);
    }

    /// <summary>
    /// Just one row gives true, because three conditions must hold together: the test is on, the
    /// group is SHOPB and there is a shop. An empty or null group counts as outside SHOPB.
    /// </summary>
    [Theory]
    [InlineData(false, "SHOPB", true, false)]
    [InlineData(true, "", true, false)]
    [InlineData(true, null, true, false)]
    [InlineData(true, "SHOPA", true, false)]
    [InlineData(true, "SHOPB", true, true)]
    [InlineData(true, "SHOPB", false, false)] // no shop in this game yet: the offer's own screen
    public void WithTheOffersTestOn_TheSavesGroupSendsTheRobotAndNoAdsButtonsToTheShop(bool testing, string? group, bool hasShop, bool toShop) =>
        Assert.Equal(toShop, MainMenu.OfferGoesToShop(testing, group, hasShop));

    [Fact]
    public void AwayFromHome_TheFeatureButtonsDoNothing()
    {
        var main = Build();
        // No frame runs between leaving home and the clicks, so the menu has not stepped aside yet
        // and the click handlers themselves must ask AtHome.
        _atHome = false;

        main._videoPowerUpButton!.onClick.Invoke();
        main._robotButton!.onClick.Invoke();
        _ui.Step();

        Assert.Empty(Opened());
    }

    [Fact]
    public void WhileTheWorldIsElsewhere_TheScreenStepsAside_AndComesBackAtHome()
    {
        var main = Build();

        _atHome = false;
        // One frame is enough for the menu to notice the change. It turns invisible and lets
        // touches through rather than closing, so it can come back without being opened again.
        _ui.Step();
        Assert.True(main.IsStandingAside);
        Assert.Equal(0f, main._content!.alpha);
        Assert.False(main._content.blocksRaycasts);

        _atHome = true;
        _ui.Step();
        Assert.False(main.IsStandingAside);
        Assert.Equal(1f, main._content.alpha);
        Assert.True(main._videoPowerUpButton!.IsEnabled);
    }

    [Fact]
    public void ButtonsWithoutTheirScreen_AreOff_AndTheOffersColumnShowsWhatIsOwned()
    {
        _shop.Owned.Add(OfferKind.Robot);
        var main = Build();

        // Build gives the frame no screens for these five, and a button with nowhere to go is
        // switched off.
        foreach (var off in new[] { main._housesButton, main._customizationButton, main._characterSwitchButton,
                     main._questsButton, main._shopButton })
            Assert.False(off!.interactable);
        // The career menu opens through the frame, which this screen has.
        Assert.True(main._careerButton!.interactable);
        Assert.Equal("Robot: on", main._robotLabel!.text);
        Assert.Equal(UiTheme.Positive, main._robotButton!._enabledColor);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheMentorButton_HidesWhenOwned_AndThroughoutTheVeryFirstRun(bool owned, bool firstRun, bool shown)
    {
        // A stored 1 means that there has been an earlier session; without it, the menu takes this
        // run as the first.
        if (!firstRun)
            _preferences.SetInt(MainMenu.FirstSessionKey, 1);
        if (owned)
            _shop.Owned.Add(OfferKind.Mentor);
        var main = Build();

        main.RefreshMentor();

        Assert.Equal(shown, main._mentorButton!.gameObject.activeSelf);
        // After a first run the key is 1 as well, while the button is still hidden, so the stored
        // mark takes effect with the next run.
        Assert.Equal(1, _preferences.GetInt(MainMenu.FirstSessionKey, 0));
    }

    [Fact]
    public void TheBoostButton_ShowsTheTimeLeftWhileTheBoostRuns_AndItsOfferOnceItEnds()
    {
        var main = Build();
        Assert.Equal("Boost x2", main._videoBonusTimeLabel!.text);

        // 3725 s is 1 h, 2 min and 5 s; the label drops the seconds.
        _boost.TimeLeft = 3725;
        _ui.Step();
        Assert.True(main.VideoBonusActive);
        Assert.Equal("x2 1h 2m", main._videoBonusTimeLabel.text);

        _boost.TimeLeft = 0;
        _ui.Step();
        Assert.False(main.VideoBonusActive);
        Assert.Equal("Boost x2", main._videoBonusTimeLabel.text);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheVipSlide_ComesInOnlyWhileTheVisitorOffersAndThePlayerIsHome(bool offering, bool atHome, bool shown)
    {
        var main = Build();
        _vip.IsRewardVisible = offering;
        _atHome = atHome;

        _ui.Advance(1f);

        var vip = main._videoCurrencyContent!;
        Assert.Equal(shown, vip.ButtonVisible);
        Assert.Equal(shown, vip.ButtonParent.activeSelf);
        if (shown)
        {
            Assert.Equal(RightCTAContent.BUTTON_IN_POS_X, ((Dwellara.Engine.UI.RectTransform)vip.Button.transform).anchoredPosition.X, 1);
            Assert.Equal("VIP +1,500", vip.Caption.text);
        }
        // Without their screens the daily prizes and party slides never come in.
        Assert.False(main._dailyPrizesContent!.ButtonVisible);
        Assert.False(main._partyContent!.ButtonVisible);
    }

    [Fact]
    public void TheVipSlide_TimesOutAfterTwentySeconds_SendingTheVisitorAway_AndSlidesOut()
    {
        var main = Build();
        _vip.IsRewardVisible = true;
        // The frame that brings the slide in also starts the 20 s: after 19.5 s nobody has left,
        // and 0.6 s more passes the limit.
        _ui.Step();
        var vip = main._videoCurrencyContent!;
        Assert.True(vip.ButtonVisible);

        _ui.Advance(19.5f);
        Assert.Empty(_vip.Calls);
        _ui.Advance(0.6f);
        Assert.Equal(new[] { "leave" }, _vip.Calls);
        Assert.False(vip.ButtonVisible);
        _ui.Advance(0.6f);
        Assert.False(vip.ButtonParent.activeSelf);
    }

    [Fact]
    public void TheVipTimeout_RunsUnderAnotherScreenToo()
    {
        var main = Build();
        _vip.IsRewardVisible = true;
        _ui.Step();
        // With hidePrevious false the main menu stays shown beneath, and the count must go on
        // although it is no longer on top.
        _ui.Ui.ShowMenu(_ui.Screen("Covering"), hidePrevious: false);

        _ui.Advance(21f);

        Assert.Equal(new[] { "leave" }, _vip.Calls);
    }

    [Theory]
    [InlineData(true, true, "claim", "")]
    [InlineData(false, true, "claim", "VIP")]
    [InlineData(false, false, "", "VIP")]
    public void TappingTheVipSlide_ClaimsAtOnceWithAdsOff_OrAfterAWatchedVideo(bool adsOff, bool watched, string claimed, string video)
    {
        var main = Build();
        _videos.AdsDisabled = adsOff;
        _videos.Watched = watched;
        _vip.IsRewardVisible = true;
        _ui.Step();

        main._videoCurrencyContent!.Button.onClick.Invoke();

        // An empty string in the data stands for no call, so it becomes an empty list. A video
        // that was not watched to its end still counts as shown but claims nothing.
        Assert.Equal(claimed.Length == 0 ? Array.Empty<string>() : new[] { claimed }, _vip.Calls);
        Assert.Equal(video.Length == 0 ? Array.Empty<string>() : new[] { video }, _videos.Shown);
    }

    [Fact]
    public void AVisitorTappedFor_DoesNotLeaveDuringTheVideo_AndAFailedVideoStartsTheTimeoutAgain()
    {
        var main = Build();
        _videos.Holds = true;
        _vip.IsRewardVisible = true;
        _ui.Step();
        _ui.Advance(15f);

        main._videoCurrencyContent!.Button.onClick.Invoke();
        // 15 s and 10 s make 25, past the limit of 20, yet the visitor stays, because the tap
        // stops the count while the held video is open.
        _ui.Advance(10f);
        Assert.Empty(_vip.Calls);

        _videos.Watched = false;
        _videos.PendingEnd!.Invoke();
        // The count starts from zero after the failed video: nothing at 19 s, gone by 20.5 s.
        // Going on from 15 s, it would have run out after 5.
        _ui.Advance(19f);
        Assert.Empty(_vip.Calls);
        _ui.Advance(1.5f);
        Assert.Equal(new[] { "leave" }, _vip.Calls);
    }
}
