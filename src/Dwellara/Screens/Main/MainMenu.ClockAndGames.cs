/*
 * Builds the day clock and the games-service button of the main screen, and writes one statistic
 * about the furniture in the house. BuildClockAndGames makes the widgets while the screen is
 * created; after that TickDayClock moves the clock each frame, and RefreshGooglePlayStatus tints
 * the button when the sign-in may have changed. A tap goes through OnGooglePlayGamesButtonClicked,
 * which signs in if needed and then hands over to ShowBadges. The services arrive by injection and
 * may be missing, in which case the step that needs them is skipped. ShowBadges also relies on the
 * preferences stored by the screen's InjectContents.
 */
using System.Numerics;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Statistics;
using Dwellara.Home.Decorations;
using Dwellara.Server.User;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Debug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Screens.Main;

// The day clock, the games-service button, and the count of furniture in the house that the screen writes each time
// the player is back on it.
public sealed partial class MainMenu
{
    public const string DayClockName = "MainMenu.DayClock";
    public const string GamesServiceName = "MainMenu.GamesService";
    public const string HasBeenAuthenticatedKey = "HasBeenAuthenticated";
    public const string AuthenticateFailLine = "OnGooglePlayButtonClick Authenticate fail: ";
    public const string BeforeBadgesLine = "antes de mostrar achievements. User autenticado? ";
    public const string AfterBadgesLine = "Achievements shown. User still authenticated? ";
    public const float ClockSize = 130f;
    public static readonly Color ConnectedColor = UiTheme.Positive;
    public static readonly Color DisconnectedColor = UiTheme.InkSoft;

    public Image? _clockImage;
    public Gradient _progressColors = DayColors();
    public DwellaraButtonBase? _googlePlayGamesButton;
    public Image? _googlePlayGamesIcon;

    private DayCycleController? _dayCycle;
    private IAuthenticationSystem? _authenticateSystem;
    private IGamesService? _gamesService;
    private DecorationSystem? _decorationSystem;
    private IStatisticsSystem? _statisticSystem;

    /// <summary>
    /// A call writes all five fields, so a service left out becomes null even if an earlier call
    /// had set it. Without the authentication system, Taps gives the games button no action and it
    /// is disabled at the next subscribe.
    /// </summary>
    [Inject]
    public void InjectClockAndGames(DayCycleController? dayCycle = null, IAuthenticationSystem? authentication = null, IGamesService? gamesService = null,
        DecorationSystem? decorations = null, IStatisticsSystem? statistics = null)
    {
        _dayCycle = dayCycle;
        _authenticateSystem = authentication;
        _gamesService = gamesService;
        _decorationSystem = decorations;
        _statisticSystem = statistics;
    }

