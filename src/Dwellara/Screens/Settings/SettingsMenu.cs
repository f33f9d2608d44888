/*
 * Builds the settings screen in code, connects its buttons to the injected services and keeps the
 * account button's look in step with the link flow. Create makes the objects and fills the control
 * fields, the two inject methods store the services, and InitializeInternal joins the two, so
 * injection has to come before initialization. Each service is optional, and a control whose
 * service is missing is switched off or does nothing. The menu also hands itself to
 * AccountLinkFlow as its popup provider, so the flow's questions and notices come back through
 * ShowLabel, ShowChoice and HideChoice to the shared UI system.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Characters.Audio;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Services.Support;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Settings;

/// <summary>
/// The settings screen: the music and sound switches, the platform account switch (with the account link), restore
/// purchases, contact support, and the player's id and the game's version.
/// </summary>
public sealed class SettingsMenu : DwellaraMenu, IAccountLinkPopups
{
    public const string ObjectName = "SettingsMenu";
    public const string RestoreTitleKey = "UI_LABEL_POPUP_TITLE";
    public const string RestoreDoneKey = "UI_RESTORE_PURCHASES_SUCCESS_DESC";
    /// <summary>
    /// Seconds between showing the waiting popup and starting to hide it; no request is timed by
    /// it.
    /// </summary>
    public const float RestoreWaitSeconds = 1f;

    public DwellaraToggleButton? _musicCheckbox;
    public DwellaraToggleButton? _soundCheckbox;
    public DwellaraButtonBase? _connectButton;
    public Text? _connectLabel;
    public DwellaraButtonBase? _restoreButton;
    public DwellaraButtonBase? _contactButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _faqButton;
    public Text? _playerIdLabel;
    public Text? _gameVersionLabel;

    /// <summary>
    /// Stays null unless authentication, calls and user were all injected. InitializeInternal then
    /// disables the connect button, and OnConnectClicked returns early.
    /// </summary>
    private AccountLinkFlow? _link;
    private IHelpSystem? _help;
    private UserModel? _user;
    private GameSettings? _gameSettings;
    private IMusicService? _musicService;
    private IGameSoundService? _soundService;
    /// <summary>
    /// Null until InitializeInternal runs, and after it too if either switch field is empty.
    /// </summary>
    private AudioSettingsContent? _audio;

    public AccountLinkFlow? Link => _link;

    public AudioSettingsContent? Audio => _audio;

    [Inject]
    public void InjectAudio(IMusicService? musicService = null, IGameSoundService? soundService = null)
    {
        _musicService = musicService;
        _soundService = soundService;
    }

    [Inject]
    public void InjectSettings(IAuthenticationSystem? authentication = null, CallFactory? calls = null, UserModel? user = null,
        RestartManager? restartManager = null, IHelpSystem? help = null, GameSettings? gameSettings = null, IPreferences? preferences = null,
        ILog? log = null)
    {
        // These three are kept even when the account link cannot be built, because the contact
        // button, the id label and the version label use them on their own. The restart manager is
        // only looked at when the flow asks for a restart, and without one that request does
        // nothing.
        _help = help;
        _user = user;
        _gameSettings = gameSettings;
        if (authentication is not null && calls is not null && user is not null)
            _link = new AccountLinkFlow(authentication, calls, user, this, () => restartManager?.Restart(), preferences, log);
    }

    public static SettingsMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<SettingsMenu>(uiRoot, ObjectName);
        var root = (RectTransform)menu.transform;
        var body = UiFactory.Anchored(root, ObjectName + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1500f));
        UiFactory.Panel(body, UiTheme.Paper);
        // The body starts fully transparent, and nothing in this class raises the alpha again; the
        // group is handed over through _content for that.
        menu._content = body.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;
        Label(body, ObjectName + ".Title", 640f, UiTheme.TitleSize, UiTheme.Ink).text = "Settings";
        menu._musicCheckbox = SwitchRow(body, ObjectName + ".Music", 500f, "Music");
        menu._soundCheckbox = SwitchRow(body, ObjectName + ".Sound", 370f, "Sound");
        Label(body, ObjectName + ".AccountText", 240f, UiTheme.BodySize, UiTheme.InkSoft).text = "Save your progress with your account";
        // The button gets an empty caption and a separate stretched label, so that ShowSwitch can
        // rewrite the text through _connectLabel. The other buttons keep the caption they are
        // built with.
        menu._connectButton = Button(body, ObjectName + ".Connect", 110f, "", UiTheme.InkSoft);
        menu._connectLabel = UiFactory.Label(UiFactory.Stretch((RectTransform)menu._connectButton.transform, ObjectName + ".ConnectLabel"), "",
            UiTheme.HeadingSize, UiTheme.OnAccent);
        menu._restoreButton = Button(body, ObjectName + ".Restore", -50f, "Restore purchases", UiTheme.Secondary);
        menu._contactButton = Button(body, ObjectName + ".Contact", -210f, "Help and contact", UiTheme.Secondary);
        menu._closeButton = Button(body, ObjectName + ".Close", -400f, "Close", UiTheme.Accent);
        menu._faqButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(body, ObjectName + ".Faq", new Vector2(1f, 1f), new Vector2(-110f, -100f),
            new Vector2(140f, UiTheme.ButtonHeight)), "?", UiTheme.Secondary, UiTheme.OnAccent, UiTheme.TitleSize);
        menu._playerIdLabel = Label(body, ObjectName + ".PlayerId", -590f, UiTheme.CaptionSize, UiTheme.InkSoft);
        menu._gameVersionLabel = Label(body, ObjectName + ".Version", -650f, UiTheme.CaptionSize, UiTheme.InkSoft);
        return menu;
    }

    // A caption on the left and its switch on the right.
    private static DwellaraToggleButton SwitchRow(RectTransform body, string name, float y, string caption)
    {
        // Caption and switch share the row's y but have their own x. With centred pivots the
        // caption covers -400 to 120 and the 200 wide switch covers 170 to 370, which leaves a gap
        // of 50 and stays inside the 960 wide body. Widening either one means moving the other.
        UiFactory.Label(UiFactory.Anchored(body, name + "Caption", new Vector2(0.5f, 0.5f), new Vector2(-140f, y), new Vector2(520f, 80f)), caption,
            UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft);
        return AudioSettingsContent.CreateSwitch(body, name + "Switch", new Vector2(270f, y));
    }

    private static Text Label(RectTransform body, string name, float y, int size, Color color) =>
        UiFactory.Label(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 80f)), "", size, color);

    /// <summary>
    /// One centred column: callers choose only y, and the width is fixed at 600.
    /// </summary>
    private static DwellaraButtonBase Button(RectTransform body, string name, float y, string caption, Color color) =>
        UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(600f, UiTheme.ButtonHeight)),
            caption, color, UiTheme.OnAccent, UiTheme.HeadingSize);

    /// <summary>
    /// Runs on the services stored by the inject methods; one injected later would not reach the
    /// switches or the enabled state of the buttons.
    /// </summary>
    protected override void InitializeInternal()
    {
        if (_musicCheckbox is not null && _soundCheckbox is not null)
        {
            _audio = new AudioSettingsContent(_musicCheckbox, _soundCheckbox, _musicService, _soundService);
            _audio.InitCheckboxes();
        }
        // Subscribed before RefreshSocialStatus, so that a change raised during the refresh
        // already reaches ShowSwitch.
        if (_link is not null)
            _link.SwitchChanged += ShowSwitch;
        _link?.RefreshSocialStatus();
        if (_connectButton is not null)
            _connectButton.interactable = _link is not null;
        if (_contactButton is not null)
            _contactButton.interactable = _help is not null;
        // Paints the button once even if the refresh raised no event. Without a link it reads
        // "Sign in" and, as set above, cannot be pressed.
        ShowSwitch(_link?.SwitchOn ?? false);
    }

    protected override void PreShow()
    {
        // Read at each showing rather than at initialization, so an id that arrives later appears
        // the next time the screen opens. An empty id leaves the label blank instead of showing a
        // bare "ID".
        if (_playerIdLabel is not null)
            _playerIdLabel.text = string.IsNullOrEmpty(_user?.id_user) ? "" : "ID " + _user!.id_user;
        // The invariant culture keeps the decimal point the same in every locale: 1.5 becomes
        // "v1.5", never "v1,5". Without game settings the label shows "v0".
        if (_gameVersionLabel is not null)
            _gameVersionLabel.text = "v" + (_gameSettings?.APP_VERSION ?? 0f).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each listener added here needs its match in UnSubscribeToEventsInternal, with the same
    /// method; otherwise a second subscription would run the handler twice per click.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _connectButton?.onClick.AddListener(OnConnectClicked);
        _restoreButton?.onClick.AddListener(OnRestorePurchasesButtonClick);
        _contactButton?.onClick.AddListener(OnContactClicked);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _faqButton?.onClick.AddListener(OnFaqClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _connectButton?.onClick.RemoveListener(OnConnectClicked);
        _restoreButton?.onClick.RemoveListener(OnRestorePurchasesButtonClick);
        _contactButton?.onClick.RemoveListener(OnContactClicked);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _faqButton?.onClick.RemoveListener(OnFaqClicked);
    }

    private void OnConnectClicked()
    {
        if (_link is null)
            return;
        // The wanted state comes from the flow, not from the label, which is only a picture of it.
        // With SwitchOn false, a click shows "Signed in" at once and then asks the flow to turn
        // on; if the flow raises SwitchChanged later, ShowSwitch repaints with the value it
        // reports.
        var on = !_link.SwitchOn;
        ShowSwitch(on);
        _link.OnSocialCheckboxClick(on);
    }

    /// <summary>
    /// Changes only the look. It never calls the flow, so it can serve as the SwitchChanged handler
    /// without causing another change.
    /// </summary>
    private void ShowSwitch(bool on)
    {
        if (_connectLabel is not null)
            _connectLabel.text = on ? "Signed in" : "Sign in";
        _connectButton?.SetEnabledColor(on ? UiTheme.Positive : UiTheme.InkSoft);
    }

    private void OnContactClicked() => _help?.ShowFAQS();

    /// <summary>The frame's help popup with its support mail, over this screen.</summary>
    private void OnFaqClicked() => _uiSystem?.ShowFAQPopup();

    /// <summary>Purchases come back with the server's save; this only confirms, after the waiting popup.</summary>
    public void OnRestorePurchasesButtonClick()
    {
        // The local copy keeps the delayed callbacks on the UI system that showed the waiting
        // popup, whatever the field holds by then.
        var ui = _uiSystem;
        if (ui is null)
            return;
        ui.ShowServerResponsePopup(null);
        // The steps are chained: wait one second, hide the waiting popup, and open the
        // confirmation only from the hide's own callback, so that the two do not overlap.
        Tweens.Sequence().AppendInterval(RestoreWaitSeconds).AppendCallback(() =>
            ui.HideServerResponsePopup(1f, () => ui.ShowLabelPopup(RestoreTitleKey, RestoreDoneKey, null)));
    }

    /// <summary>
    /// Part of the popup provider given to AccountLinkFlow. Without a UI system nothing is shown
    /// and onClose is not called from here.
    /// </summary>
    public void ShowLabel(string titleKey, string descriptionKey, Action? onClose) => _uiSystem?.ShowLabelPopup(titleKey, descriptionKey, onClose);

    /// <summary>
    /// As with ShowLabel, a missing UI system means that neither onAccept nor onCancel is called.
    /// </summary>
    public void ShowChoice(string titleKey, string descriptionKey, Action onAccept, Action onCancel) =>
        _uiSystem?.ShowBinaryChoicePopup(titleKey, descriptionKey, onAccept, onCancel);

    public void HideChoice() => _uiSystem?.HideBinaryChoicePopup(null);
}
