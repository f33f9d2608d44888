/*
 * Runs the VIP visitor's reward offer from opening to farewell. ShowVipReward initializes the
 * popup and hands it to the UI system; PreShow then stops the visitor's walk, writes the reward
 * and opens the dialog box, and each tick picks the control that fits the state of the ads. A
 * watched video or the collect button leads to ClaimVIPReward, while a failed video or the close
 * button closes the popup without a reward. The _hasWatchedVideo flag tells the closing code which
 * of the two happened, so it must be set before the popup closes.
 */
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Ads;
using Dwellara.Game.Ports;
using Dwellara.Game.Utils;
using Dwellara.Game.VideoCurrency;
using Dwellara.Screens.Dialog;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Offers;

/// <summary>
/// The VIP visitor's offer: the grandma calls from the dialog box while the popup offers her money reward for a video
/// (collected with a tap when ads are off) and, while ads are on, the pet that ends them. Closed without a reward in
/// this opening, the visitor leaves empty-handed.
/// </summary>
public sealed class VideoCurrencyRewardPopup : DwellaraPopup, IVipRewardScreen
{
    public const string ObjectName = "VideoCurrencyRewardPopup";
    public const string Placement = DwellaraVideoAdSystem.PlacementVip;
    public const string PetSku = NoAdsMenu.Sku;
    public const string PetContext = NoAdsMenu.Context;

    public DwellaraButtonBase? _watchVideoButton;
    public DwellaraButtonBase? _adsDisabledCollectButton;
    public DwellaraButtonBase? _closeButton;
    public Text? _moneyLabel;
    public RectTransform? _waitingIconTransform;
    public float _spinSpeed = 180f;
    public GameObject? _corgiContainer;
    public DwellaraButtonBase? _unlockCorgiButton;
    public Text? _corgiPriceLabel;

    private IVipVisitor? _visitor;
    private IOfferVideos? _videos;
    private IOfferShop? _shop;
    private DialogController? _dialogController;
    private DwellaraUISystem? _uiSystem;
    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;
    private Dwellara.Game.Ports.IGameSaver? _saver;
    /// <summary>
    /// Means that this opening's reward has been claimed, and is also set when it was collected
    /// without a video because ads are off. It guards against a second claim and keeps the closing
    /// code from sending the visitor away.
    /// </summary>
    private bool _hasWatchedVideo;
    private float _spinAngle;

    /// <summary>
    /// Services left out stay null and their steps are skipped, with two exceptions: the culture
    /// falls back to EnUs, and ShowVipReward throws without a UI system.
    /// </summary>
    [Inject]
    public void InjectVip(IVipVisitor? visitor = null, IOfferVideos? videos = null, IOfferShop? shop = null, DialogController? dialogController = null,
        DwellaraUISystem? uiSystem = null, ILocalization? localization = null, ICultureProvider? cultures = null,
        Dwellara.Game.Ports.IGameSaver? saver = null)
    {
        _visitor = visitor;
        _videos = videos;
        _shop = shop;
        _dialogController = dialogController;
        _uiSystem = uiSystem;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
        _saver = saver;
    }

    public bool HasWatchedVideo => _hasWatchedVideo;

