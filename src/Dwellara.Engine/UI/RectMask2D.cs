using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>
/// Clips the drawing and the hits of the maskable graphics below it (not its own) to its rect; nested masks
/// intersect.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
    protected override void OnEnable() => UiToolkit.Of(this).HierarchyChanged();

    protected override void OnDisable() => UiToolkit.Of(this).HierarchyChanged();

    /// <summary>The mask's rect in screen pixels (the bounds of its corners).</summary>
    public Rect canvasRect => RectTransformUtility.ScreenBounds(rectTransform);
}
