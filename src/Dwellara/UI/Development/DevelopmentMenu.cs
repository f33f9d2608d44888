using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Game.Careers;
using Dwellara.Game.Ports;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Development;

/// <summary>
/// The development builds' menu: a popup over the world with a title, a line about the build, a button that asks the
/// career for the next job (on the job's own terms, so a developer reaches the promotion before the career screen
/// exists) and a close button. It is opened from the development launcher's key.
/// </summary>
public sealed class DevelopmentMenu : Menu
{
    public const string TitleText = "Development";
    public const string InfoText = "Menus, buttons and transitions";
    public const string CloseText = "Close";
    public const string PromoteText = "Promote";
    public const string PromoteName = UiNames.DevelopmentMenu + ".Promote";
    public const string PromoteRefusedText = "Not yet: the next job needs more status, skills or popularity";
    public static readonly Vector2 PanelSize = new(880f, 720f);

    /// <summary>Height of the line under the title.</summary>
    public const float InfoHeight = 200f;

    public CanvasGroup? _shade;
    public CanvasGroup? _panel;
    public Text? _info;
    public DwellaraButtonBase? _promoteButton;

    private CareerSystem? _careerSystem;
    private IGameplayHub? _gameplaySystem;

    /// <summary>The career the promote button asks; without one the button stays off.</summary>
    [Inject]
    public void InjectCareer(CareerSystem? careerSystem = null, IGameplayHub? gameplaySystem = null)
    {
        _careerSystem = careerSystem;
        _gameplaySystem = gameplaySystem;
    }

    /// <summary>Builds the menu's objects under the UI root; it starts hidden.</summary>
    public static DevelopmentMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<DevelopmentMenu>(uiRoot, UiNames.DevelopmentMenu);
        var root = (RectTransform)menu.transform;

        var shade = UiFactory.Stretch(root, UiNames.DevelopmentMenuShade);
        UiFactory.Fill(shade, UiTheme.Shade);
        menu._shade = shade.gameObject.AddComponent<CanvasGroup>();

        var panel = UiFactory.Anchored(root, UiNames.DevelopmentMenuPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiFactory.Panel(panel, UiTheme.Paper);
        menu._panel = panel.gameObject.AddComponent<CanvasGroup>();

        var title = UiFactory.Anchored(panel, UiNames.DevelopmentMenuTitle, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(PanelSize.X - 2 * UiTheme.Spacing, 100f));
        UiFactory.Label(title, TitleText, UiTheme.TitleSize, UiTheme.Ink);

        // Room for the longest line it shows (a refused promotion) on three lines, between the title and the buttons.
        var info = UiFactory.Anchored(panel, UiNames.DevelopmentMenuInfo, new Vector2(0.5f, 0.5f), new Vector2(0f, 85f), new Vector2(PanelSize.X - 2 * UiTheme.Spacing, InfoHeight));
        menu._info = UiFactory.Label(info, InfoText, UiTheme.BodySize, UiTheme.InkSoft);

        var close = UiFactory.Anchored(panel, UiNames.DevelopmentMenuClose, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(480f, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(close, CloseText, UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        button.onClick.AddListener(menu.OnCloseButtonClicked);

        var promote = UiFactory.Anchored(panel, PromoteName, new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(480f, UiTheme.ButtonHeight));
        menu._promoteButton = UiFactory.Button<DwellaraButtonBase>(promote, PromoteText, UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        menu._promoteButton.onClick.AddListener(menu.OnPromoteClicked);
        return menu;
    }

    protected override void InitializeInternal() { }

    /// <summary>Each opening: the promote button works while the character has a career.</summary>
    protected override void PreShow()
    {
        if (_info is not null)
            _info.text = InfoText;
        if (_promoteButton is not null)
            _promoteButton.interactable = CanAskForPromotion;
    }

    private bool CanAskForPromotion => _careerSystem is not null && _gameplaySystem is { IsCareerInitialized: true };

    /// <summary>Asks the career for the next job on the job's own terms; a refusal says so here.</summary>
    public void OnPromoteClicked()
    {
        if (!CanAskForPromotion)
            return;
        if (!_careerSystem!.TryUnlockNextTier() && _info is not null)
            _info.text = PromoteRefusedText;
    }

    protected override void DisposeInternal() { }

    protected override void SubscribeToEventsInternal() { }

    protected override void UnSubscribeToEventsInternal() { }

    protected override Sequence ShowInternal(bool wasTransitioning) => Appear(wasTransitioning);

    protected override Sequence HideInternal(bool wasTransitioning) => Disappear(wasTransitioning);

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => Appear(wasTransitioning);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => Disappear(wasTransitioning);

    protected override void ShowInstantlyInternal()
    {
        _shade!.alpha = 1f;
        _panel!.alpha = 1f;
    }

    protected override void HideInstantlyInternal()
    {
        _shade!.alpha = 0f;
        _panel!.alpha = 0f;
    }

    /// <summary>Escape closes it, as its close button does.</summary>
    protected override void OnAndroidBackButtonClickedInternal() => OnCloseButtonClicked();

    private Sequence Appear(bool wasTransitioning) =>
        Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(UIAnimations.FadeIn(_shade!, wasTransitioning, ANIMATIONS_DURATION))
            .Join(UIAnimations.AppearVertical(_panel!, -UIAnimations.OFF_SCREEN_Y / 5f, 0f, wasTransitioning, ANIMATIONS_DURATION, ANIMATIONS_DURATION, Ease.OutBack));

    private Sequence Disappear(bool wasTransitioning) =>
        Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(UIAnimations.FadeOut(_shade!, wasTransitioning, ANIMATIONS_DURATION))
            .Join(UIAnimations.DisappearVertical(_panel!, 0f, -UIAnimations.OFF_SCREEN_Y / 5f, wasTransitioning, ANIMATIONS_DURATION, ANIMATIONS_DURATION / 2f, Ease.InQuad));
}
