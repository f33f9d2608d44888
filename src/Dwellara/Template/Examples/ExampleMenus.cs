/*
 * Provides menus for the example UI: an abstract base whose animated transitions return bare
 * sequences, a navigation menu that fades, and a main menu that slides vertically. Each fills in
 * the protected hooks of Menu, which supplies the canvas group they change. The navigation menu
 * receives its UI system by injection, and its button listeners forward clicks to that system. The
 * main menu records its resting height during initialization, and its show and hide animations are
 * measured from that height.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Examples;

/// <summary>A sample menu whose transitions are all instant.</summary>
public abstract class InstantMenu : Menu
{
    protected override void InitializeInternal()
    {
    }

    protected override void DisposeInternal()
    {
    }

    protected override void SubscribeToEventsInternal()
    {
    }

    protected override void UnSubscribeToEventsInternal()
    {
    }

    /// <summary>
    /// Returns a sequence with nothing added, so there is no tween to wait for. Alpha is not
    /// written here; the two instant hooks below do that.
    /// </summary>
    protected override Sequence ShowInternal(bool wasTransitioning) => Tweens.Sequence();

    protected override Sequence HideInternal(bool wasTransitioning) => Tweens.Sequence();

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override void ShowInstantlyInternal() => SetAlpha(1f);

    protected override void HideInstantlyInternal() => SetAlpha(0f);

    protected void SetAlpha(float alpha)
    {
        // A menu without a canvas group is skipped silently, whereas the other two menus in this
        // namespace throw.
        if (canvasGroup is not null)
            canvasGroup.alpha = alpha;
    }
}

/// <summary>The example's navigation: buttons that open the sample menus over it; it fades in and out.</summary>
public sealed class ExampleNavigationMenu : Menu
{

    public DwellaraButtonBase? _gachaButton;
    public DwellaraButtonBase? _salesButton;
    public DwellaraButtonBase? _cityButton;
    public DwellaraButtonBase? _inventoryButton;
    public DwellaraButtonBase? _levelButton;
    public DwellaraButtonBase? _templateMainMenuButton;
    public DwellaraButtonBase? _settingsButton;

    private ExampleUISystem? _uiSystem;

    /// <summary>The UI system the buttons open menus on; none unless it is the example's.</summary>
    public ExampleUISystem? uiSystem => _uiSystem;

    /// <summary>
    /// The cast yields null for any other kind of UISystem. The click handlers then do nothing,
    /// because each goes through a null-conditional call.
    /// </summary>
    [Inject]
    public void Construct(UISystem uiSystem) => _uiSystem = uiSystem as ExampleUISystem;

    /// <summary>
    /// The handlers are kept in fields because RemoveListener must be given a delegate equal to the
    /// one that was added. Writing the lambda again at the removal site would create a different
    /// delegate and leave the first one subscribed.
    /// </summary>
    private readonly Action _gacha;
    private readonly Action _sales;
    private readonly Action _city;
    private readonly Action _inventory;
    private readonly Action _level;
    private readonly Action _templateMain;
    private readonly Action _settings;

    public ExampleNavigationMenu()
    {
        // The lambdas read _uiSystem when clicked, not when created, so building them in the
        // constructor works even though Construct assigns the system later.
        _gacha = () => _uiSystem?.ShowGachaMenu();
        _sales = () => _uiSystem?.ShowSalesMenu();
        _city = () => _uiSystem?.ShowCityMenu();
        _inventory = () => _uiSystem?.ShowInventoryMenu();
        _level = () => _uiSystem?.ShowLevelMenu();
        _templateMain = () => _uiSystem?.ShowTemplateMainMenu();
        _settings = () => _uiSystem?.ShowSettingsMenu();
    }

    protected override void InitializeInternal()
    {
    }

    protected override void DisposeInternal()
    {
    }

    /// <summary>
    /// Buttons left unassigned are skipped. Keep this list paired with the one in
    /// UnSubscribeToEventsInternal, or a handler stays attached after unsubscribing and runs again
    /// for each later subscription.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _gachaButton?.onClick.AddListener(_gacha);
        _salesButton?.onClick.AddListener(_sales);
        _cityButton?.onClick.AddListener(_city);
        _inventoryButton?.onClick.AddListener(_inventory);
        _levelButton?.onClick.AddListener(_level);
        _templateMainMenuButton?.onClick.AddListener(_templateMain);
        _settingsButton?.onClick.AddListener(_settings);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _gachaButton?.onClick.RemoveListener(_gacha);
        _salesButton?.onClick.RemoveListener(_sales);
        _cityButton?.onClick.RemoveListener(_city);
        _inventoryButton?.onClick.RemoveListener(_inventory);
        _levelButton?.onClick.RemoveListener(_level);
        _templateMainMenuButton?.onClick.RemoveListener(_templateMain);
        _settingsButton?.onClick.RemoveListener(_settings);
    }

    protected override Sequence ShowInternal(bool wasTransitioning) => UIAnimations.FadeIn(Group(), wasTransitioning, ANIMATIONS_DURATION);

    protected override Sequence HideInternal(bool wasTransitioning) => UIAnimations.FadeOut(Group(), wasTransitioning, ANIMATIONS_DURATION);

    /// <summary>
    /// A stack transition reuses the plain fade, so isTop makes no difference.
    /// </summary>
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => ShowInternal(wasTransitioning);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => HideInternal(wasTransitioning);

    protected override void ShowInstantlyInternal() => Group().alpha = 1f;

    protected override void HideInstantlyInternal() => Group().alpha = 0f;

    private CanvasGroup Group() => canvasGroup ?? throw new InvalidOperationException("The navigation menu has no canvas group.");
}

/// <summary>The example's main menu: it rises 100 units into place and sinks back out.</summary>
public sealed class ExampleMainMenu : Menu
{
    public const float Offset = 100f;

    private float _restY;

    /// <summary>
    /// Must run before the first animation, since _restY is zero until then. The cast throws if the
    /// menu sits on a plain Transform.
    /// </summary>
    protected override void InitializeInternal() => _restY = ((RectTransform)transform).anchoredPosition.Y;

    protected override void DisposeInternal()
    {
    }

    protected override void SubscribeToEventsInternal()
    {
    }

    protected override void UnSubscribeToEventsInternal()
    {
    }

    private float Y => _restY;

    /// <summary>
    /// With a resting height of 20, showing passes 120 then 20, and hiding passes 20 then 120. Both
    /// are computed from the stored height, so repeated transitions don't accumulate drift.
    /// </summary>
    protected override Sequence ShowInternal(bool wasTransitioning) => UIAnimations.AppearVertical(Group(), Y + Offset, Y, ANIMATIONS_DURATION);

    protected override Sequence HideInternal(bool wasTransitioning) => UIAnimations.DisappearVertical(Group(), Y, Y + Offset, ANIMATIONS_DURATION);

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => ShowInternal(wasTransitioning);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => HideInternal(wasTransitioning);

    protected override void ShowInstantlyInternal() => Group().alpha = 1f;

    protected override void HideInstantlyInternal() => Group().alpha = 0f;

    private CanvasGroup Group() => canvasGroup ?? throw new InvalidOperationException("The main menu has no canvas group.");
}
