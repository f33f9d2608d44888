using System.Collections.Generic;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>
/// The groups of the main screen that the first tutorials hide and then reveal one by one: each group is shown or
/// hidden at once, or faded in.
/// </summary>
public sealed class MainMenuTutorialContent
{
    public CanvasGroup? _topBackground;
    public CanvasGroup? _topRightElements;
    public CanvasGroup? _topLeftElements;
    public CanvasGroup? _bottomRightButtons;
    public CanvasGroup? _bottomRightVerticalButtons;
    public CanvasGroup? _bottomLeftButtons;
    public CanvasGroup? _videoPowerUpButton;
    public CanvasGroup? _shopButton;
    public CanvasGroup? _careerButton;

    /// <summary>The nine groups in their declaration order.</summary>
    public IEnumerable<CanvasGroup?> Groups => new[]
    {
        _topBackground, _topRightElements, _topLeftElements, _bottomRightButtons, _bottomRightVerticalButtons, _bottomLeftButtons,
        _videoPowerUpButton, _shopButton, _careerButton,
    };

    public void HideAll()
    {
        foreach (var group in Groups)
            EnableElement(group, false);
    }

    public void ShowAll()
    {
        foreach (var group in Groups)
            EnableElement(group, true);
    }

    public void ShowTopBackground(float duration) => DOEnable(_topBackground, duration);

    public void ShowCareerButton(float duration)
    {
        EnableElement(_bottomRightButtons, true);
        EnableElement(_videoPowerUpButton, false);
        EnableElement(_shopButton, false);
        DOEnable(_careerButton, duration);
    }

    public void ShowShopButton(float duration) => DOEnable(_shopButton, duration);

    public void ShowTopLeftElements(float duration) => DOEnable(_topLeftElements, duration);

    public void ShowRemainingElements(float duration)
    {
        DOEnable(_videoPowerUpButton, duration);
        DOEnable(_topRightElements, duration);
        DOEnable(_bottomRightVerticalButtons, duration);
        DOEnable(_bottomLeftButtons, duration);
    }

    public static void EnableElement(CanvasGroup? group, bool enable)
    {
        if (group is null)
            return;
        Tweens.Kill(group);
        group.gameObject.SetActive(enable);
        group.alpha = enable ? 1f : 0f;
    }

    /// <summary>Fades the group in over the time; an already shown group stays as it is.</summary>
    public static void DOEnable(CanvasGroup? group, float time)
    {
        if (group is null)
            return;
        if (time <= 0f)
        {
            EnableElement(group, true);
            return;
        }
        Tweens.Kill(group);
        if (group.gameObject.activeSelf && group.alpha >= 1f)
            return;
        group.gameObject.SetActive(true);
        group.alpha = 0f;
        group.DOFade(1f, time).SetId(UIAnimations.TweenId);
    }
}

/// <summary>A main screen whose groups the tutorials reveal.</summary>
public interface IMainMenuTutorialHost
{
    MainMenuTutorialContent TutorialContent { get; }
}
