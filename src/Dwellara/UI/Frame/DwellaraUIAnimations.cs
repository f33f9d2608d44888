/*
 * Builds the four transitions of a full screen, each as one sequence under the shared tween id.
 * Showing and hiding move the content vertically along with the background, while the stack
 * variants move it sideways. Content and background may be null, and a missing one is left out.
 * Each show first resets the axis it does not animate, since the other kind of transition may have
 * left the content off screen on it.
 */
using System.Numerics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>The transitions of the game's full screens: rise from below over the menu background, slide sideways when stacked.</summary>
public static class DwellaraUIAnimations
{
    public const float IN_POS_Y = 0f;
    public const float OUT_POS_Y = 2436f;
    public const float IN_POS_X = 0f;
    public const float OUT_POS_X = 1080f;
    public const float MOVEMENT_TIME = 0.3f;
    public const float ALPHA_TIME = 0.15f;

    /// <summary>
    /// The shared id lets these sequences be addressed together with others under
    /// UIAnimations.TweenId.
    /// </summary>
    private static Sequence New() => Tweens.Sequence().SetId(UIAnimations.TweenId);

    public static Sequence ShowMenu(CanvasGroup? content, BackgroundController? background, bool wasTransitioning,
        BackgroundController.eWaveType waveType, BackgroundParallax.eParallaxType parallaxType, BackgroundController.eBackgroundType backgroundType)
    {
        // An earlier slide can have left the content at X 1080 or -1080. Without this reset the
        // vertical move would end beside the screen.
        if (content?.transform is RectTransform rect)
            rect.anchoredPosition = new Vector2(IN_POS_X, rect.anchoredPosition.Y);
        var sequence = New();
        if (background is not null)
            sequence.Append(background.Show(wasTransitioning, waveType, parallaxType, backgroundType));
        if (content is not null)
            sequence.Join(UIAnimations.AppearVertical(content, OUT_POS_Y, IN_POS_Y, wasTransitioning, MOVEMENT_TIME, ALPHA_TIME, Ease.OutBack));
        return sequence;
    }

    public static Sequence HideMenu(CanvasGroup? content, BackgroundController? background, bool wasTransitioning)
    {
        var sequence = New();
        if (background is not null)
            sequence.Append(background.Hide(wasTransitioning));
        if (content is not null)
            sequence.Join(UIAnimations.DisappearVertical(content, IN_POS_Y, OUT_POS_Y, wasTransitioning, MOVEMENT_TIME, ALPHA_TIME, Ease.InBack));
        return sequence;
    }

    public static Sequence ShowMenuFromStack(CanvasGroup? content, BackgroundController? background, bool wasTransitioning, bool fromRight,
        BackgroundController.eWaveType waveType, BackgroundParallax.eParallaxType parallaxType, BackgroundController.eBackgroundType backgroundType)
    {
        // The slide changes X alone, so alpha and Y are put in their shown state first; after a
        // vertical hide the content would otherwise slide in unseen.
        if (content is not null)
        {
            content.alpha = 1f;
            if (content.transform is RectTransform rect)
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, IN_POS_Y);
        }
        var sequence = New();
        if (background is not null)
            sequence.Append(background.Show(wasTransitioning, waveType, parallaxType, backgroundType));
        // With fromRight true the content goes from 1080 to 0, otherwise from -1080 to 0.
        if (content is not null)
            sequence.Join(UIAnimations.SlideHorizontal(content, fromRight ? OUT_POS_X : -OUT_POS_X, IN_POS_X, wasTransitioning, MOVEMENT_TIME, Ease.Linear));
        return sequence;
    }

    /// <summary>
    /// Takes no background, so that one is left standing. With toRight true the content goes from 0
    /// to 1080; without content the sequence is empty.
    /// </summary>
    public static Sequence HideMenuFromStack(CanvasGroup? content, bool wasTransitioning, bool toRight)
    {
        var sequence = New();
        if (content is not null)
            sequence.Append(UIAnimations.SlideHorizontal(content, IN_POS_X, toRight ? OUT_POS_X : -OUT_POS_X, wasTransitioning, MOVEMENT_TIME, Ease.Linear));
        return sequence;
    }
}
