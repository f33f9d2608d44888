/*
 * Works out and applies the vertical scroll position that centres a child in a scroll view. The
 * child and the content are measured in the viewport's local space, the offset between centres is
 * turned into a share of the scrollable length, and the result is clamped.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>Scrolling a scroll view so that a child is centred.</summary>
public static class UIExtensions
{
    /// <summary>
    /// Shared scratch space, overwritten by each TransformBoundsTo call.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The bounds, in target's local space, of source's four world corners.</summary>
    public static Bounds TransformBoundsTo(RectTransform source, RectTransform target)
    {
        source.GetWorldCorners(Corners);
        // Starting from the extremes lets the first corner replace both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var corner in Corners)
        {
            var local = target.InverseTransformPoint(corner);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        return bounds;
    }

    public static float NormalizeScrollDistance(ScrollRect scrollRect, int axis, float distance)
    {
        var view = scrollRect.viewport ?? (RectTransform)scrollRect.transform;
        var viewSize = axis == 0 ? view.rect.width : view.rect.height;
        var content = scrollRect.content;
        var contentSize = 0f;
        if (content is not null)
        {
            var b = TransformBoundsTo(content, view);
            contentSize = axis == 0 ? b.size.X : b.size.Y;
        }
        // Content of 1000 in a view of 400 leaves 600 to scroll, so a distance of 150 is 0.25.
        return distance / (contentSize - viewSize);
    }

    public static float GetScrollToCenterPos(ScrollRect scrollRect, RectTransform target)
    {
        var view = scrollRect.viewport ?? (RectTransform)scrollRect.transform;
        var viewCentre = view.rect.yMin + view.rect.height / 2f;
        // Positive when the target lies below the view's centre: centres at -200 and -350 give
        // 150.
        var distance = viewCentre - TransformBoundsTo(target, view).center.Y;
        // Subtracted because 1 is the top: from 1, a share of 0.25 leads to 0.75. Clamping means a
        // child near either end may stay off centre.
        return Math.Clamp(scrollRect.verticalNormalizedPosition - NormalizeScrollDistance(scrollRect, 1, distance), 0f, 1f);
    }

    public static float GetNormalizedPos(ScrollRect scrollRect, RectTransform target) => GetScrollToCenterPos(scrollRect, target);

    public static void ScrollToCenter(ScrollRect scrollRect, RectTransform target) =>
        scrollRect.verticalNormalizedPosition = GetScrollToCenterPos(scrollRect, target);
}
