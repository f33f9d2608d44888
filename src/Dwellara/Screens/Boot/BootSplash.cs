using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Shared.Protocol;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Boot;

/// <summary>
/// The first thing on screen: a loading screen with the game's name, a progress bar, the player's id and the version.
/// It lives above every scene until the kernel hides it after the game scene has entered. A failed login raises the
/// login-error popup over it (or the new-version popup when the server asks for a newer client).
/// </summary>
public sealed class SplashScreen : Behaviour, ILoadingScreen
{
    public const string ObjectName = "Splash";
    public const string BarName = "Splash.Bar";
    public const string BarFillName = "Splash.BarFill";
    public const string UserIdName = "Splash.UserId";
    public const string VersionName = "Splash.Version";
    public const int SortOrder = 1500;
    public const float HideSeconds = 0.2f;
    public const float BarWidth = 760f;
    public static readonly Color Backdrop = new(0.36f, 0.33f, 0.55f, 1f);
    public static readonly Color BarBack = new(0.25f, 0.23f, 0.4f, 1f);

    public CanvasGroup? _group;
    public RectTransform? _barFill;
    public Text? _userIdLabel;
    public Text? _versionLabel;
    public LoginErrorPopup? _errorPopup;
    public NewVersionPopup? _newVersionPopup;

    private float _progress;
    private bool _progressSet;
    private Func<float>? _sceneProgress;
    private Func<string?>? _userId;
    private UserModel? _user;
    private Tween? _hide;

    public bool IsVisible { get; private set; }

    /// <summary>Told when a show has ended (the kernel waits for it before it changes scene).</summary>
    public Action? Shown { get; set; }

    public float Progress
    {
        get => _progress;
        set
        {
            _progressSet = true;
            SetBar(value);
        }
    }

    /// <summary>Builds the splash on a canvas of its own that outlives scene changes, shown at once.</summary>
    public static SplashScreen Create()
    {
        var canvas = UiFactory.RootCanvas(ObjectName, waitForMainCamera: false);
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortOrder;
        EngineObject.KeepAlive(canvas.gameObject);
        var splash = canvas.gameObject.AddComponent<SplashScreen>();
        splash._group = canvas.gameObject.AddComponent<CanvasGroup>();
        var root = (RectTransform)canvas.transform;
        UiFactory.Fill(UiFactory.Stretch(root, ObjectName + ".Backdrop"), Backdrop);
        UiFactory.Label(UiFactory.Anchored(root, ObjectName + ".Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(900f, 160f)),
            "Dwellara", 120, UiTheme.OnAccent);
        var bar = UiFactory.Anchored(root, BarName, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(BarWidth, 48f));
        UiFactory.Panel(bar, BarBack);
        splash._barFill = UiFactory.Rect(bar, BarFillName, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        splash._barFill.pivot = new Vector2(0f, 0.5f);
        UiFactory.Fill(splash._barFill, UiTheme.Warning);
        splash._userIdLabel = UiFactory.Label(UiFactory.Anchored(root, UserIdName, new Vector2(0f, 0f), new Vector2(300f, 60f), new Vector2(560f, 60f)),
            "", UiTheme.CaptionSize, UiTheme.OnAccent, TextAnchor.MiddleLeft);
        splash._versionLabel = UiFactory.Label(UiFactory.Anchored(root, VersionName, new Vector2(1f, 0f), new Vector2(-200f, 60f), new Vector2(360f, 60f)),
            "", UiTheme.CaptionSize, UiTheme.OnAccent, TextAnchor.MiddleRight);
        splash._errorPopup = LoginErrorPopup.Create(root);
        splash._newVersionPopup = NewVersionPopup.Create(root);
        splash.SetBar(0f);
        splash.IsVisible = true;
        return splash;
    }

    /// <summary>
    /// The project's services the splash uses: the signed-in player (whose id it shows), the texts of the login-error
    /// popup, the application the new-version popup opens the store with, and the bus that carries login errors.
    /// </summary>
    [Inject]
    public void InjectSplash(UserModel? user = null, ILocalization? localization = null, IApplication? application = null,
        IMessageBusGlobalSubscriber? bus = null)
    {
        _user = user;
        if (_errorPopup is not null)
            _errorPopup.Localization = localization;
        if (_newVersionPopup is not null)
            _newVersionPopup.Application = application;
        bus?.SubscribeToGlobalBus<LoginErrorEvent>(e => OnLoginError(((LoginErrorEvent)e).errorCode));
    }

    /// <summary>
    /// The id (the injected player's when none is given) and version shown, and where the bar reads the game scene's
    /// load from until the kernel sets it.
    /// </summary>
    public void Initialize(Func<string?>? userId, string version, Func<float>? sceneProgress)
    {
        if (_versionLabel is not null)
            _versionLabel.text = "v" + version;
        _userId = userId ?? (() => _user?.id_user);
        _sceneProgress = sceneProgress;
        Refresh();
    }

    protected override void Update() => Refresh();

    // The id appears once the sign-in has given one; the bar follows the game scene's load until the kernel drives it.
    private void Refresh()
    {
        if (_userIdLabel is not null && _userId?.Invoke() is { Length: > 0 } id && _userIdLabel.text.Length == 0)
            _userIdLabel.text = "ID " + id;
        if (!_progressSet && _sceneProgress is not null)
            SetBar(_sceneProgress());
    }

    private void SetBar(float value)
    {
        _progress = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (_barFill is not null)
            _barFill.sizeDelta = new Vector2(BarWidth * _progress, 0f);
    }

    /// <summary>The splash is up from the start: a show only makes it visible again, keeping the bar.</summary>
    public void Show(bool wasTransitioning)
    {
        _hide?.Kill();
        _hide = null;
        gameObject.SetActive(true);
        if (_group is not null)
            _group.alpha = 1f;
        IsVisible = true;
        Shown?.Invoke();
    }

    public void Hide(bool wasTransitioning)
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        if (_group is null)
        {
            gameObject.SetActive(false);
            return;
        }
        _hide = _group.DOFade(0f, HideSeconds).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>A failed login: the update code asks for the new version, <see cref="ErrorCodes.None"/> shows nothing, any other its popup.</summary>
    public void OnLoginError(int errorCode)
    {
        if (errorCode == ErrorCodes.ClientVersionRequireUpdate)
        {
            _newVersionPopup?.Show();
            return;
        }
        if (errorCode == ErrorCodes.None)
            return;
        _errorPopup?.SetData(errorCode);
        _errorPopup?.Show();
    }
}

/// <summary>Why the sign-in failed, with its code. It has no way out: the game cannot go on without the server.</summary>
public sealed class LoginErrorPopup : Behaviour
{
    public const string ObjectName = "LoginErrorPopup";
    public const string Sheet = "UI";
    public const string ProxyKey = "UI_PROXY_ERROR";
    public const string MessageKey = "UI_LOGIN_ERROR_MESSAGE";
    public const string FormatKey = "UI_LOGIN_ERROR_FORMAT";

    public Text? _errorCodeLabel;
    public Text? _errorMessageLabel;
    public ILocalization? Localization { get; set; }

    public bool IsShown => gameObject.activeSelf;

    public static LoginErrorPopup Create(RectTransform parent)
    {
        var (root, body) = BootPopup.Build(parent, ObjectName);
        var popup = root.gameObject.AddComponent<LoginErrorPopup>();
        popup._errorMessageLabel = UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Message", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f),
            new Vector2(BootPopup.BodySize.X - 2 * UiTheme.Spacing, 360f)), "", UiTheme.BodySize, UiTheme.Ink);
        popup._errorCodeLabel = UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Code", new Vector2(0.5f, 0f), new Vector2(0f, 120f),
            new Vector2(BootPopup.BodySize.X - 2 * UiTheme.Spacing, 80f)), "", UiTheme.CaptionSize, UiTheme.InkSoft);
        root.gameObject.SetActive(false);
        return popup;
    }

    public void SetData(int errorCode)
    {
        var message = Text(errorCode == ErrorCodes.ProxyError ? ProxyKey : MessageKey);
        if (_errorMessageLabel is not null)
            _errorMessageLabel.text = message;
        if (_errorCodeLabel is not null)
            _errorCodeLabel.text = BootPopup.Format(Text(FormatKey), errorCode.ToString(CultureInfo.InvariantCulture));
    }

    public void Show() => gameObject.SetActive(true);

    private string Text(string key)
    {
        var text = Localization?.Get(key, Sheet) ?? "";
        return text.Length > 0 ? text : key;
    }
}

