/*
 * Builds tween sequences that fade, move, scale or resize UI elements. Most recipes read the
 * values they must preserve, such as the other axis, at the call, put the start state in a first
 * callback, and then run the tweens side by side. Overloads taking a CanvasGroup find its rect
 * through RectOf or its layout element through LayoutOf, while overloads taking an array pass a
 * single-element recipe to Staggered. Some recipes also switch the game object on or off and
 * others leave that to the caller, so check this before swapping one overload for another.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>
/// Transition recipes for UI elements. Each returns a new sequence (the bouncy scales a tween) that the caller places
/// in its own; values marked "built" are read at the call, start states are applied when the sequence begins to play.
/// With wasTransitioning true a recipe starts from where the element stands, so an interrupted transition goes on
/// without a jump.
/// </summary>
public static class UIAnimations
{
    /// <summary>The id of every UI tween sequence.</summary>
    public const string TweenId = "UI";

    public const float OFF_SCREEN_X = 1500f;
    public const float OFF_SCREEN_Y = 500f;

    /// <summary>The overshoot of the seven-argument vertical appear.</summary>
    public const float AppearVerticalOvershoot = 1.2f;

    /// <summary>
    /// Recipes start from here so that their sequences carry the shared id, by which UI tweens can
    /// be addressed as a group.
    /// </summary>
    private static Sequence New() => Tweens.Sequence().SetId(TweenId);

    /// <summary>
    /// Runs while the recipe is being built, so an element without a RectTransform throws at the
    /// call and not halfway through playback.
    /// </summary>
    private static RectTransform RectOf(CanvasGroup group) =>
        group.transform as RectTransform ?? throw new ArgumentException($"'{group.name}' has no rect transform.", nameof(group));

    /// <summary>
    /// The start alpha is written at the call, not in a sequence callback: the element turns
    /// transparent at once, even if the caller places the sequence later in its own. With
    /// wasTransitioning the fade goes on from the present alpha, for example from 0.4 to 1, over
    /// the same full duration.
    /// </summary>
    public static Sequence FadeIn(CanvasGroup canvasGroup, bool wasTransitioning, float duration)
    {
        if (!wasTransitioning)
            canvasGroup.alpha = 0f;
        return New().Append(canvasGroup.DOFade(1f, duration));
    }

    /// <summary>
    /// Mirrors FadeIn: alpha jumps to 1 at the call unless a transition was interrupted. The object
    /// stays active at alpha 0, so the caller has to deactivate it if needed.
    /// </summary>
    public static Sequence FadeOut(CanvasGroup canvasGroup, bool wasTransitioning, float duration)
    {
        if (!wasTransitioning)
            canvasGroup.alpha = 1f;
        return New().Append(canvasGroup.DOFade(0f, duration));
    }

    /// <summary>Activates the element when it plays, then fades it in from its current alpha.</summary>
    public static Sequence FadeIn(CanvasGroup canvasGroup, float duration) =>
        New().AppendCallback(() => canvasGroup.gameObject.SetActive(true)).Append(canvasGroup.DOFade(1f, duration));

    /// <summary>Fades the element out, then deactivates it.</summary>
    public static Sequence FadeOut(CanvasGroup canvasGroup, float duration) =>
        New().Append(canvasGroup.DOFade(0f, duration)).AppendCallback(() => canvasGroup.gameObject.SetActive(false));

    /// <summary>
    /// Positions are absolute and x is kept as read at the call. With x 40, startY -200 and finalY
    /// 0 the element is placed at (40, -200) when the sequence plays and ends at (40, 0), fading in
    /// over the same time.
    /// </summary>
    public static Sequence AppearVertical(CanvasGroup canvasGroup, float startY, float finalY, float duration)
    {
        var rect = RectOf(canvasGroup);
        var x = rect.anchoredPosition.X;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.gameObject.SetActive(true);
                canvasGroup.alpha = 0f;
                rect.anchoredPosition = new Vector2(x, startY);
            })
            .Append(canvasGroup.DOFade(1f, duration))
            .Join(rect.DOAnchorPos(new Vector2(x, finalY), duration));
    }

    /// <summary>
    /// Does not activate the object; the caller has to do that. Only the position follows
    /// wasTransitioning, while alpha restarts at 0 either way. Movement and fade start together, so
    /// with duration 0.5 and alphaDuration 0.2 the element is opaque at 0.2 and still moving until
    /// 0.5.
    /// </summary>
    public static Sequence AppearVertical(CanvasGroup canvasGroup, float startY, float finalY, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase)
    {
        var rect = RectOf(canvasGroup);
        var x = rect.anchoredPosition.X;
        // Read now and not in the callback, so the element is put back to this height if something
        // moves it before the sequence plays.
        var y0 = wasTransitioning ? rect.anchoredPosition.Y : startY;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 0f;
                rect.anchoredPosition = new Vector2(x, y0);
            })
            .Append(canvasGroup.DOFade(1f, alphaDuration))
            .Join(rect.DOAnchorPosY(finalY, duration).SetEase(movementEase, AppearVerticalOvershoot));
    }

    /// <summary>
    /// Counterpart of the short vertical appear: y is preserved, the object is activated, and fade
    /// and movement share one duration.
    /// </summary>
    public static Sequence AppearHorizontal(CanvasGroup canvasGroup, float startX, float finalX, float duration)
    {
        var rect = RectOf(canvasGroup);
        var y = rect.anchoredPosition.Y;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.gameObject.SetActive(true);
                canvasGroup.alpha = 0f;
                rect.anchoredPosition = new Vector2(startX, y);
            })
            .Append(canvasGroup.DOFade(1f, duration))
            .Join(rect.DOAnchorPos(new Vector2(finalX, y), duration));
    }

    /// <summary>
    /// Here the ease gets no overshoot argument, unlike in the vertical version, so an overshooting
    /// ease uses the engine's own default. Activation is left to the caller.
    /// </summary>
    public static Sequence AppearHorizontal(CanvasGroup canvasGroup, float startX, float finalX, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase)
    {
        var rect = RectOf(canvasGroup);
        var x0 = wasTransitioning ? rect.anchoredPosition.X : startX;
        var y = rect.anchoredPosition.Y;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 0f;
                rect.anchoredPosition = new Vector2(x0, y);
            })
            .Append(canvasGroup.DOFade(1f, alphaDuration))
            .Join(rect.DOAnchorPosX(finalX, duration).SetEase(movementEase));
    }

    /// <summary>Offsets startY and finalY are added to the element's position at the call.</summary>
    public static Sequence DisappearVertical(CanvasGroup canvasGroup, float startY, float finalY, float duration)
    {
        var rect = RectOf(canvasGroup);
        // Both ends are measured from this position. At (10, 50) with startY 0 and finalY -300 the
        // element starts at (10, 50) and ends at (10, -250). It stays displaced after the
        // sequence, so a second call without repositioning would add the offsets to the displaced
        // position.
        var p = rect.anchoredPosition;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 1f;
                rect.anchoredPosition = p + new Vector2(0f, startY);
            })
            .Append(canvasGroup.DOFade(0f, duration))
            .Join(rect.DOAnchorPos(p + new Vector2(0f, finalY), duration))
            .AppendCallback(() => canvasGroup.gameObject.SetActive(false));
    }

    /// <summary>The alpha fades over alphaDuration from the time alphaDuration on, while the element moves.</summary>
    public static Sequence DisappearVertical(CanvasGroup canvasGroup, float startY, float finalY, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase)
    {
        // Unlike in the shorter overload, startY and finalY are absolute positions here and the
        // object is not deactivated at the end.
        var rect = RectOf(canvasGroup);
        var x = rect.anchoredPosition.X;
        var y0 = wasTransitioning ? rect.anchoredPosition.Y : startY;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 1f;
                // With duration 0.5 and alphaDuration 0.2 the element moves from 0 to 0.5 and
                // fades from 0.2 to 0.4. With alphaDuration 0.3 the fade ends at 0.6, so the
                // sequence outlasts the movement.
                rect.anchoredPosition = new Vector2(x, y0);
            })
            .Append(rect.DOAnchorPosY(finalY, duration).SetEase(movementEase))
            .Insert(alphaDuration, canvasGroup.DOFade(0f, alphaDuration));
    }

    /// <summary>Offsets startX and finalX are added to the element's position at the call.</summary>
    public static Sequence DisappearHorizontal(CanvasGroup canvasGroup, float startX, float finalX, float duration)
    {
        var rect = RectOf(canvasGroup);
        // The offsets apply to x and y is kept: at (10, 50) a finalX of 1500 ends at (1510, 50).
        // Deactivation comes last, since earlier it would hide the element before the fade had
        // been seen.
        var p = rect.anchoredPosition;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 1f;
                rect.anchoredPosition = p + new Vector2(startX, 0f);
            })
            .Append(canvasGroup.DOFade(0f, duration))
            .Join(rect.DOAnchorPos(p + new Vector2(finalX, 0f), duration))
            .AppendCallback(() => canvasGroup.gameObject.SetActive(false));
    }

    /// <summary>
    /// Positions are absolute, and the fade starts together with the movement, whereas the matching
    /// vertical recipe delays it by alphaDuration. The object stays active afterwards.
    /// </summary>
    public static Sequence DisappearHorizontal(CanvasGroup canvasGroup, float startX, float finalX, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase)
    {
        var rect = RectOf(canvasGroup);
        var x0 = wasTransitioning ? rect.anchoredPosition.X : startX;
        var y = rect.anchoredPosition.Y;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 1f;
                rect.anchoredPosition = new Vector2(x0, y);
            })
            .Append(canvasGroup.DOFade(0f, alphaDuration))
            .Join(rect.DOAnchorPosX(finalX, duration).SetEase(movementEase));
    }

    /// <summary>Activates the element and scales it from 0 to 1 with an out-back overshoot of bounciness.</summary>
    public static Tween BouncyScaleIn(CanvasGroup canvasGroup, float bounciness, float duration)
    {
        var t = canvasGroup.transform;
        return Tweens.To(() =>
            {
                // Read when the tween starts: the start state is applied then.
                canvasGroup.gameObject.SetActive(true);
                // The getter doubles as a start hook: it zeroes the scale and returns 0, so the
                // tween runs from 0 whatever scale the element had. Out-back carries the scale
                // past 1 before it settles there.
                t.localScale = Vector3.Zero;
                return 0f;
            }, s => t.localScale = new Vector3(s, s, s), 1f, duration)
            .SetEase(Ease.OutBack, bounciness).SetTarget(t).SetId(TweenId);
    }

    /// <summary>Scales the element from 1 to 0 with an in-back overshoot of bounciness, then deactivates it.</summary>
    public static Tween BouncyScaleOut(CanvasGroup canvasGroup, float bounciness, float duration)
    {
        // In-back first swells the scale above 1 and then shrinks it to 0. The element has to be
        // active already, since nothing here activates it.
        var t = canvasGroup.transform;
        return Tweens.To(() =>
            {
                // Sets full size as the tween starts, so an element caught at scale 0.6 jumps to 1
                // before it shrinks.
                t.localScale = Vector3.One;
                return 1f;
            }, s => t.localScale = new Vector3(s, s, s), 0f, duration)
            .SetEase(Ease.InBack, bounciness).SetTarget(t).SetId(TweenId)
            .OnComplete(() => canvasGroup.gameObject.SetActive(false));
    }

    /// <summary>
    /// Animates sizeDelta.X and keeps the Y read at the call. Alpha, position and active state are
    /// untouched, so the recipe can be joined with a fade or a slide.
    /// </summary>
    public static Sequence ResizeHorizontal(CanvasGroup canvasGroup, float startWidth, float finalWidth, float duration)
    {
        var rect = RectOf(canvasGroup);
        var h = rect.sizeDelta.Y;
        return New()
            .AppendCallback(() => rect.sizeDelta = new Vector2(startWidth, h))
            .Append(rect.DOSizeDelta(new Vector2(finalWidth, h), duration));
    }

    public static Sequence ResizeVertical(CanvasGroup canvasGroup, float startHeight, float finalHeight, float duration)
    {
        var rect = RectOf(canvasGroup);
        var w = rect.sizeDelta.X;
        return New()
            .AppendCallback(() => rect.sizeDelta = new Vector2(w, startHeight))
            .Append(rect.DOSizeDelta(new Vector2(w, finalHeight), duration));
    }

    /// <summary>
    /// Works on the layout element's preferred size instead of the rect, for elements whose size is
    /// set by a layout group; writing sizeDelta there would be overridden by the group.
    /// </summary>
    public static Sequence ResizeHorizontalLayout(CanvasGroup canvasGroup, float startWidth, float finalWidth, float duration)
    {
        var element = LayoutOf(canvasGroup);
        // Captured at the call and written back at the start, so the tween changes the width
        // alone: from (startWidth, h) to (finalWidth, h).
        var h = element.preferredHeight;
        return New()
            .AppendCallback(() =>
            {
                element.preferredWidth = startWidth;
                element.preferredHeight = h;
            })
            .Append(element.DOPreferredSize(new Vector2(finalWidth, h), duration));
    }

    /// <summary>
    /// The same with the axes exchanged: the preferred width is held at its value from the call
    /// while the height runs from startHeight to finalHeight.
    /// </summary>
    public static Sequence ResizeVerticalLayout(CanvasGroup canvasGroup, float startHeight, float finalHeight, float duration)
    {
        var element = LayoutOf(canvasGroup);
        var w = element.preferredWidth;
        return New()
            .AppendCallback(() =>
            {
                element.preferredWidth = w;
                element.preferredHeight = startHeight;
            })
            .Append(element.DOPreferredSize(new Vector2(w, finalHeight), duration));
    }

    /// <summary>
    /// Combines activation, fade in and widening over one duration. Active state, alpha and width
    /// are set in a single callback, so the element does not show at its old size first.
    /// </summary>
    public static Sequence AppearResizingHorizontal(CanvasGroup canvasGroup, float startWidth, float finalWidth, float duration)
    {
        var rect = RectOf(canvasGroup);
        var h = rect.sizeDelta.Y;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.gameObject.SetActive(true);
                canvasGroup.alpha = 0f;
                rect.sizeDelta = new Vector2(startWidth, h);
            })
            .Append(canvasGroup.DOFade(1f, duration))
            .Join(rect.DOSizeDelta(new Vector2(finalWidth, h), duration));
    }

    /// <summary>
    /// Starts opaque at startWidth and ends inactive at finalWidth; both widths are absolute. The
    /// final width stays on the rect, so a later appear has to set its own start width.
    /// </summary>
    public static Sequence DisappearResizingHorizontal(CanvasGroup canvasGroup, float startWidth, float finalWidth, float duration)
    {
        var rect = RectOf(canvasGroup);
        var h = rect.sizeDelta.Y;
        return New()
            .AppendCallback(() =>
            {
                canvasGroup.alpha = 1f;
                rect.sizeDelta = new Vector2(startWidth, h);
            })
            .Append(canvasGroup.DOFade(0f, duration))
            .Join(rect.DOSizeDelta(new Vector2(finalWidth, h), duration))
            .AppendCallback(() => canvasGroup.gameObject.SetActive(false));
    }

    /// <summary>
    /// With startX 1500 and finalX 0, an element interrupted at 600 goes on from 600 when
    /// wasTransitioning is true and jumps back to 1500 when it is false. The duration is the same
    /// either way, so the shorter way is covered more slowly. Alpha and active state are left
    /// alone.
    /// </summary>
    public static Sequence SlideHorizontal(RectTransform rect, float startX, float finalX, bool wasTransitioning, float duration, Ease movementEase)
    {
        var x0 = wasTransitioning ? rect.anchoredPosition.X : startX;
        var y = rect.anchoredPosition.Y;
        return New()
            .AppendCallback(() => rect.anchoredPosition = new Vector2(x0, y))
            .Append(rect.DOAnchorPosX(finalX, duration).SetEase(movementEase));
    }

    /// <summary>
    /// Vertical counterpart: x is held as read at the call, and the tween drives y alone.
    /// </summary>
    public static Sequence SlideVertical(RectTransform rect, float startY, float finalY, bool wasTransitioning, float duration, Ease movementEase)
    {
        var x = rect.anchoredPosition.X;
        var y0 = wasTransitioning ? rect.anchoredPosition.Y : startY;
        return New()
            .AppendCallback(() => rect.anchoredPosition = new Vector2(x, y0))
            .Append(rect.DOAnchorPosY(finalY, duration).SetEase(movementEase));
    }

    public static Sequence SlideHorizontal(CanvasGroup canvasGroup, float startX, float finalX, bool wasTransitioning, float duration, Ease movementEase) =>
        SlideHorizontal(RectOf(canvasGroup), startX, finalX, wasTransitioning, duration, movementEase);

    public static Sequence SlideVertical(CanvasGroup canvasGroup, float startY, float finalY, bool wasTransitioning, float duration, Ease movementEase) =>
        SlideVertical(RectOf(canvasGroup), startY, finalY, wasTransitioning, duration, movementEase);

    /// <summary>
    /// Without wasTransitioning, alpha drops to 0 for the whole array at the call, because the
    /// single FadeIn writes it while Staggered builds the sequence; elements waiting for their turn
    /// are therefore already invisible.
    /// </summary>
    public static Sequence FadeIn(CanvasGroup[] canvasGroups, bool wasTransitioning, float duration, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => FadeIn(g, wasTransitioning, duration));

    public static Sequence FadeOut(CanvasGroup[] canvasGroups, bool wasTransitioning, float duration, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => FadeOut(g, wasTransitioning, duration));

    /// <summary>
    /// The start state sits in each element's own callback, so a later element keeps its present
    /// alpha and position until its turn comes. Hide the elements beforehand if they must not show
    /// while waiting.
    /// </summary>
    public static Sequence AppearVertical(CanvasGroup[] canvasGroups, float startY, float finalY, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => AppearVertical(g, startY, finalY, wasTransitioning, duration, alphaDuration, movementEase));

    public static Sequence AppearHorizontal(CanvasGroup[] canvasGroups, float startX, float finalX, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => AppearHorizontal(g, startX, finalX, wasTransitioning, duration, alphaDuration, movementEase));

    /// <summary>
    /// The delays add up: with timeBetweenCanvas 0.1 and alphaDuration 0.2 the second element
    /// starts moving at 0.1 and fading at 0.3.
    /// </summary>
    public static Sequence DisappearVertical(CanvasGroup[] canvasGroups, float startY, float finalY, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => DisappearVertical(g, startY, finalY, wasTransitioning, duration, alphaDuration, movementEase));

    public static Sequence DisappearHorizontal(CanvasGroup[] canvasGroups, float startX, float finalX, bool wasTransitioning, float duration, float alphaDuration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => DisappearHorizontal(g, startX, finalX, wasTransitioning, duration, alphaDuration, movementEase));

    /// <summary>
    /// The overload is resolved to the CanvasGroup version, which throws for an element without a
    /// rect transform before any sequence is returned.
    /// </summary>
    public static Sequence SlideHorizontal(CanvasGroup[] canvasGroups, float startX, float finalX, bool wasTransitioning, float duration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => SlideHorizontal(g, startX, finalX, wasTransitioning, duration, movementEase));

    public static Sequence SlideVertical(CanvasGroup[] canvasGroups, float startY, float finalY, bool wasTransitioning, float duration, Ease movementEase, float timeBetweenCanvas) =>
        Staggered(canvasGroups, timeBetweenCanvas, g => SlideVertical(g, startY, finalY, wasTransitioning, duration, movementEase));

    /// <summary>Element i's recipe starts at i × timeBetweenCanvas, so they run one after the other, overlapped.</summary>
    private static Sequence Staggered(CanvasGroup[] canvasGroups, float timeBetweenCanvas, Func<CanvasGroup, Sequence> recipe)
    {
        ArgumentNullException.ThrowIfNull(canvasGroups);
        var sequence = New();
        // Three elements with a spacing of 0.1 and a recipe of 0.3 start at 0, 0.1 and 0.2 and end
        // at 0.5. A spacing of 0 runs them together, and an empty array gives an empty sequence.
        for (var i = 0; i < canvasGroups.Length; i++)
            sequence.Insert(i * timeBetweenCanvas, recipe(canvasGroups[i]));
        return sequence;
    }

    /// <summary>
    /// Resize recipes that rely on a layout element throw at the call if the group's object has
    /// none.
    /// </summary>
    private static LayoutElement LayoutOf(CanvasGroup group) =>
        group.GetComponent<LayoutElement>() ?? throw new ArgumentException($"'{group.name}' has no layout element.", nameof(group));
}
