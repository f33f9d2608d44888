/*
 * Drives two decorations with tweens. The glint's Play builds one endless sequence that runs by
 * itself until Dispose or destruction kills it. The stars need Play first, to gather the child
 * images, and then Tick each frame, which starts at most one idle star per call. A star counts as
 * busy while tweens targeting its image run, so that target is the link between starting, reusing
 * and stopping stars.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>A glint that waits a second, then slides from its start point to its target while fading in, over and over.</summary>
public sealed class GlowBarParticleUIEffect : Behaviour
{
    public const float WaitTime = 1f;
    public const float MoveTime = 0.65f;
    public const float FadeTime = 0.5f;

    public Image? _uiParticle;
    public Transform? _startPosition;
    public Transform? _targetPosition;
    public AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private Sequence? _sequence;

    /// <summary>
    /// Also true during the wait, when the glint is not moving.
    /// </summary>
    public bool IsPlaying => _sequence is { IsActive: true };

    public void Play()
    {
        gameObject.SetActive(true);
        if (_uiParticle is null)
            return;
        var particle = _uiParticle;
        SetAlpha(particle, 0f);
        // Both points are read once per Play; markers moved later count from the next Play.
        // Without a target the glint fades in on the spot.
        var start = _startPosition?.localPosition ?? Vector3.Zero;
        var target = _targetPosition?.localPosition ?? start;
        particle.transform.localPosition = start;
        // Two loops on the same image would fight over its position and alpha.
        _sequence?.Kill();
        // An endless decoration: not among the UI's transitions, which others wait to end.
        var sequence = Tweens.Sequence().SetTarget(this);
        // One round lasts 1 + 0.65 = 1.65 seconds: the fade runs alongside the move and ends 0.15
        // seconds before it.
        sequence.AppendInterval(WaitTime);
        sequence.AppendCallback(() =>
        {
            particle.transform.localPosition = start;
            SetAlpha(particle, 0f);
        });
        sequence.Append(particle.transform.DOLocalMove(target, MoveTime));
        sequence.Join(particle.DOFade(1f, FadeTime).SetEase(_animationCurve));
        sequence.SetLoops(-1, LoopType.Restart);
        _sequence = sequence;
    }

    /// <summary>Stops the loop; an endless loop has no end to complete, so the glint goes back to its start, unseen.</summary>
    public void Dispose()
    {
        _sequence?.Kill();
        _sequence = null;
        if (_uiParticle is not null)
        {
            SetAlpha(_uiParticle, 0f);
            // Without a start marker the glint stays where it stopped.
            _uiParticle.transform.localPosition = _startPosition?.localPosition ?? _uiParticle.transform.localPosition;
        }
    }

    private static void SetAlpha(Image image, float alpha)
    {
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}

/// <summary>Stars that pop up one at a time at random points of the effect's area, each reused once its animation ends.</summary>
public sealed class StarsParticleUIEffect : Behaviour
{
    public const float StarTime = 0.5f;

    public AnimationCurve _fadeAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// Least number of seconds between two stars. As each lives 0.5 seconds, stars started at 0,
    /// 0.15, 0.3 and 0.45 overlap, and the first is free again by 0.6, so about four images keep
    /// the rate.
    /// </summary>
    public float _starRate = 0.15f;

    private readonly List<Image> _stars = new();
    private readonly Dictionary<Image, Vector3> _restScales = new();
    /// <summary>
    /// Lets the first Tick start a star whatever the clock reads.
    /// </summary>
    private float _lastStarTime = float.NegativeInfinity;
    private IRandom? _random;
    private Func<float> _now = () => Dwellara.Engine.Time.Time.time;

    [Inject]
    public void InjectStars(IRandom? random = null) => _random = random;

    /// <summary>For tests: the clock the star rate is measured on.</summary>
    public void SetClock(Func<float> now) => _now = now ?? throw new ArgumentNullException(nameof(now));

    public IReadOnlyList<Image> Stars => _stars;

    public void Play()
    {
        gameObject.SetActive(true);
        _stars.Clear();
        foreach (var image in GetComponentsInChildren<Image>(includeInactive: true))
        {
            // The search includes this object's own image, which is not a star.
            if (image.gameObject == gameObject)
                continue;
            _stars.Add(image);
            // Recorded on first sight only: Tick shrinks stars to zero, and a later Play could
            // otherwise store a half-grown scale as the resting one.
            if (!_restScales.ContainsKey(image))
                _restScales[image] = image.transform.localScale;
        }
    }

    public void Tick(float deltaTime)
    {
        if (!gameObject.activeInHierarchy || _now() < _lastStarTime + _starRate)
            return;
        Image? star = null;
        foreach (var candidate in _stars)
        {
            if (!Tweens.IsTweening(candidate))
            {
                star = candidate;
                break;
            }
        }
        // With every star busy the last start time stays unchanged, so the next Tick tries again.
        if (star is null)
            return;
        var size = ((RectTransform)transform).rect.size;
        star.transform.localPosition = new Vector3(Random(-size.X / 2f, size.X / 2f), Random(-size.Y / 2f, size.Y / 2f), 0f);
        var c = star.color;
        star.color = new Color(c.r, c.g, c.b, 0f);
        var scale = _restScales.TryGetValue(star, out var rest) ? rest : Vector3.One;
        star.transform.localScale = Vector3.Zero;
        // The tweens act on the transform but are filed under the image, where IsTweening and Kill
        // look for them.
        star.transform.DOScale(scale, StarTime).SetTarget(star);
        star.transform.DOLocalRotateAdd(new Vector3(0f, 0f, 90f), StarTime).SetTarget(star);
        star.DOFade(1f, StarTime).SetEase(_fadeAnimationCurve).SetTarget(star);
        star.gameObject.SetActive(true);
        _lastStarTime = _now();
    }

    public void Dispose()
    {
        // Completing the tweens leaves a star at its full scale instead of part-grown.
        foreach (var star in _stars)
            Tweens.Kill(star, complete: true);
    }

    /// <summary>
    /// Without a random source this gives the middle of the range, so stars appear at the centre:
    /// (-100 + 100) / 2 = 0.
    /// </summary>
    private float Random(float min, float max) => _random?.Range(min, max) ?? (min + max) / 2f;
}