/// <summary>A newer version is needed; its one button opens the game's store page.</summary>
public sealed class NewVersionPopup : Behaviour
{
    public const string ObjectName = "NewVersionPopup";

    public DwellaraButtonBase? _downloadButton;
    public IApplication? Application { get; set; }
    public string StoreUrl { get; set; } = "";

    public bool IsShown => gameObject.activeSelf;

    public static NewVersionPopup Create(RectTransform parent)
    {
        var (root, body) = BootPopup.Build(parent, ObjectName);
        var popup = root.gameObject.AddComponent<NewVersionPopup>();
        UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Message", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f),
            new Vector2(BootPopup.BodySize.X - 2 * UiTheme.Spacing, 300f)), "A new version of the game is out. Update it to keep playing.",
            UiTheme.BodySize, UiTheme.Ink);
        var rect = UiFactory.Anchored(body, ObjectName + ".Download", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, UiTheme.ButtonHeight));
        popup._downloadButton = UiFactory.Button<DwellaraButtonBase>(rect, "Update", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        popup._downloadButton.onClick.AddListener(popup.OnDownloadClicked);
        root.gameObject.SetActive(false);
        return popup;
    }

    public void Show() => gameObject.SetActive(true);

    public void OnDownloadClicked()
    {
        if (StoreUrl.Length > 0)
            Application?.OpenURL(StoreUrl);
    }
}

internal static class BootPopup
{
    public static readonly Vector2 BodySize = new(900f, 700f);

    public static (RectTransform Root, RectTransform Body) Build(RectTransform parent, string name)
    {
        var root = UiFactory.Stretch(parent, name);
        UiFactory.Fill(UiFactory.Stretch(root, name + ".Shade"), UiTheme.Shade);
        var body = UiFactory.Anchored(root, name + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, BodySize);
        UiFactory.Panel(body, UiTheme.Paper);
        return (root, body);
    }

    // A text whose placeholder does not fit shows with the value after it, rather than stopping the boot.
    public static string Format(string text, string value)
    {
        if (!text.Contains("{0}", StringComparison.Ordinal))
            return text + " " + value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text + " " + value;
        }
    }
}
