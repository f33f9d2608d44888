/*
 * Gives full screens their default transitions by overriding the hooks of Menu. The four animated
 * hooks pass the content and background to DwellaraUIAnimations and return its sequence, while the
 * instant ones set the content's alpha directly. The remaining hooks are empty, so a screen
 * overrides just those it needs.
 */
using Dwellara.Engine.Injection;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>
/// The base of the game's full screens: the content rises over the shared menu background, and slides sideways when a
/// screen is pushed over it. A transparent screen leaves the world visible and selectable behind it.
/// </summary>
public abstract class DwellaraMenu : Menu
{
    public BackgroundController? _background;
    public DwellaraUISystem? _uiSystem;
    public CanvasGroup? _content;
    public bool _transparent;

    public bool Transparent => _transparent;

    [Inject]
    private void InjectMenu(BackgroundController? background = null, DwellaraUISystem? uiSystem = null)
    {
        // References set before injection are kept; injection fills just the empty ones.
        _background ??= background;
        _uiSystem ??= uiSystem;
    }

    protected override void InitializeInternal() { }

    protected override void DisposeInternal() { }

    protected override void SubscribeToEventsInternal() { }

    protected override void UnSubscribeToEventsInternal() { }

    protected override Sequence ShowInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.ShowMenu(_content, _background, wasTransitioning, BackgroundController.eWaveType.DEFAULT,
            BackgroundParallax.eParallaxType.NONE, BackgroundController.eBackgroundType.DEFAULT);

    protected override Sequence HideInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.HideMenu(_content, _background, wasTransitioning);

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) =>
        DwellaraUIAnimations.ShowMenuFromStack(_content, _background, wasTransitioning, isTop, BackgroundController.eWaveType.DEFAULT,
            BackgroundParallax.eParallaxType.NONE, BackgroundController.eBackgroundType.DEFAULT);

    /// <summary>
    /// The background is not passed here, so it stays as it is while the content slides away.
    /// </summary>
    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) =>
        DwellaraUIAnimations.HideMenuFromStack(_content, wasTransitioning, isTop);

    /// <summary>
    /// Sets alpha alone; the content's position and the background are not touched.
    /// </summary>
    protected override void ShowInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 1f;
    }

    protected override void HideInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 0f;
        // The shared background goes with the screen, as it does in the animated hide.
        _background?.HideInstantly();
    }

    /// <summary>
    /// The back button takes the same path as the close button, so a screen that overrides closing
    /// covers both.
    /// </summary>
    protected override void OnAndroidBackButtonClickedInternal() => OnCloseButtonClicked();
}
