/*
 * Builds tweeners that animate one property of a UI component towards an end value. Each method
 * hands Tweens a getter and a setter that close over the component, so values are read from and
 * written to it directly, and nothing is stored here. SetTarget ties the tweener to that
 * component, and the tweener is returned for further chaining.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>Tween shortcuts for UI components, each targeting the component it animates.</summary>
public static class UiTweens
{
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Only X is tweened; Y is read again at every write, so a DOAnchorPosY on the same rect can
    /// run alongside without either undoing the other. DOAnchorPos writes both axes and would
    /// overwrite them.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), endValue, duration).SetTarget(rect);

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), endValue, duration).SetTarget(rect);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.sizeDelta, s => rect.sizeDelta = s, endValue, duration).SetTarget(rect);

    /// <summary>The preferred width and height of a layout element together.</summary>
    public static Tweener<Vector2> DOPreferredSize(this LayoutElement element, Vector2 endValue, float duration) =>
        Tweens.To(() => new Vector2(element.preferredWidth, element.preferredHeight), s =>
        {
            element.preferredWidth = s.X;
            element.preferredHeight = s.Y;
        }, endValue, duration).SetTarget(element);

    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// The end value is an alpha alone, while the getter and setter carry the whole colour.
    /// </summary>
    public static Tweener<Color> DOFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => graphic.color, c => graphic.color = c, endAlpha, duration).SetTarget(graphic);
}
