using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// One scrolling pattern layer of the menu background: a tiled image whose texture rectangle moves slowly. Its tiling
/// follows the screen's shape from its tiling at a base resolution, so the pattern keeps its proportions; a window that
/// changes shape gets the tiling again on the next tick.
/// </summary>
public sealed class BackgroundParallax : Behaviour
{
    public enum eParallaxType
    {
        NONE = 0,
        OFFER = 1,
        DOTS = 2,
    }

    public const float FreshShowTime = 0.2f;
    public const float ShowTime = 0.5f;
    public const float HideTime = 0.2f;

    public CanvasGroup? _canvasGroup;
    public RawImage? _image;
    public List<BackgroundParallax> _childParallax = new();
    public Vector2 _offsetSpeed = new(0.02f, 0.01f);

    /// <summary>The scaler of the canvas the layer is drawn on; the layer's root canvas's when none is set.</summary>
    public CanvasScaler? _canvasScaler;

    /// <summary>The tiling (x, y) at the base resolution.</summary>
    public Vector2 _baseTile = Vector2.One;

    public Vector2 _baseResolution = new(UiTheme.ReferenceWidth, UiTheme.ReferenceHeight);

    /// <summary>Keep the image's own tiling on that axis.</summary>
    public bool _blockX;
    public bool _blockY;

    private (int Width, int Height, float Match) _tiledFor = (-1, -1, -1f);

    /// <summary>Hidden, with the tiling fitted to the screen through the given canvas scaler; the children the same.</summary>
    public void Initialize(CanvasScaler? canvasScaler)
    {
        if (canvasScaler is not null)
            _canvasScaler = canvasScaler;
        Initialize();
    }

    public void Initialize()
    {
        _canvasScaler ??= GetComponentInParent<CanvasScaler>(true);
        if (_canvasGroup is not null)
            _canvasGroup.alpha = 0f;
        AdjustWidthAndHeight();
        foreach (var child in _childParallax)
            child.Initialize();
    }

    /// <summary>
    /// The tiling for the screen: matching the height, the horizontal tiling grows with the screen's width against its
    /// height (relative to the base resolution); matching the width, the vertical one grows the other way round.
    /// </summary>
    public void AdjustWidthAndHeight()
    {
        var match = _canvasScaler?.matchWidthOrHeight ?? 0f;
        _tiledFor = (Screen.width, Screen.height, match);
        if (_image is null || Screen.height < 1 || Screen.width < 1)
            return;
        var wide = Screen.width / _baseResolution.X;
        var high = Screen.height / _baseResolution.Y;
        var x = match != 0f ? wide / high * _baseTile.X : _baseTile.X;
        var y = match != 0f ? _baseTile.Y : high / wide * _baseTile.Y;
        var uv = _image.uvRect;
        _image.uvRect = new Rect(uv.x, uv.y, _blockX ? uv.width : x, _blockY ? uv.height : y);
    }

    /// <summary>The texture position moves by the speed and wraps into 0 to 1 on each axis.</summary>
    public void Tick(float deltaTime)
    {
        if (_tiledFor != (Screen.width, Screen.height, _canvasScaler?.matchWidthOrHeight ?? 0f))
            AdjustWidthAndHeight();
        if (_image is not null)
        {
            var uv = _image.uvRect;
            var x = Wrap(uv.x + _offsetSpeed.X * deltaTime);
            var y = Wrap(uv.y + _offsetSpeed.Y * deltaTime);
            _image.uvRect = new Rect(x, y, uv.width, uv.height);
        }
        foreach (var child in _childParallax)
            child.Tick(deltaTime);
    }

    private static float Wrap(float value) => value - MathF.Floor(value);

    public Sequence ShowParallax(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        var time = wasTransitioning ? FreshShowTime : ShowTime;
        if (_canvasGroup is not null)
            sequence.Append(_canvasGroup.DOFade(1f, time));
        foreach (var child in _childParallax)
            sequence.Join(child.ShowParallax(wasTransitioning));
        return sequence;
    }

    public Sequence HideParallax()
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_canvasGroup is not null)
            sequence.Append(_canvasGroup.DOFade(0f, HideTime));
        return sequence;
    }

    public void ShowInstantly()
    {
        if (_canvasGroup is not null)
            _canvasGroup.alpha = 1f;
        foreach (var child in _childParallax)
            child.ShowInstantly();
    }

    public void HideInstantly()
    {
        if (_canvasGroup is not null)
            _canvasGroup.alpha = 0f;
    }

    public void ChangeColor(Color color)
    {
        if (_image is not null)
            _image.color = color;
    }
}
