using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.DayCycle;

/// <summary>Where the day cycle finds the effects of the world shown now (the house and its street).</summary>
public interface IDayCycleFXSource
{
    DayCycleFXViewData?[] GetDayNightFX();
}

/// <summary>
/// The day and night effects of a house or street: objects switched on and off at once, and particle effects that
/// fade in and out over the dawn and the dusk.
/// </summary>
public class DayCycleFXViewData : Behaviour
{
    public const string NullParticleError = "NULL particle in DayCycleFXViewData!";

    public List<GameObject?> instantDayFX = new();
    public List<GameObject?> instantNightFX = new();
    public List<DayCycleParticleController?> fadingDayFX = new();
    public List<DayCycleParticleController?> fadingNightFX = new();

    public static void SetActive(List<GameObject?> objects, bool active)
    {
        for (var i = 0; i < objects.Count; i++)
            objects[i]?.SetActive(active);
    }

    public static void Fade(List<DayCycleParticleController?> effects, bool fadeIn, float seconds)
    {
        for (var i = 0; i < effects.Count; i++)
        {
            if (effects[i] is not { } effect)
            {
                Debug.LogError(NullParticleError);
                continue;
            }
            if (fadeIn)
                effect.FadeIn(seconds);
            else
                effect.FadeOut(seconds);
        }
    }
}

/// <summary>
/// A particle effect that fades with the day: a fade-in switches it on and brings its start colour's alpha up to the
/// highest it had, a fade-out takes the alpha to nothing and then switches it off.
/// </summary>
public class DayCycleParticleController : Behaviour
{
    public ParticleSystem? particles;
    public float maxAlpha = 1f;
    public bool maxAlphaSet;

    private bool _fading;
    private bool _firstStep;
    private float _timer;
    private float _duration;
    private float _from;
    private float _target;
    private bool _offWhenDone;

    public bool IsFading => _fading;

    /// <summary>The start colour's alpha now.</summary>
    public float Alpha => particles?.main.startColor.a ?? 0f;

    public void FadeIn(float seconds)
    {
        gameObject.SetActive(true);
        if (!gameObject.activeInHierarchy)
            return;
        if (particles is { isPlaying: false })
            particles.Play();
        StartFade(maxAlpha, seconds, offWhenDone: false);
    }

    public void FadeOut(float seconds)
    {
        if (!gameObject.activeInHierarchy)
        {
            _fading = false;
            gameObject.SetActive(false);
            return;
        }
        StartFade(0f, seconds, offWhenDone: true);
    }

    private void StartFade(float target, float seconds, bool offWhenDone)
    {
        _target = target;
        _duration = seconds;
        _offWhenDone = offWhenDone;
        _timer = 0f;
        _firstStep = true;
        _fading = true;
        if (seconds <= 0f)
            Step(0f);
    }

    protected override void Update() => Step(Dwellara.Engine.Time.Time.deltaTime);

    /// <summary>One frame of the running fade.</summary>
    public void Step(float deltaTime)
    {
        if (!_fading)
            return;
        if (_firstStep)
        {
            _firstStep = false;
            _from = Alpha;
            // The first fade-out learns the effect's full alpha; a fade-in before it goes to the one set on it.
            if (!maxAlphaSet)
            {
                maxAlphaSet = true;
                if (_offWhenDone)
                    maxAlpha = _from;
            }
            if (_duration <= 0f)
            {
                Finish();
                return;
            }
        }
        else
        {
            _timer += deltaTime;
        }
        var t = Math.Clamp(_timer / _duration, 0f, 1f);
        SetAlpha(_from + (_target - _from) * t);
        if (_timer >= _duration)
            Finish();
    }

    private void Finish()
    {
        _fading = false;
        SetAlpha(_target);
        if (_offWhenDone)
            gameObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (particles is null)
            return;
        var colour = particles.main.startColor;
        particles.main.startColor = new Color(colour.r, colour.g, colour.b, alpha);
    }
}
