using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.Screens.Customization;

/// <summary>
/// Fits a customization menu to its window: the upper column (title, preview) over the lower one (the panel) in a
/// portrait window, side by side in a landscape one, the whole scaled down until it fits.
/// </summary>
public sealed class CustomizationLayout : Behaviour
{
    public static readonly Vector2 ColumnSize = new(1080f, 960f);
    public static readonly Vector2 PortraitSize = new(ColumnSize.X, 2 * ColumnSize.Y);
    public static readonly Vector2 LandscapeSize = new(2 * ColumnSize.X, ColumnSize.Y);

    public RectTransform? _area;
    public RectTransform? _design;
    public RectTransform? _top;
    public RectTransform? _bottom;

    private Vector2 _laidOutFor = new(-1f, -1f);

    public bool IsLandscape { get; private set; }

    public float Scale { get; private set; } = 1f;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (_area is null || _design is null || _top is null || _bottom is null)
            return;
        var size = _area.rect.size;
        if (size == _laidOutFor || size.X <= 0f || size.Y <= 0f)
            return;
        _laidOutFor = size;
        IsLandscape = size.X > size.Y;
        var design = IsLandscape ? LandscapeSize : PortraitSize;
        Scale = MathF.Min(1f, MathF.Min(size.X / design.X, size.Y / design.Y));
        _design.sizeDelta = design;
        _design.localScale = new Vector3(Scale, Scale, 1f);
        Place(_top, IsLandscape ? new Vector2(0.25f, 0.5f) : new Vector2(0.5f, 0.75f));
        Place(_bottom, IsLandscape ? new Vector2(0.75f, 0.5f) : new Vector2(0.5f, 0.25f));
    }

    private static void Place(RectTransform column, Vector2 anchor)
    {
        column.anchorMin = anchor;
        column.anchorMax = anchor;
        column.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>Scales a panel down, never up, until it fits inside its area with a margin (a tall popup in a landscape window).</summary>
public sealed class CustomizationFit : Behaviour
{
    public const float Margin = 40f;

    public RectTransform? _area;
    public RectTransform? _target;

    private Vector2 _laidOutFor = new(-1f, -1f);

    protected override void LateUpdate()
    {
        if (_area is null || _target is null)
            return;
        var size = _area.rect.size;
        if (size == _laidOutFor || size.X <= 0f || size.Y <= 0f)
            return;
        _laidOutFor = size;
        var want = _target.sizeDelta + new Vector2(2 * Margin, 2 * Margin);
        var scale = MathF.Min(1f, MathF.Min(size.X / want.X, size.Y / want.Y));
        _target.localScale = new Vector3(scale, scale, 1f);
    }
}
