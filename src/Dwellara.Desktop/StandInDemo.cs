using System;
using System.Numerics;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.StandIns;

namespace Dwellara.Desktop;

/// <summary>
/// --stand-in-demo: over the test scene, a rewarded ad is loaded and shown, then a purchase sheet, each closed by
/// pointer events injected at its button's centre a fixed number of frames after it came up; then a banner and a
/// toast stay. The application messages the game sees and each outcome are logged, for the window tests.
/// </summary>
public sealed class StandInDemo : Behaviour
{
    public const string AdUnit = "demo-rewarded";
    public const string BannerUnit = "demo-banner";
    public const string SheetModalId = "store.purchase";

    /// <summary>Frames a modal stays up before the demo presses its button.</summary>
    public const int PressAfterFrames = 40;

    private ILog? _log;
    private InputSystem? _input;
    private RaylibStandInPresenter? _presenter;
    private SimulatedAdMediation? _ads;
    private StandInModal? _watched;
    private int _framesUp;
    private bool _sheetShown;

    /// <summary>Puts the demo in the loaded scene.</summary>
    public static void Add(EngineLoop engine, DesktopDevices devices, ILog log)
    {
        if (devices.Window is null)
            throw new InvalidOperationException("The stand-in demo needs the window.");
        var demo = new GameObject("Stand-in Demo").AddComponent<StandInDemo>();
        demo._log = log;
        demo._input = InputSystem.Of(engine);
        demo._presenter = devices.Window;
        var ads = new SimulatedAdMediation(devices.Journal, devices.Callbacks, devices.Window,
            devices.StandIns.Get(AdMediationOptions.ServiceName, new AdMediationOptions()), engine.Application);
        ads.Initialized += () => ads.LoadRewardedAd(AdUnit);
        ads.RewardedAdLoaded += (unit, _) => ads.ShowRewardedAd(unit);
        ads.RewardedAdReceivedReward += (unit, reward, _) => log.Info("#StandInDemo# Reward {0} x{1}", reward.Label, reward.Amount);
        ads.RewardedAdHidden += (unit, _) =>
        {
            log.Info("#StandInDemo# Rewarded ad hidden");
            demo.ShowSheet();
        };
        demo._ads = ads;
        ads.Initialize(new[] { AdUnit, BannerUnit });
    }

    protected override void OnApplicationPause(bool pauseStatus) => _log?.Info("#StandInDemo# Pause {0}", pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => _log?.Info("#StandInDemo# Focus {0}", hasFocus);

    protected override void Update()
    {
        if (_presenter is null || _input is null)
            return;
        var current = _presenter.Current;
        if (!ReferenceEquals(current, _watched))
        {
            _watched = current;
            _framesUp = 0;
            if (current is not null)
                _log?.Info("#StandInDemo# Showing {0}", current.Id);
        }
        if (current is null)
            return;
        if (++_framesUp != PressAfterFrames)
            return;
        var button = current.Id == SheetModalId ? 0 : current.Buttons.Count - 1;
        var rect = _presenter.CurrentLayout()!.Buttons[button];
        var screen = Dwellara.Engine.Rendering.ScreenState.Of(EngineLoop.Current);
        var centre = RaylibAxes.ScreenFromRaylib(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), screen.height);
        _log?.Info("#StandInDemo# Pressing {0} of {1}", current.Buttons[button].Id, current.Id);
        _input.PointerMove(InputSystem.MousePointerId, centre);
        _input.PointerDown(InputSystem.MousePointerId, centre);
        _input.PointerUp(InputSystem.MousePointerId, centre, afterFrames: 1);
    }

    // The purchase sheet as the desktop store shows it: the product, its price, Buy and Cancel.
    private void ShowSheet()
    {
        if (_sheetShown || _presenter is null)
            return;
        _sheetShown = true;
        var modal = new StandInModal(SheetModalId, "store", "Bag of gems", "A bag of 100 gems.\n$0.99",
            new[] { new StandInButton("buy", "Buy $0.99"), new StandInButton("cancel", "Cancel") },
            new StandInAnswer("buy", 0f));
        var application = EngineLoop.Current.Application;
        application.NotifyEnterBackground();
        _presenter.ShowModal(modal, answer =>
        {
            application.NotifyReturnFromBackground();
            _log?.Info("#StandInDemo# Purchase sheet answered {0}", answer.ButtonId);
            _ads?.CreateBanner(BannerUnit, AdMediationBannerPosition.BottomCenter);
            _ads?.ShowBanner(BannerUnit);
            _presenter.ShowToast(new StandInToast("notifications", "Your gems arrived", "The bag of 100 gems is yours.", 60f));
        });
    }
}
