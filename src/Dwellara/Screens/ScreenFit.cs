using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;

namespace Dwellara.Screens;

/// <summary>Fits a screen's tall layout into a short window (landscape): its holder shrinks until the layout fits, never grows.</summary>
public static class ScreenFit
{
    /// <summary>Puts the popup's body inside a holder at <paramref name="position"/>, so the body's own pop-up tween keeps its place.</summary>
    public static RectTransform Hold(Transform root, RectTransform body, string name, Vector2 position, Vector2 size)
    {
        var holder = UiFactory.Anchored(root, name, new Vector2(0.5f, 0.5f), position, size);
        holder.SetAsLastSibling();
        body.SetParent(holder, false);
        body.anchoredPosition = Vector2.Zero;
        return holder;
    }

    /// <summary>Scales <paramref name="holder"/> so <paramref name="size"/> fits the root's rectangle, and keeps it inside it.</summary>
    public static void Fit(RectTransform root, RectTransform holder, Vector2 size, Vector2 position)
    {
        var area = root.rect;
        if (area.width <= 0f || area.height <= 0f)
            return;
        var scale = MathF.Min(1f, MathF.Min(area.width / size.X, area.height / size.Y));
        holder.localScale = new Vector3(scale, scale, 1f);
        // Shrunk, the layout sits as high as it may without leaving the window.
        var room = MathF.Max(0f, (area.height - size.Y * scale) / 2f);
        holder.anchoredPosition = new Vector2(position.X * scale, Math.Clamp(position.Y, -room, room));
    }
}
