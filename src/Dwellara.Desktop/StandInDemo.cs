using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.StandIns;

namespace Dwellara.Desktop;

/// <summary>
/// --stand-in-demo: over the test scene, a rewarded ad is loaded and shown, then the desktop store's purchase sheet,
/// each closed by pointer events injected at its button's centre a fixed number of frames after it came up; then a
/// banner stays and a local notification comes due as a toast. The application messages the game sees and each
/// outcome are logged, for the window tests.
/// </summary>
public sealed class StandInDemo : Behaviour, IStoreListener
{
    public const string AdUnit = "demo-rewarded";
    public const string BannerUnit = "demo-banner";
    public const string SheetModalId = SimulatedStore.ModalId;
    public const string NotificationChannel = "DEMO";

    /// <summary>Frames a modal stays up before the demo presses its button.</summary>
    public const int PressAfterFrames = 40;

    private ILog? _log;
    private InputSystem? _input;
    private RaylibStandInPresenter? _presenter;
    private SimulatedAdMediation? _ads;
    private SimulatedStore? _store;
    private ILocalNotificationsDevice? _notifications;
    private DesktopDevices? _devices;
    private string _productId = "";
    private StandInModal? _watched;
    private int _framesUp;
    private bool _storeReady;
    private bool _sheetWanted;
    private bool _sheetShown;

    /// <summary>Puts the demo in the loaded scene; the container is the project's, built with the devices.</summary>
    public static void Add(EngineLoop engine, DesktopDevices devices, IContainer container, ILog log)
    {
        if (devices.Window is null)
            throw new InvalidOperationException("The stand-in demo needs the window.");
        if (devices.Store is null || devices.StoreCatalogue is null)
            throw new InvalidOperationException("The stand-in demo needs the store's settings.");
        var demo = new GameObject("Stand-in Demo").AddComponent<StandInDemo>();
        demo._log = log;
        demo._input = InputSystem.Of(engine);
        demo._presenter = devices.Window;
        demo._devices = devices;
        demo._store = devices.Store;
        demo._productId = devices.StoreCatalogue.Products[0].Id;
        demo._notifications = container.Resolve<ILocalNotificationsDevice>();
        demo._notifications.RegisterChannel(new DeviceNotificationChannel(NotificationChannel, "Demo", "Stand-in demo"));
        devices.Store.Initialize(demo, devices.StoreCatalogue.Definitions());
        var ads = new SimulatedAdMediation(devices.Journal, devices.Callbacks, devices.Window,
            devices.StandIns.Get(AdMediationOptions.ServiceName, new AdMediationOptions()), engine.Application);
        ads.Initialized += () => ads.LoadRewardedAd(AdUnit);
        ads.RewardedAdLoaded += (unit, _) => ads.ShowRewardedAd(unit);
        ads.RewardedAdReceivedReward += (unit, reward, _) => log.Info("#StandInDemo# Reward {0} x{1}", reward.Label, reward.Amount);
        ads.RewardedAdHidden += (unit, _) =>
        {
            log.Info("#StandInDemo# Rewarded ad hidden");
            demo.WantSheet();
        };
        demo._ads = ads;
        ads.Initialize(new[] { AdUnit, BannerUnit });
    }

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        _storeReady = true;
        if (_sheetWanted)
            ShowSheet();
    }

    public void OnInitializeFailed(StoreInitFailure reason)
    {
        _log?.Error("#StandInDemo# The store failed to start: {0}", reason);
        _sheetWanted = false;
    }

    public StorePurchaseProcessing ProcessPurchase(StorePurchase purchase)
    {
        // Nothing to deliver in the demo: the purchase is done once the sheet answered.
        SheetAnswered(SimulatedStore.BuyButton);
        return StorePurchaseProcessing.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason) => SheetAnswered(reason.ToString());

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

    private void WantSheet()
    {
        _sheetWanted = true;
        if (_storeReady)
            ShowSheet();
    }

    // The store's own sheet for the first product: the product, its price, Buy, Cancel and the failures.
    private void ShowSheet()
    {
        if (_sheetShown || _store is null)
            return;
        _sheetShown = true;
        _store.Purchase(_productId);
    }

    private void SheetAnswered(string answer)
    {
        _log?.Info("#StandInDemo# Purchase sheet answered {0}", answer);
        _ads?.CreateBanner(BannerUnit, AdMediationBannerPosition.BottomCenter);
        _ads?.ShowBanner(BannerUnit);
        // Due at once: the notifications show it as a toast at their next poll.
        _notifications?.SendNotification(new DeviceNotification
        {
            Title = "Your gems arrived",
            Text = "The purchase is yours.",
            FireTime = _devices!.WallClock.Now,
        }, NotificationChannel);
    }
}
