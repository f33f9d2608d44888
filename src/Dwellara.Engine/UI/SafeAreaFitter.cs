using System.Numerics;

namespace Dwellara.Engine.UI;

/// <summary>
/// Keeps its rect on the screen's safe area: the anchors become the safe area as fractions of the screen, with no
/// offsets. Meant for a child that spans a root canvas.
/// </summary>
public sealed class SafeAreaFitter : UIBehaviour
{
    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Applies the current safe area now.</summary>
    public void Fit()
    {
        var source = UiToolkit.Of(this).PointerSource;
        float width = source.screenWidth;
        float height = source.screenHeight;
        if (width <= 0f || height <= 0f)
            return;
        var area = source.safeArea;
        var rt = rectTransform;
        rt.anchorMin = new Vector2(area.xMin / width, area.yMin / height);
        rt.anchorMax = new Vector2(area.xMax / width, area.yMax / height);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
