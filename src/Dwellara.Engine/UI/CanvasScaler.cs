using System;
using System.Numerics;

namespace Dwellara.Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor from the screen: a constant factor, or scaled to a reference resolution
/// (1080 × 1920 by default) matching the width (0), the height (1) or a blend in log space.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;

    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set { _uiScaleMode = value; Apply(); }
    }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is positive.");
            _scaleFactor = value;
            Apply();
        }
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive on both axes.");
            _referenceResolution = value;
            Apply();
        }
    }

    public ScreenMatchMode screenMatchMode
    {
        get => _screenMatchMode;
        set { _screenMatchMode = value; Apply(); }
    }

    /// <summary>0 matches the width, 1 the height; clamped to [0, 1].</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The canvas scale factor for a screen of width × height pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize)
            return _scaleFactor;
        var w = width / _referenceResolution.X;
        var h = height / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _matchWidthOrHeight)),
        };
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable() => Apply();

    private void Apply()
    {
        if (_gameObject is not null && !_destroyed && gameObject.activeInHierarchy)
            UiToolkit.Of(this).UpdateCanvases();
    }

    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }
}