    public static VideoCurrencyRewardPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<VideoCurrencyRewardPopup>(uiRoot, ObjectName);
        var body = FramePopups.Body(popup);
        // Above the dialog box's grandma, who calls from the lower part of the screen.
        body.anchoredPosition = new Vector2(0f, 260f);
        FramePopups.Title(popup, ObjectName + ".Title").text = "A VIP visit!";
        FramePopups.Description(popup, ObjectName + ".Description").text = "Watch a video and she leaves you a gift:";
        popup._moneyLabel = UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Money", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f),
            new Vector2(800f, 100f)), "", UiTheme.TitleSize, UiTheme.Accent);
        // The watch and collect buttons get the same offset, and the spinner is placed at the same
        // x, since TickInternal activates only one of the three at a time.
        popup._watchVideoButton = FramePopups.Button(popup, ObjectName + ".Watch", "Watch", 200f, UiTheme.Positive);
        popup._adsDisabledCollectButton = FramePopups.Button(popup, ObjectName + ".Collect", "Collect", 200f, UiTheme.Positive);
        popup._closeButton = FramePopups.Button(popup, ObjectName + ".Close", "No, thanks", -200f, UiTheme.InkSoft);
        popup._waitingIconTransform = UiFactory.Anchored(body, ObjectName + ".Waiting", new Vector2(0.5f, 0f), new Vector2(200f, 120f), new Vector2(80f, 80f));
        UiFactory.Icon(popup._waitingIconTransform, UiFactory.SpinnerIcon, UiTheme.InkSoft);
        var corgi = UiFactory.Anchored(body, ObjectName + ".Pet", new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(900f, UiTheme.ButtonHeight));
        popup._corgiContainer = corgi.gameObject;
        popup._unlockCorgiButton = UiFactory.Button<DwellaraButtonBase>(corgi, "", UiTheme.Secondary, UiTheme.OnAccent);
        popup._corgiPriceLabel = UiFactory.Label(UiFactory.Stretch(corgi, ObjectName + ".PetLabel"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        return popup;
    }

    /// <summary>
    /// Initializes the popup before handing it over, and leaves the previous menu visible
    /// underneath. Without a UI system it throws, since the offer could not be shown at all.
    /// </summary>
    public void ShowVipReward()
    {
        Initialize();
        (_uiSystem ?? throw new System.InvalidOperationException("The VIP offer needs the game's UI system.")).ShowMenu(this, hidePrevious: false);
    }

    protected override void InitializeInternal() => _hasWatchedVideo = false;

    protected override void PreShow()
    {
        // The same popup can be opened again, so the flag of the last opening has to go; otherwise
        // the new reward could not be claimed.
        _hasWatchedVideo = false;
        _visitor?.StopControllerWalk();
        if (_moneyLabel is not null)
        {
            // Without a localization the amount is written in full with the culture's group
            // separators, so 12500 reads "+12,500" in EnUs; with one it is shortened with units. A
            // missing visitor gives "+0".
            var reward = _visitor?.CalculateMoneyReward() ?? 0;
            _moneyLabel.text = "+" + (_localization is null ? reward.ToString("N0", _cultures.CurrentCulture) : reward.ToShortUnitWithUnits(_cultures, _localization));
        }
        // All three controls stay hidden until the first tick has read the state of the ads, so a
        // wrong one does not appear for a moment.
        _watchVideoButton?.gameObject.SetActive(false);
        _adsDisabledCollectButton?.gameObject.SetActive(false);
        _waitingIconTransform?.gameObject.SetActive(false);
        _dialogController?.ShowWithNoText(new CharacterData(DialogSpeakers.Grandma, eExpression.MOUTH_OPEN));
        // Missing video services count as ads being on. The pet offer also needs the shop, because
        // its price and its purchase both go through it.
        var adsOn = !(_videos?.AdsDisabled ?? false);
        _corgiContainer?.SetActive(adsOn && _shop is not null);
        if (_corgiPriceLabel is not null)
            _corgiPriceLabel.text = "End ads for good with a pet: " + (_shop?.GetInAppPrice(PetSku) ?? "-");
    }

    /// <summary>
    /// Closes the dialog box that PreShow opened, however the popup comes to be hidden.
    /// </summary>
    protected override void PreHide() => _dialogController?.Hide(null);

    /// <summary>
    /// Asks again on each tick, because a video may become ready, or the ads may be switched off,
    /// while the popup is open. Ads being off wins over a ready video, and the spinner shows only
    /// when neither applies.
    /// </summary>
    protected override void TickInternal(float deltaTime)
    {
        var adsOff = _videos?.AdsDisabled ?? false;
        var ready = !adsOff && (_videos?.IsVideoAvailable() ?? false);
        _adsDisabledCollectButton?.gameObject.SetActive(adsOff);
        _watchVideoButton?.gameObject.SetActive(ready);
        var waiting = !adsOff && !ready;
        _waitingIconTransform?.gameObject.SetActive(waiting);
        if (waiting && _waitingIconTransform is not null)
        {
            // The remainder keeps the angle above -360: from -350, a step of 0.1 seconds at 180
            // degrees per second gives -368, which becomes -8, the same direction.
            _spinAngle = (_spinAngle - _spinSpeed * deltaTime) % 360f;
            _waitingIconTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spinAngle * System.MathF.PI / 180f);
        }
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _watchVideoButton?.onClick.AddListener(OnWatchVideoButtonClickedEvent);
        _adsDisabledCollectButton?.onClick.AddListener(OnNoAdsClaimButtonClicked);
        _closeButton?.onClick.AddListener(DismissVIPReward);
        _unlockCorgiButton?.onClick.AddListener(OnCorgiUnlockButtonClickedEvent);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _watchVideoButton?.onClick.RemoveListener(OnWatchVideoButtonClickedEvent);
        _adsDisabledCollectButton?.onClick.RemoveListener(OnNoAdsClaimButtonClicked);
        _closeButton?.onClick.RemoveListener(DismissVIPReward);
        _unlockCorgiButton?.onClick.RemoveListener(OnCorgiUnlockButtonClickedEvent);
    }

    public void OnWatchVideoButtonClickedEvent()
    {
        // The game is saved before the video starts, so the state up to here is kept even if the
        // app is ended while it plays.
        _saver?.SaveGameData();
        if (_videos is null)
        {
            // Without video services the click is treated like a failed video, so the popup closes
            // instead of staying open with a button that does nothing.
            OnVideoAdShown(false);
            return;
        }
        _videos.ShowVideo(Placement, OnVideoAdShown);
    }

    /// <summary>A watched video claims; a failed or skipped one closes the popup, and the visitor leaves without reward.</summary>
    public void OnVideoAdShown(bool success)
    {
        if (success)
        {
            ClaimVIPReward();
            return;
        }
        // Cleared before closing, because OnCloseButtonClickedInternal reads it to decide whether
        // the visitor is sent away.
        _hasWatchedVideo = false;
        OnCloseButtonClicked();
    }

    /// <summary>
    /// Checks again that ads are off, since the button's visibility comes from the last tick;
    /// otherwise the reward could be had without a video.
    /// </summary>
    public void OnNoAdsClaimButtonClicked()
    {
        if (_videos is { AdsDisabled: true })
            ClaimVIPReward();
    }

    /// <summary>The reward once per opening: the popup closes and the visitor gives it.</summary>
    public void ClaimVIPReward()
    {
        // A second tap or a repeated success callback ends here, so the reward is given once.
        if (_hasWatchedVideo)
            return;
        // The order matters: with the flag still false, closing would call HideVideoReward and
        // send the visitor away before ClaimReward is reached.
        _hasWatchedVideo = true;
        OnCloseButtonClicked();
        _visitor?.ClaimReward();
    }

    public void DismissVIPReward() => OnCloseButtonClicked();

    /// <summary>
    /// Hands the shop two callbacks: the first reports the no-ads offer as purchased, the second
    /// hides whichever menu is topmost when it runs. Without a shop the click does nothing.
    /// </summary>
    public void OnCorgiUnlockButtonClickedEvent() =>
        _shop?.PurchaseInApp(PetSku, PetContext, () => _shop.OnPurchased(OfferKind.NoAds), () => _uiSystem?.HideTopMostMenu());

    /// <summary>Any close: without a reward in this opening, the visitor is sent away.</summary>
    protected override void OnCloseButtonClickedInternal()
    {
        // After "No, thanks" the flag is false and the visitor is sent away; after a claim it is
        // true, and ClaimVIPReward goes on to give the reward.
        if (!_hasWatchedVideo)
            _visitor?.HideVideoReward();
    }
}
