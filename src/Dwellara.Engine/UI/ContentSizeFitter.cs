/*
 * Keeps a rect as large as its content by asking LayoutUtility for a size on each fitted axis and
 * writing it to the rect. The two layout methods share Fit, with axis 0 for horizontal and 1 for
 * vertical. Changes to the fit modes, the enabled state or the rect's dimensions go through
 * SetDirty, which only marks the rect for a rebuild.
 */
namespace Dwellara.Engine.UI;

/// <summary>Sizes its own rect to its layout's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private FitMode _horizontalFit = FitMode.Unconstrained;
    private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value)
                return;
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value)
                return;
            _verticalFit = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode fit)
    {
        if (fit == FitMode.Unconstrained)
            return;
        var rt = rectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    /// <summary>
    /// Size changes during a layout rebuild, such as those Fit makes, must not mark the rect again.
    /// </summary>
    protected override void OnRectTransformDimensionsChange()
    {
        if (!UiToolkit.Of(this).IsRebuildingLayout)
            SetDirty();
    }

    /// <summary>
    /// Tests the object's active state, not the component's, so disabling only the fitter still
    /// marks the rect.
    /// </summary>
    private void SetDirty()
    {
        if (_gameObject is not null && !_destroyed && gameObject.activeInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }
}
