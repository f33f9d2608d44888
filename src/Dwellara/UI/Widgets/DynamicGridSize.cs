/*
 * Sets how many columns or rows a grid layout has from the size of its rectangle, once at start
 * and again whenever that rectangle changes size. The content size fitter on the same object
 * decides which axis is counted.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>Fits a grid's column count (or row count) to the space its rectangle has.</summary>
public class DynamicGridSize : UIBehaviour
{
    private GridLayoutGroup? _grid;
    private ContentSizeFitter? _fitter;

    protected override void Awake()
    {
        base.Awake();
        _grid = GetComponent<GridLayoutGroup>();
        _fitter = GetComponent<ContentSizeFitter>();
    }

    protected override void Start() => Recompute();

    protected override void OnRectTransformDimensionsChange() => Recompute();

    public void Recompute()
    {
        // Covers an object without either component, and a size change reported before Awake has
        // looked them up.
        if (_grid is null || _fitter is null)
            return;
        var rect = rectTransform.rect;
        // Height follows the content and width is given, so columns are counted. A width of 500
        // with cells of 100 and spacing of 20 gives 500 / 120, floored to 4. Fit modes matching
        // neither branch leave the grid untouched.
        if (_fitter.verticalFit == ContentSizeFitter.FitMode.PreferredSize && _fitter.horizontalFit == ContentSizeFitter.FitMode.Unconstrained)
        {
            _grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            _grid.constraintCount = (int)MathF.Floor(rect.width / (_grid.cellSize.X + _grid.spacing.X));
        }
        else if (_fitter.horizontalFit == ContentSizeFitter.FitMode.PreferredSize && _fitter.verticalFit == ContentSizeFitter.FitMode.Unconstrained)
        {
            _grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            _grid.constraintCount = (int)MathF.Floor(rect.height / (_grid.cellSize.Y + _grid.spacing.Y));
        }
    }
}
