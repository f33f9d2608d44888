/*
 * Shows the money earned while the player was away, offers one multiplier on it and pays it out
 * once. ShowWelcomeBackMenu takes the figures, wraps them in a new WelcomeBackIncome, keeps the
 * completion callback and puts the screen on the UI stack. The offer buttons go through
 * IWelcomeBackOffers, and a success multiplies that income and calls Refresh, which derives the
 * visible parts from the current state. Closing pays through the animated effects, while PostHide
 * pays directly if nothing collected before and then runs the callback. WelcomeBackIncome's
 * collected flag keeps these two routes from paying twice.
 */
using System.Globalization;
using System.Numerics;
using System;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Tasks;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.WelcomeBack;

/// <summary>
/// Back after a while away: the time away against the offline cap, the money earned, and one multiplier (×2 for a
/// video or free with ads off, ×3 for gems). Closing it in any way flies the money to the counter, once.
/// </summary>
public sealed class WelcomeBackMenu : DwellaraMenu, IWelcomeBackScreen
{
    public const string ObjectName = "WelcomeBackMenu";
    public const string VideoPlacement = "WELCOME_MENU";
    public const string GemsContext = "WelcomeBack";
    public const string GemsElement = "Multiplier_X3";
    public const string IncomeButtonKey = "UI_WELCOME_INCOME_BUTTON";
    public const string MultipliedKey = "UI_WELCOME_MULTIPLIED_LABEL";
    public const string RobotIncomeKey = "UI_WELCOME_ROBOT_INCOME";
    public const string MaxTimeKey = "UI_WELCOME_MAX_TIME";
    public const string RobotDescriptionKey = "UI_WELCOME_ROBOT_DESC";
    public const string HireKey = "UI_WELCOME_ROBOT_HIRE";
    /// <summary>Degrees a second the waiting mark turns while no video is ready.</summary>
    public const float SpinSpeed = 180f;
    public static readonly Vector2 BodySize = new(960f, 1300f);
    /// <summary>Kept free at the top for the header.</summary>
    public const float HeaderRoom = DwellaraHeader.BarHeight + UiTheme.Spacing;
    /// <summary>
    /// Tint of the robot figure and the cap text once the robot is hired; the next colour is used
    /// until then.
    /// </summary>
    public static readonly Color RobotTabColor = UiTheme.Positive;
    public static readonly Color NoRobotTabColor = UiTheme.InkSoft;
    public const string Sheet = "UI";

    public Text? _timeLapsedLabel;
    public Text? _maxTimeLabel;
    public Text? _moneyLabel;
    public Text? _incomeWithRobotLabel;
    public Text? _multipliedLabel;
    public DwellaraButtonBase? _videoButton;
    public DwellaraButtonBase? _noAdsButton;
    public DwellaraButtonBase? _gemsButton;
    public DwellaraButtonBase? _continueButton;
    public Text? _videoButtonLabel;
    public Text? _noAdsButtonLabel;
    public Text? _gemsButtonLabel;
    public ButtonPriceReactive? _gemsPrice;
    public RectTransform? _holder;
    public RectTransform? _waitingIconTransform;
    /// <summary>
    /// Degrees a second, taken as a positive number; TickInternal subtracts it to turn clockwise.
    /// </summary>
    public float _spinSpeed = SpinSpeed;
    public Text? _robotDescription;
    public Image? _robotIcon;
    public DwellaraButtonBase? _hireButton;
    public GameObject? _hiredTick;

    private IWelcomeBackOffers? _offers;
    private ICurrencyController? _currency;
    private GameplaySystem? _gameplaySystem;
    private ILocalization? _localization;
    /// <summary>
    /// Not null at any time: InjectWelcome falls back to the same default, so the formatting code
    /// needs no check.
    /// </summary>
    private ICultureProvider _cultures = CultureProvider.EnUs;
    /// <summary>
    /// Null until Initialize has received the figures; Refresh, the multipliers and the payout do
    /// nothing before that.
    /// </summary>
    private WelcomeBackIncome? _income;
    private int _timeElapsed;
    /// <summary>
    /// Set for each show and cleared in PostHide, where a non-null value also marks a show whose
    /// income may still need paying.
    /// </summary>
    private Action? _onComplete;
    /// <summary>
    /// Kept in degrees and carried between ticks, so the mark goes on from where it stopped.
    /// </summary>
    private float _spinAngle;

