/*
 * Drives the shared background behind full screens: a picture, a wave tinted by type and one
 * current pattern layer. Initialize must run first, because it fills the colour table, prepares
 * the layers and hides the content; InitializeAfterCareer may then replace the default colour,
 * which an earlier call would lose. Show and Hide return tween sequences for the caller, while the
 * instant variants apply their state at once. They share the content flag and the current wave and
 * pattern types, which decide between a full fade-in and a mere cross-fade. Tick scrolls the
 * current pattern.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// The background full screens stand on: a picture, a coloured wave along the bottom edge and an optional scrolling
/// pattern. Showing it while it is already shown only cross-fades the wave colour and the pattern, so stacked screens
/// with different looks do not flash.
/// </summary>
public sealed class BackgroundController : Behaviour
{
    public enum eWaveType
    {
        DEFAULT = 0,
        GENERAL_COLOR = 1,
        NO_ADS = 2,
    }

    public enum eBackgroundType
    {
        DEFAULT = 0,
        NO_ADS = 1,
        GACHA_OFFER = 2,
    }

    public const float PictureFadeTime = 0.5f;
    public const float WaveCrossFadeTime = 0.25f;
    public const float WaveColorChangeTime = 0.15f;
    private const float SameColorTolerance = 1e-10f;

    /// <summary>The general area colour and the kitchen colour, the two the frame names.</summary>
    public static readonly Color AreaColorGeneral = GameColors.Library.GetAssociatedColor(GameColors.AreaKey(GameColors.General));
    public static readonly Color AreaColorKitchen = GameColors.Library.GetAssociatedColor(GameColors.AreaKey("KITCHEN"));

    public GameObject? _content;
    public Graphic? _bottomWave;
    public CanvasGroup? _background;
    public Image? _backgroundImage;
    public Dictionary<BackgroundParallax.eParallaxType, BackgroundParallax> _parallaxDictionary = new();
    /// <summary>Passed to the parallax layers for their tiling.</summary>
    public CanvasScaler? _canvasScaler;
    /// <summary>
    /// A null picture is a valid entry: the type is accepted and the image keeps what it has. A
    /// type absent from the dictionary makes SetBackgroundSprite throw, so its entry must be added
    /// before a screen asks for it.
    /// </summary>
    public Dictionary<eBackgroundType, Sprite?> _backgroundSpriteDictionary = new() { [eBackgroundType.DEFAULT] = null };

    /// <summary>The colour of the current career area, when one is chosen.</summary>
    public Func<Color?>? careerAreaColor;

    private readonly Dictionary<eWaveType, Color> _waveColorDictionary = new();
    /// <summary>
    /// True once a fresh Show has played to its end, not when it starts, so another Show during the
    /// first fade still counts as fresh.
    /// </summary>
    private bool _contentActive;
    private eWaveType _currentWaveType;
    private BackgroundParallax.eParallaxType _currentParallaxType;
    private BackgroundParallax.eParallaxType _previousParallaxType;

    public bool IsContentActive => _contentActive;

    public eWaveType CurrentWaveType => _currentWaveType;

    public BackgroundParallax.eParallaxType CurrentParallaxType => _currentParallaxType;

    public void Initialize()
    {
        _waveColorDictionary[eWaveType.DEFAULT] = AreaColorGeneral;
        _waveColorDictionary[eWaveType.GENERAL_COLOR] = AreaColorGeneral;
        _waveColorDictionary[eWaveType.NO_ADS] = AreaColorKitchen;
        foreach (var layer in _parallaxDictionary.Values)
            layer.Initialize(_canvasScaler);
        if (_background is not null)
            _background.alpha = 0f;
        EnableContent(false);
    }

    /// <summary>
    /// With no delegate, or no colour from it, the default entry stays the general colour. Only the
    /// table changes here; a wave already on screen takes the new colour at the next show.
    /// </summary>
    public void InitializeAfterCareer()
    {
        if (careerAreaColor?.Invoke() is { } color)
            _waveColorDictionary[eWaveType.DEFAULT] = color;
    }

    /// <summary>
    /// Only the current pattern scrolls; one that is fading out after a switch stands still.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (_parallaxDictionary.TryGetValue(_currentParallaxType, out var layer))
            layer.Tick(deltaTime);
    }

    /// <summary>
    /// A wave type missing from the table falls back to the default entry, and before Initialize
    /// has filled that one, to the default Color value.
    /// </summary>
    public Color GetWaveColor() =>
        _waveColorDictionary.TryGetValue(_currentWaveType, out var color) ? color : _waveColorDictionary.GetValueOrDefault(eWaveType.DEFAULT);

    public Sequence Show(bool wasTransitioning, eWaveType waveType, BackgroundParallax.eParallaxType parallaxType, eBackgroundType backgroundType)
    {
        // Must be saved before the current type is overwritten, or the outgoing pattern could not
        // be found and hidden below.
        _previousParallaxType = _currentParallaxType;
        _currentWaveType = waveType;
        _currentParallaxType = parallaxType;
        SetBackgroundSprite(backgroundType);
        // Fresh means the background has to appear, either because a transition was cut short or
        // because the content is not marked as shown. Otherwise only differences from the present
        // look are animated.
        var fresh = wasTransitioning || !_contentActive;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // The object goes active before the fades so that they can be seen; the flag follows at
        // the end of the sequence.
        if (fresh)
            _content?.SetActive(true);
        var waveColor = GetWaveColor();
        if (fresh)
        {
            // A fresh background takes its colour in one step at time 0, since there is no earlier
            // look to blend from.
            sequence.InsertCallback(0f, () => SetWaveColor(waveColor));
            if (_background is not null)
                sequence.Join(UIAnimations.FadeIn(_background, false, PictureFadeTime));
        }
        else if (_bottomWave is not null && !SameColor(_bottomWave.color, waveColor))
        {
            sequence.Join(_bottomWave.DOColor(waveColor, WaveCrossFadeTime));
        }
        if (_parallaxDictionary.TryGetValue(_currentParallaxType, out var current))
            sequence.Join(current.ShowParallax(fresh));
        // Going from DOTS to OFFER, OFFER fades in over 0.5 s while DOTS fades out over 0.2 s.
        // From DOTS to DOTS the hide is skipped, as it would fade out the very layer being shown.
        if (_previousParallaxType != _currentParallaxType && _parallaxDictionary.TryGetValue(_previousParallaxType, out var previous))
            sequence.Join(previous.HideParallax());
        if (fresh)
            sequence.AppendCallback(() => _contentActive = true);
        return sequence;
    }

    public Sequence Hide(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_background is not null)
            sequence.Join(UIAnimations.FadeOut(_background, wasTransitioning, PictureFadeTime));
        if (_parallaxDictionary.TryGetValue(_currentParallaxType, out var layer))
            sequence.Join(layer.HideParallax());
        // The content is switched off only after the fades; doing it earlier would cut them off
        // from view.
        sequence.AppendCallback(() => EnableContent(false));
        return sequence;
    }

    /// <summary>
    /// Takes no background type, so the picture stays as last set.
    /// </summary>
    public void ShowInstantly(eWaveType waveType, BackgroundParallax.eParallaxType parallaxType)
    {
        _previousParallaxType = _currentParallaxType;
        _currentWaveType = waveType;
        _currentParallaxType = parallaxType;
        if (_background is not null)
            _background.alpha = 1f;
        SetWaveColor(GetWaveColor());
        if (_parallaxDictionary.TryGetValue(_currentParallaxType, out var current))
            current.ShowInstantly();
        if (_previousParallaxType != _currentParallaxType && _parallaxDictionary.TryGetValue(_previousParallaxType, out var previous))
            previous.HideInstantly();
        EnableContent(true);
    }

    public void HideInstantly() => EnableContent(false);

    /// <summary>
    /// The colour goes to the wave but not into the table, so the next Show finds it different and
    /// brings back the colour of its wave type.
    /// </summary>
    public void ChangeBottomWaveColor(Color color, bool fade)
    {
        if (_bottomWave is null)
            return;
        if (fade)
            _bottomWave.DOColor(color, WaveColorChangeTime);
        else
            _bottomWave.color = color;
    }

    public void EnableContent(bool enable)
    {
        _contentActive = enable;
        _content?.SetActive(enable);
    }

    /// <summary>A background type without a picture in the list is a fault of the screen that asks for it.</summary>
    public void SetBackgroundSprite(eBackgroundType type)
    {
        if (!_backgroundSpriteDictionary.TryGetValue(type, out var sprite))
            throw new InvalidOperationException($"The menu background has no picture for {type}.");
        if (_backgroundImage is not null && sprite is not null)
            _backgroundImage.sprite = sprite;
    }

    private void SetWaveColor(Color color)
    {
        if (_bottomWave is not null)
            _bottomWave.color = color;
    }

    /// <summary>
    /// Compares the squared distance over all four channels. A gap of 0.001 in one channel gives
    /// 1e-6, above 1e-10, so the colours differ; a gap of 0.000001 gives 1e-12 and counts as equal,
    /// which saves a pointless tween.
    /// </summary>
    private static bool SameColor(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < SameColorTolerance;
    }
}
