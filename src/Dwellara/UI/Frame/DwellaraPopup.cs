/*
 * Gives dialogs their default behaviour as hooks of Menu: subscribing ties a background tap to
 * closing, and showing and hiding each build one sequence for the background and the body. Both
 * parts are optional, and a missing one is left out of the sequence. Being stacked causes no
 * movement.
 */
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>
/// The base of the game's dialogs: a dimming background fades in and the body pops up a short way. A tap on the
/// background closes it unless the popup is marked as not closable by hand.
/// </summary>
public abstract class DwellaraPopup : Menu
{
    public const float BackgroundFadeTime = 0.2f;
    public const float ContentMoveTime = 0.15f;
    public const float ContentAlphaTime = 0.1f;
    public const float ContentOffsetY = 500f;

    /// <summary>
    /// Read both when subscribing and when unsubscribing, so set it before the popup is shown:
    /// turned off in between, the listener would not be removed.
    /// </summary>
    public bool CanBeClosedManually = true;
    public CanvasGroup? _background;
    public CanvasGroup? _content;
    public DwellaraButtonBase? _backgroundButton;

    protected override void InitializeInternal() { }

    protected override void DisposeInternal() { }

    protected override void SubscribeToEventsInternal()
    {
        if (CanBeClosedManually && _backgroundButton is not null)
            _backgroundButton.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        if (CanBeClosedManually && _backgroundButton is not null)
            _backgroundButton.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_background is not null)
            sequence.Append(UIAnimations.FadeIn(_background, wasTransitioning, BackgroundFadeTime));
        // Join starts the body together with the background fade. The body needs 0.15 seconds to
        // move from 500 to 0 and the fade 0.2, so the fade decides the length of the whole.
        if (_content is not null)
            sequence.Join(UIAnimations.AppearVertical(_content, ContentOffsetY, 0f, wasTransitioning, ContentMoveTime, ContentAlphaTime, Ease.OutBack));
        return sequence;
    }

    protected override Sequence HideInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_background is not null)
            sequence.Append(UIAnimations.FadeOut(_background, wasTransitioning, BackgroundFadeTime));
        // The reverse of the show: from 0 back to 500, with InBack as the counterpart of OutBack.
        if (_content is not null)
            sequence.Join(UIAnimations.DisappearVertical(_content, 0f, ContentOffsetY, wasTransitioning, ContentMoveTime, ContentAlphaTime, Ease.InBack));
        return sequence;
    }

    /// <summary>
    /// An empty sequence rather than null, so the caller still gets one to work with while the
    /// popup stays in place.
    /// </summary>
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence().SetId(UIAnimations.TweenId);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence().SetId(UIAnimations.TweenId);

    protected override void ShowInstantlyInternal() { }

    protected override void HideInstantlyInternal() { }

    protected override void OnAndroidBackButtonClickedInternal() => OnCloseButtonClicked();
}