    /// <summary>
    /// Only stores the services. Initialize hands the currency to the gem price, so injection has
    /// to come before ShowWelcomeBackMenu for the price to be set up.
    /// </summary>
    [Inject]
    public void InjectWelcome(IWelcomeBackOffers? offers = null, GameplaySystem? gameplaySystem = null, ILocalization? localization = null,
        ICultureProvider? cultures = null, ICurrencyController? currency = null)
    {
        _currency = currency;
        _offers = offers;
        _gameplaySystem = gameplaySystem;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
    }

    public WelcomeBackIncome? Income => _income;

    public static WelcomeBackMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<WelcomeBackMenu>(uiRoot, ObjectName);
        var root = (RectTransform)menu.transform;
        var body = UiFactory.Anchored(root, ObjectName + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, BodySize);
        // The body rises inside a holder that a short window shrinks.
        menu._holder = ScreenFit.Hold(root, body, ObjectName + ".Place", Vector2.Zero, BodySize);
        UiFactory.Panel(body, UiTheme.Paper);
        menu._content = body.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;
        Line(body, ObjectName + ".Title", 570f, UiTheme.TitleSize, UiTheme.Ink).text = "Welcome back!";
        menu._timeLapsedLabel = Line(body, ObjectName + ".TimeAway", 470f, UiTheme.HeadingSize, UiTheme.Ink);
        menu._maxTimeLabel = Line(body, ObjectName + ".MaxTime", 395f, UiTheme.CaptionSize, UiTheme.InkSoft);
        menu._moneyLabel = Line(body, ObjectName + ".Money", 290f, UiTheme.TitleSize, UiTheme.Accent);
        menu._incomeWithRobotLabel = Line(body, ObjectName + ".RobotIncome", 200f, UiTheme.CaptionSize, UiTheme.InkSoft);
        menu.BuildRobotOffer(body);
        // Shares the row at -230 with the offer buttons and the waiting mark; Refresh shows either
        // this label or the offers, so they do not overlap.
        menu._multipliedLabel = Line(body, ObjectName + ".Multiplied", -230f, UiTheme.HeadingSize, UiTheme.Positive);
        (menu._videoButton, menu._videoButtonLabel) = Button(body, ObjectName + ".Video", -230f, -200f, UiTheme.Secondary);
        (menu._noAdsButton, menu._noAdsButtonLabel) = Button(body, ObjectName + ".NoAds", -230f, -200f, UiTheme.Secondary);
        // Stands where the video and no-ads buttons are, at x -200; Refresh activates at most one
        // of the three.
        menu._waitingIconTransform = UiFactory.Anchored(body, ObjectName + ".Waiting", new Vector2(0.5f, 0.5f), new Vector2(-200f, -230f), new Vector2(90f, 90f));
        UiFactory.Icon(menu._waitingIconTransform, UiFactory.SpinnerIcon, UiTheme.InkSoft);
        menu.BuildGemsOffer(body);
        var (continueButton, continueLabel) = Button(body, ObjectName + ".Continue", -480f, 0f, UiTheme.Positive);
        menu._continueButton = continueButton;
        continueLabel.text = "Collect";
        return menu;
    }

    // The robot offer: a drawn robot, what it does, and the hire button (or the mark once it is hired).
    private void BuildRobotOffer(RectTransform body)
    {
        // The children are anchored to this panel and not to the body, so moving the panel moves
        // the whole offer.
        var panel = UiFactory.Anchored(body, ObjectName + ".Robot", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 220f));
        UiFactory.Panel(panel, UiTheme.PaperShade);
        var figure = UiFactory.Anchored(panel, ObjectName + ".RobotIcon", new Vector2(0f, 0.5f), new Vector2(100f, -10f), new Vector2(110f, 96f));
        _robotIcon = UiFactory.Panel(figure, NoRobotTabColor);
        UiFactory.Fill(UiFactory.Anchored(figure, ObjectName + ".RobotEyeL", new Vector2(0.5f, 0.5f), new Vector2(-24f, 10f), new Vector2(20f, 20f)), UiTheme.Paper);
        UiFactory.Fill(UiFactory.Anchored(figure, ObjectName + ".RobotEyeR", new Vector2(0.5f, 0.5f), new Vector2(24f, 10f), new Vector2(20f, 20f)), UiTheme.Paper);
        UiFactory.Fill(UiFactory.Anchored(figure, ObjectName + ".RobotMouth", new Vector2(0.5f, 0.5f), new Vector2(0f, -24f), new Vector2(52f, 10f)), UiTheme.Paper);
        UiFactory.Fill(UiFactory.Anchored(figure, ObjectName + ".RobotAntenna", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(8f, 28f)), UiTheme.Ink);
        _robotDescription = UiFactory.Label(
            UiFactory.Anchored(panel, ObjectName + ".RobotDescription", new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), new Vector2(420f, 200f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        var hire = UiFactory.Anchored(panel, ObjectName + ".Hire", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(240f, UiTheme.ButtonHeight));
        _hireButton = UiFactory.Button<DwellaraButtonBase>(hire, "Hire", UiTheme.Warning, UiTheme.OnAccent, UiTheme.CaptionSize);
        // Takes the same place as the hire button; RefreshRobot shows the tick only when hired and
        // the button only when not.
        var tick = UiFactory.Anchored(panel, ObjectName + ".Hired", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(96f, 96f));
        UiFactory.Icon(tick, UiFactory.CheckIcon, UiTheme.Positive);
        _hiredTick = tick.gameObject;
    }

    // ×3 for gems: the caption, the gem mark and the price; it can be pressed only while the gems are there.
    private void BuildGemsOffer(RectTransform body)
    {
        var rect = UiFactory.Anchored(body, ObjectName + ".Gems", new Vector2(0.5f, 0.5f), new Vector2(200f, -230f), new Vector2(360f, UiTheme.ButtonHeight));
        _gemsButton = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Accent, UiTheme.OnAccent, UiTheme.CaptionSize);
        // The caption keeps to 230 of the button's 360 width, leaving the right side to the gem
        // mark and the price.
        _gemsButtonLabel = UiFactory.Label(UiFactory.Rect(rect, ObjectName + ".GemsLabel", Vector2.Zero, new Vector2(0f, 1f), new Vector2(115f, 0f),
            new Vector2(230f, 0f)), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(rect, ObjectName + ".GemsMark", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(48f, 48f)),
            UiFactory.GemIcon, UiTheme.OnAccent);
        // Only wired to its button and label here; the currency and the amount are set in
        // Initialize, once the services are there.
        _gemsPrice = rect.gameObject.AddComponent<ButtonPriceReactive>();
        _gemsPrice.button = _gemsButton;
        _gemsPrice._textPrice = UiFactory.Label(UiFactory.Anchored(rect, ObjectName + ".GemsPrice", new Vector2(1f, 0.5f), new Vector2(-42f, 0f),
            new Vector2(70f, 60f)), "", UiTheme.CaptionSize, UiTheme.OnAccent);
    }

    /// <summary>
    /// The height y counts from the middle of the body, positive upwards; the body is 1300 high, so
    /// its edges lie at 650 and -650.
    /// </summary>
    private static Text Line(RectTransform body, string name, float y, int size, Color color) =>
        UiFactory.Label(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 90f)), "", size, color);

    /// <summary>
    /// Takes y before x, the reverse of the vector built from them, so swapped arguments compile
    /// and misplace the button. The label is returned apart because Refresh rewrites the offer
    /// captions.
    /// </summary>
    private static (DwellaraButtonBase, Text) Button(RectTransform body, string name, float y, float x, Color color)
    {
        var rect = UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(360f, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", color, UiTheme.OnAccent, UiTheme.CaptionSize);
        var label = UiFactory.Label(UiFactory.Stretch(rect, name + "Label"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        return (button, label);
    }

    /// <summary>Shows the screen over the stack; <paramref name="onComplete"/> runs once its hide has finished.</summary>
    public void ShowWelcomeBackMenu(long timeLapsed, double moneyEarned, double withRobotMoneyEarned, Action onComplete)
    {
        // Checked before anything changes, so a bad call leaves the previous income and callback
        // as they were.
        ArgumentNullException.ThrowIfNull(onComplete);
        // The call without arguments is the inherited set-up; the overload with the figures
        // follows it.
        Initialize();
        // Limits the time before narrowing it: a negative value becomes 0, and 3000000000 becomes
        // 2147483647, where a bare cast would wrap to a negative number.
        Initialize((int)Math.Clamp(timeLapsed, 0, int.MaxValue), moneyEarned, withRobotMoneyEarned);
        // Stored after Initialize, which throws on negative or NaN earnings, so a rejected call
        // leaves no callback behind.
        _onComplete = onComplete;
        var ui = _uiSystem ?? throw new InvalidOperationException("The welcome-back screen needs the game's UI system.");
        // The previous menu is left showing beneath this one.
        ui.ShowMenu(this, hidePrevious: false);
    }

    public void Initialize(int timeElapsed, double moneyEarned, double withRobotMoneyEarned)
    {
        _timeElapsed = timeElapsed;
        // A new object for each return resets the multiplier and collected flags, so every return
        // can be multiplied once and paid once. Its constructor throws on negative or NaN
        // earnings.
        _income = new WelcomeBackIncome(moneyEarned, withRobotMoneyEarned);
        if (_gemsPrice is not null && _currency is not null)
        {
            _gemsPrice.InjectDependencies(_currency, _cultures, _localization);
            _gemsPrice.SetCurrency(ButtonPriceReactive.Currency.Premium);
            // The same constant is charged in GemMultiplierClick, which keeps the price shown and
            // the price paid equal.
            _gemsPrice.SetRequiredPrice(DwellaraConfigurationModel.incomex3multiplyCost);
            _gemsPrice.ShowAsNormal();
        }
        Refresh();
    }

    /// <summary>The robot hire slides the robot's offer over this screen; it comes back, refreshed, when that closes.</summary>
    public void HireButtonClick()
    {
        // Without a robot menu the click does nothing. Hiding this screen here is no way out: it
        // stays on the stack, and PostHide therefore holds back the payout and the callback.
        if (_uiSystem is { HasRobotMenu: true } ui)
            ui.ShowRobotMenu(hidePrevious: true);
    }

    protected override void PreShow()
    {
        // The size is fitted before each show, so a window changed since the last one is taken
        // into account.
        Fit();
        Refresh();
    }

    // Under the header, shrunk only when the window is too short or narrow for the whole body.
    private void Fit()
    {
        if (_holder is null)
            return;
        var area = ((RectTransform)transform).rect;
        // An area not yet laid out has no size, and fitting to it would give a zero or negative
        // scale; the holder keeps its previous fit.
        if (area.width <= 0f || area.height <= 0f)
            return;
        // The tightest of full size, width and height under the header wins. If HeaderRoom were
        // 200, an area of 1080 by 1240 would give min(1, 1.125, 0.8), so 0.8.
        var scale = MathF.Min(1f, MathF.Min(area.width / BodySize.X, (area.height - HeaderRoom) / BodySize.Y));
        _holder.localScale = new Vector3(scale, scale, 1f);
        // Centred when there is room, otherwise lowered until the top edge meets the header. In
        // the same example, 620 - 200 - 520 gives -100; a 1920 high area would give 110, which is
        // cut to 0.
        var y = MathF.Min(0f, area.height / 2f - HeaderRoom - BodySize.Y * scale / 2f);
        _holder.anchoredPosition = new Vector2(0f, y);
    }

    protected override void SubscribeToEventsInternal()
    {
        // Each listener added here is removed in UnSubscribeToEventsInternal; a new button needs a
        // line in both, or its clicks pile up with repeated subscriptions.
        _continueButton?.onClick.AddListener(OnCloseButtonClicked);
        _videoButton?.onClick.AddListener(VideoMultiplierClick);
        _noAdsButton?.onClick.AddListener(NoAdsButtonClick);
        _gemsButton?.onClick.AddListener(GemMultiplierClick);
        _hireButton?.onClick.AddListener(HireButtonClick);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _continueButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _videoButton?.onClick.RemoveListener(VideoMultiplierClick);
        _noAdsButton?.onClick.RemoveListener(NoAdsButtonClick);
        _gemsButton?.onClick.RemoveListener(GemMultiplierClick);
        _hireButton?.onClick.RemoveListener(HireButtonClick);
    }

    /// <summary>
    /// Multiplies nothing by itself; the income changes only when OnVideoAdShown receives a
    /// success.
    /// </summary>
    public void VideoMultiplierClick() => _offers?.ShowVideo(VideoPlacement, OnVideoAdShown);

    public void OnVideoAdShown(bool success)
    {
        // A video not shown leaves the offers as they are. The income also refuses if a multiplier
        // was applied or the money collected while the video ran, and then no refresh is needed.
        if (success && _income?.ApplyVideoMultiplier() == true)
            Refresh();
    }

    public void NoAdsButtonClick()
    {
        // Asks for the ads state again at the click instead of relying on the button having been
        // hidden, since this doubling costs nothing.
        if (_offers is { AdsDisabled: true } && _income?.ApplyVideoMultiplier() == true)
            Refresh();
    }

    /// <summary>
    /// The gems are spent first and the income is tripled only in the success callback; a failure
    /// changes nothing, so the offer stays up for another try.
    /// </summary>
    public void GemMultiplierClick() =>
        _offers?.SpendGems(DwellaraConfigurationModel.incomex3multiplyCost, GemsContext, new[] { GemsElement }, () =>
        {
            if (_income?.ApplyGemMultiplier() == true)
                Refresh();
        }, () => { });

    protected override void TickInternal(float deltaTime)
    {
        // Pauses while another menu is on top. Without a UI system there is no stack to ask, so
        // the screen keeps updating.
        if (_uiSystem is not null && !ReferenceEquals(_uiSystem.TopMostMenu, this))
            return;
        // Polls on every tick, because a video can become ready, or the robot be hired, with no
        // event reaching this screen.
        Refresh();
        // Turns only while visible. The remainder keeps the angle between -360 and 0 at a positive
        // speed: at 180 degrees a second, half a second turns the mark from 0 to -90.
        if (_waitingIconTransform is { } spinner && spinner.gameObject.activeSelf)
        {
            // Clockwise.
            _spinAngle = (_spinAngle - _spinSpeed * deltaTime) % 360f;
            // The rotation takes radians, so -90 degrees becomes minus half of pi.
            spinner.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spinAngle * MathF.PI / 180f);
        }
    }

    /// <summary>The waiting mark's turn so far, in degrees (clockwise is negative).</summary>
    public float SpinAngle => _spinAngle;

    /// <summary>
    /// Safe to repeat, as it only derives the display from the income, the offers and the robot
    /// state. Before a multiplier, ads off gives the free ×2 button, a ready video gives the video
    /// button, and neither gives the waiting mark; the gem offer is decided separately. Once one is
    /// applied, these give way to the label.
    /// </summary>
    public void Refresh()
    {
        if (_income is not { } income)
            return;
        var applied = income.AnyMultiplierApplied;
        var adsOff = _offers?.AdsDisabled ?? false;
        // Availability is asked only while ads are on; with ads off the free button replaces the
        // video anyway.
        var video = !adsOff && (_offers?.IsVideoAvailable() ?? false);
        SetActive(_gemsButton, !applied && _offers is { CanSpendGems: true });
        SetActive(_noAdsButton, !applied && adsOff);
        SetActive(_videoButton, !applied && video);
        SetActive(_waitingIconTransform, !applied && !adsOff && !video);
        SetActive(_multipliedLabel, applied);
        // Left alone once a multiplier is applied, as its button is hidden from then on.
        if (_gemsPrice is not null && _currency is not null && !applied)
            _gemsPrice.Refresh();
        RefreshRobot();
        var button = Text(IncomeButtonKey);
        if (_gemsButtonLabel is not null)
            _gemsButtonLabel.text = button + " x3";
        if (_videoButtonLabel is not null)
            _videoButtonLabel.text = button + " x2";
        if (_noAdsButtonLabel is not null)
            _noAdsButtonLabel.text = button + " x2";
        // WelcomeBackIncome accepts one multiplier only, so anything other than the gem one must
        // be ×2.
        if (_multipliedLabel is not null && applied)
            _multipliedLabel.text = Format(MultipliedKey, income.GemMultiplierEnabled ? "x3" : "x2");
        if (_moneyLabel is not null)
            _moneyLabel.text = Money(income.MoneyEarned);
        // The comparison uses the income after multiplying: with 100 earned and 250 with the
        // robot, the line stays at ×2 (200) and goes blank at ×3 (300).
        if (_incomeWithRobotLabel is not null)
            _incomeWithRobotLabel.text = income.ShowsRobotIncome(_gameplaySystem?.IsRobotAvailable ?? false)
                ? Format(RobotIncomeKey, Money(income.WithRobotMoneyEarned))
                : "";
        if (_timeLapsedLabel is not null)
            _timeLapsedLabel.text = _timeElapsed.ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
        if (_maxTimeLabel is not null)
        {
            // Without a gameplay system the cap falls back to the time for a player who has no
            // robot.
            var cap = _gameplaySystem?.RobotTime ?? GameplaySystem.GetMaxRobotTime(false);
            _maxTimeLabel.text = Format(MaxTimeKey, "<b>" + cap.ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures) + "</b>");
        }
    }

    /// <summary>
    /// Counts as not hired when there is no gameplay system.
    /// </summary>
    public bool RobotHired => _gameplaySystem?.IsRobotAvailable ?? false;

    // The robot offer: what the longer cap gives, and the hire button until the robot is hired.
    private void RefreshRobot()
    {
        var hired = RobotHired;
        // Describes the cap with the robot whether or not it is hired, unlike the cap line above,
        // which follows the current state.
        if (_robotDescription is not null)
            _robotDescription.text = Format(RobotDescriptionKey,
                GameplaySystem.GetMaxRobotTime(true).ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures));
        var tint = hired ? RobotTabColor : NoRobotTabColor;
        if (_robotIcon is not null)
            _robotIcon.color = tint;
        if (_maxTimeLabel is not null)
            _maxTimeLabel.color = tint;
        if (_timeLapsedLabel is not null)
            _timeLapsedLabel.color = hired ? RobotTabColor : UiTheme.Ink;
        // With no robot menu to open, an unhired robot shows neither the button nor the tick.
        SetActive(_hireButton, !hired && _uiSystem is { HasRobotMenu: true });
        _hiredTick?.SetActive(hired);
        // No field holds this caption, so it is looked up under the button; Create's "Hire" only
        // stands until the first refresh.
        if (_hireButton?.GetComponentInChildren<Text>() is { } caption)
            caption.text = Text(HireKey);
    }

    /// <summary>
    /// The unit names need the localisation, so without it the whole number is written out: 1234567
    /// reads "1,234,567" in US English.
    /// </summary>
    private string Money(double value) =>
        _localization is null ? value.ToString("N0", _cultures.CurrentCulture) : value.ToLongUnit(_cultures, _localization);

    /// <summary>
    /// Lets Refresh pass parts that were not built; a null part is skipped.
    /// </summary>
    private static void SetActive(Component? part, bool active) => part?.gameObject.SetActive(active);

    private string Text(string key) => FramePopups.Localize(_localization, key);

    private string Format(string key, string value) => ScreenTexts.Format(_localization, key, value);

    /// <summary>Every way out (continue, close, back key) collects: the money flies to the counter once.</summary>
    protected override void OnCloseButtonClickedInternal()
    {
        // TryCollect marks the income as collected, so a second close, or PostHide afterwards,
        // finds nothing left to pay.
        if (_income is null || !_income.TryCollect(out var amount))
            return;
        var effects = _uiSystem?.Effects;
        if (effects is null)
            return;
        effects.ShowMoneyExplosion(0f);
        effects.AddMoneyAnimated(amount, Vector2.Zero, 0f);
    }

    /// <summary>
    /// The order matters: a screen still on the stack is only covered and must keep its income and
    /// callback; a real hide pays what is uncollected, and only then tells the caller.
    /// </summary>
    protected override void PostHide()
    {
        // Slid away under the robot's offer: still on the stack, back when that closes.
        if (_uiSystem is not null && _uiSystem.StackContains(this))
            return;
        // Hidden without a close (every screen put away at once): the money goes straight in, still once.
        if (_onComplete is not null && _income is not null && _income.TryCollect(out var amount) && amount > 0)
            _currency?.AddMoney(amount);
        // Cleared before it is run, so a callback that opens this screen again keeps its new one,
        // and a later hide does not run the old one twice.
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