    // Night blue, the orange of dawn, the day's yellow, dusk, and night again.
    private static Gradient DayColors()
    {
        // The first and last keys hold the same night blue, so the colour does not jump when the
        // day's progress wraps from 1 back to 0. Both alpha keys are 1, which keeps the fill
        // opaque throughout.
        var gradient = new Gradient();
        gradient.SetKeys(new[]
        {
            new GradientColorKey(new Color(0.22f, 0.25f, 0.52f), 0f),
            new GradientColorKey(new Color(0.96f, 0.58f, 0.33f), DayCycleController.DAWN_START_MARK),
            new GradientColorKey(new Color(1f, 0.82f, 0.3f), DayCycleController.PERFECT_DAY_TIME_MARK),
            new GradientColorKey(new Color(0.93f, 0.45f, 0.38f), DayCycleController.DUSK_START_MARK),
            new GradientColorKey(new Color(0.22f, 0.25f, 0.52f), 1f),
        }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return gradient;
    }

    // Under the offer column on the right: the games service, then the clock.
    private void BuildClockAndGames(RectTransform root)
    {
        // The same spacing as OfferButton at index 4, one row below the no-ads button at index 3.
        // An offer button added at index 4 would land on the games button unless the factor here
        // grows with it.
        const float top = -260f - 4 * (UiTheme.ButtonHeight + 20f);
        var games = UiFactory.Anchored(root, GamesServiceName, new Vector2(1f, 1f), new Vector2(-150f, top), new Vector2(260f, UiTheme.ButtonHeight));
        _googlePlayGamesButton = UiFactory.Button<DwellaraButtonBase>(games, "", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.CaptionSize);
        var button = (RectTransform)_googlePlayGamesButton.transform;
        _googlePlayGamesIcon = UiFactory.Icon(UiFactory.Anchored(button, GamesServiceName + "Icon", new Vector2(0f, 0.5f), new Vector2(50f, 0f),
            new Vector2(64f, 64f)), "star", UiTheme.OnAccent);
        UiFactory.Label(UiFactory.Rect(button, GamesServiceName + "Label", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-80f, 0f)),
            "Games", UiTheme.CaptionSize, UiTheme.OnAccent);
        // Must follow the creation of the icon, because SetGamesTint does nothing while it is
        // null. The button looks disconnected until the first refresh.
        SetGamesTint(false);

        // Half the button, a gap of 20 and half the clock (65) lie between the two centres, which
        // leaves 20 between their edges.
        var clock = UiFactory.Anchored(root, DayClockName, new Vector2(1f, 1f),
            new Vector2(-150f, top - UiTheme.ButtonHeight / 2f - 20f - ClockSize / 2f), new Vector2(ClockSize, ClockSize));
        var face = clock.gameObject.AddComponent<Image>();
        face.sprite = Disc;
        face.color = UiTheme.PaperShade;
        // Face and fill both ignore raycasts, so the clock does not catch taps.
        face.raycastTarget = false;
        var hand = UiFactory.Stretch(clock, DayClockName + "Fill");
        _clockImage = hand.gameObject.AddComponent<Image>();
        _clockImage.sprite = Disc;
        _clockImage.type = Image.Type.Filled;
        _clockImage.fillMethod = Image.FillMethod.Radial360;
        _clockImage.raycastTarget = false;
        _clockImage.fillAmount = 0f;
        UiFactory.Icon(UiFactory.Anchored(clock, DayClockName + "Sun", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f)), "star", UiTheme.Paper);
    }

    /// <summary>
    /// Filled lazily through Disc because an initialiser on a thread-static field runs for one
    /// thread only; other threads would see null.
    /// </summary>
    [System.ThreadStatic]
    private static Sprite? _disc;

    // A white disc the clock's face and its day fill are cut from.
    private static Sprite Disc => _disc ??= MakeDisc(64);

    private static Sprite MakeDisc(int side)
    {
        var texture = new Texture2D(side, side) { name = "ui_day_clock_disc" };
        var centre = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The half pixel measures from the pixel's middle, which keeps the disc symmetric:
                // with side 64 the centre is 32, and columns 0 and 63 both lie 31.5 from it.
                var distance = System.MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                // Alpha falls from 1 to 0 across one pixel at the rim, which smooths the edge.
                // With side 64, a distance of 31.5 or less gives 1, 32 gives 0.5, and 32.5 or more
                // gives 0.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, System.Math.Clamp(centre - distance + 0.5f, 0f, 1f)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, side, side), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>The day so far: the clock fills round with the day's progress, in the colour of that time of day.</summary>
    public void TickDayClock()
    {
        if (_clockImage is null || _dayCycle is null)
            return;
        // Read once, so colour and fill angle come from the same moment.
        var progress = _dayCycle.DayProgress;
        _clockImage.color = _progressColors.Evaluate(progress);
        _clockImage.fillAmount = progress;
    }

    /// <summary>The games-service button's tint follows the sign-in.</summary>
    public void RefreshGooglePlayStatus() => SetGamesTint(_authenticateSystem?.IsAuthenticated() ?? false);

    private void SetGamesTint(bool connected)
    {
        if (_googlePlayGamesIcon is not null)
            _googlePlayGamesIcon.color = connected ? ConnectedColor : DisconnectedColor;
    }

    /// <summary>
    /// Derived from the icon's colour, so it reports the last tint applied and not the live
    /// sign-in. It can tell the states apart only while ConnectedColor and DisconnectedColor
    /// differ.
    /// </summary>
    public bool GamesServiceConnected => _googlePlayGamesIcon is not null && _googlePlayGamesIcon.color == ConnectedColor;

    /// <summary>Signed in: the achievements; otherwise a sign-in first, then the achievements.</summary>
    public void OnGooglePlayGamesButtonClicked()
    {
        if (_authenticateSystem is not { } authentication)
            return;
        if (authentication.IsAuthenticated())
        {
            ShowBadges();
            return;
        }
        // On success the tint is refreshed before the achievements open. On failure the error is
        // only logged; the tint and the stored preference stay as they were.
        authentication.Authenticate(_ =>
        {
            RefreshGooglePlayStatus();
            ShowBadges();
        }, error => Debug.Log(AuthenticateFailLine + error));
    }

    private void ShowBadges()
    {
        var signedIn = _authenticateSystem?.IsAuthenticated() ?? false;
        Debug.Log(BeforeBadgesLine + signedIn);
        // With no games service only the tint is brought up to date, and the preference is left
        // unwritten.
        if (_gamesService is null)
        {
            RefreshGooglePlayStatus();
            return;
        }
        _gamesService.ShowAchievements(() =>
        {
            // Asked again because the sign-in can change while the achievements are open. This
            // later answer is the one stored, as 1 or 0.
            var still = _authenticateSystem?.IsAuthenticated() ?? false;
            _preferences?.SetInt(HasBeenAuthenticatedKey, still ? 1 : 0);
            Debug.Log(AfterBadgesLine + still);
            RefreshGooglePlayStatus();
        });
    }

    /// <summary>The furniture placed in the house's rooms (storage not counted), for the quests that ask for it.</summary>
    public void WriteDecorationsInHouse()
    {
        if (_decorationSystem is null || _statisticSystem is null)
            return;
        // Writes the current total and not a difference, so repeated calls do not add up.
        // OnMenuVisible and StandAside can therefore both call it freely.
        _statisticSystem.SetInt(StatisticsConstants.DECORATIONS_IN_HOUSE, _decorationSystem.GetDecorationInHouseCount());
    }
}
