using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Game.Utils;

/// <summary>
/// Sizes a picture for the current screen from its size at a reference resolution, keeping the picture's own
/// proportions (the dialog box's speaker picture).
/// </summary>
public class RectTransformResolutionScaler : Behaviour
{
    // A canvas that follows the height gives the picture this much more width.
    private const float HeightMatchWidening = 1.2f;

    public RectTransform? _rect;

    /// <summary>The reference screen width and height.</summary>
    public Vector2 _baseResolution = new(1080f, 1920f);

    /// <summary>The picture's size at the reference resolution.</summary>
    public Vector2 _baseSize = new(100f, 100f);

    /// <summary>Sizes the rectangle (this object's, unless one is set) for the current screen.</summary>
    public void Initialize(CanvasScaler canvasScaler)
    {
        ArgumentNullException.ThrowIfNull(canvasScaler);
        var rect = _rect ?? GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        rect.sizeDelta = Fit(_baseResolution, _baseSize, new Vector2(Screen.width, Screen.height), canvasScaler.matchWidthOrHeight);
    }

    /// <summary>
    /// The picture's size on a screen: ratio = (reference aspect) / (screen aspect). Matching the width (0), the height
    /// grows by the ratio; matching anything else, the width grows by the ratio and a fifth more. The other side keeps
    /// the picture's proportions.
    /// </summary>
    public static Vector2 Fit(Vector2 baseResolution, Vector2 baseSize, Vector2 screen, float matchWidthOrHeight)
    {
        var ratio = baseResolution.X / baseResolution.Y / (screen.X / screen.Y);
        var aspect = baseSize.X / baseSize.Y;
        if (matchWidthOrHeight != 0f)
        {
            var width = baseSize.X * ratio * HeightMatchWidening;
            return new Vector2(width, width / aspect);
        }

        var height = baseSize.Y * ratio;
        return new Vector2(height * aspect, height);
    }
}
