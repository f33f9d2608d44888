using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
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

    public void Initialize()
    {
        if (_canvasGroup is not null)
            _canvasGroup.alpha = 0f;
        foreach (var child in _childParallax)
            child.Initialize();
    }

    /// <summary>The texture position moves by the speed and wraps into 0 to 1 on each axis.</summary>
    public void Tick(float deltaTime)
    {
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
