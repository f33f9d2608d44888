using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>One scrolling pattern layer of the menu background: a tiled image whose texture rectangle moves slowly.</summary>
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
    /// <summary>Tiling at the base resolution, x and y.</summary>
    public Vector2 _baseTile = Vector2.One;
    public Vector2 _baseResolution = new(1080f, 1920f);
    /// <summary>Keep the image's own tiling on that axis.</summary>
    public bool _blockX;
    public bool _blockY;

    private CanvasScaler? _canvasScaler;
    private (int Width, int Height) _tiledFor;

    public void Initialize() => Initialize(null);

    /// <summary>Hidden, with the tiling fitted to the screen through the canvas scaler; the children the same.</summary>
    public void Initialize(CanvasScaler? canvasScaler)
    {
        _canvasScaler = canvasScaler;
        if (_canvasGroup is not null)
            _canvasGroup.alpha = 0f;
        AdjustWidthAndHeight();
        foreach (var child in _childParallax)
            child.Initialize(canvasScaler);
    }

    /// <summary>
    /// The tiling for a screen: the axis the canvas scaler matches keeps the base tiling, the other grows or shrinks
    /// with the screen's shape, so the pattern keeps its proportions. Matching height is any match above 0.
    /// </summary>
    public static Vector2 Tiling(float screenWidth, float screenHeight, Vector2 baseResolution, Vector2 baseTile, bool matchHeight)
    {
        var wide = screenWidth / baseResolution.X;
        var tall = screenHeight / baseResolution.Y;
        return matchHeight
            ? new Vector2(wide / tall * baseTile.X, baseTile.Y)
            : new Vector2(baseTile.X, tall / wide * baseTile.Y);
    }

    /// <summary>Fits the texture rectangle's size to the screen (blocked axes kept); its position stays.</summary>
    public void AdjustWidthAndHeight()
    {
        if (_image is null || _canvasScaler is null)
            return;
        var width = Screen.width;
        var height = Screen.height;
        _tiledFor = (width, height);
        if (width <= 0 || height <= 0 || _baseResolution.X <= 0f || _baseResolution.Y <= 0f)
            return;
        var tiling = Tiling(width, height, _baseResolution, _baseTile, _canvasScaler.matchWidthOrHeight != 0f);
        var uv = _image.uvRect;
        _image.uvRect = new Rect(uv.x, uv.y, _blockX ? uv.width : tiling.X, _blockY ? uv.height : tiling.Y);
    }

    /// <summary>The texture position moves by the speed and wraps into 0 to 1 on each axis.</summary>
    public void Tick(float deltaTime)
    {
        // A window resized since: the pattern is fitted again.
        if (_canvasScaler is not null && _tiledFor != (Screen.width, Screen.height))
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
