/*
 * Colours the sky, clouds and stars for each phase of the day. A phase method records the phase
 * and starts two separate tweens, one for the sky colours and one for the clouds, each first
 * killing its own predecessor. Both blend from the colours shown at that moment, so a phase that
 * interrupts another causes no jump. Apply and ApplyClouds do all the writing, which keeps the
 * remembered colours in step with what was sent to the shaders, camera and materials.
 */
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;

namespace Dwellara.Game.DayCycle;

/// <summary>
/// The sky behind the world: its two colours follow the day's phases, tweened over the scene's transition times,
/// and are written to the sky camera's background (the upper colour) and to the global sky values the world's
/// shaders read.
/// </summary>
public class SkySystem : Behaviour
{
    public const string SHADER_COLOR_FROM = "_Color1";
    public const string SHADER_COLOR_TO = "_Color2";

    public enum eDAY_PHASES
    {
        DAWN = 0,
        DAY = 1,
        DUSK = 2,
        NIGHT = 3,
    }

    public Camera? skyCamera;
    public Color dayColorFrom = new(0.56f, 0.78f, 0.95f);
    public Color dayColorTo = new(0.86f, 0.94f, 1f);
    public Color dawnColorFrom = new(0.96f, 0.62f, 0.45f);
    public Color dawnColorTo = new(0.99f, 0.85f, 0.66f);
    public Color nightColorFrom = new(0.05f, 0.06f, 0.12f);
    public Color nightColorTo = new(0.12f, 0.12f, 0.24f);
    /// <summary>
    /// Seconds; zero or less applies the colours at once. The dawn time also serves the dusk and
    /// paces the clouds in the day and night changes.
    /// </summary>
    public float transitionToDayTime = 1f;
    public float transitionToDawnTime = 1f;
    public float transitionToNightTime = 1f;

    // The clouds (near and far ones keep their own colours) and the stars, which shine only at night.
    public List<MeshRenderer> nearClouds = new();
    public List<MeshRenderer> farClouds = new();
    public GameObject? stars;
    public static readonly Color DefaultDayNearCloud = new(1f, 1f, 1f);
    public static readonly Color DefaultNightNearCloud = new(0.3f, 0.32f, 0.42f);
    public Color dayNearCloud = DefaultDayNearCloud;
    public Color dayFarCloud = new(0.9f, 0.94f, 1f);
    public Color dawnNearCloud = new(1f, 0.82f, 0.72f);
    public Color dawnFarCloud = new(0.96f, 0.7f, 0.62f);
    public Color nightNearCloud = DefaultNightNearCloud;
    public Color nightFarCloud = new(0.2f, 0.22f, 0.32f);

    /// <summary>
    /// Serves only as the tween target for the clouds, so that killing their tween leaves the
    /// sky's, whose target is this object, running, and the other way round.
    /// </summary>
    private readonly object _clouds = new();
    private Color _from;
    private Color _to;
    private Color _near;
    private Color _far;

    /// <summary>The near clouds' colour now.</summary>
    public Color CurrentNearCloud => _near;

    /// <summary>The stars are out.</summary>
    public bool StarsShining => stars?.activeSelf == true;

    /// <summary>The sky starts as at night, where the day cycle starts too.</summary>
    public void ShowNightInstantly()
    {
        // Running tweens must go first, or their next step would paint over the night colours.
        Tweens.Kill(this);
        Tweens.Kill(_clouds);
        Phase = eDAY_PHASES.NIGHT;
        Apply(nightColorFrom, nightColorTo);
        ApplyClouds(nightNearCloud, nightFarCloud);
        stars?.SetActive(true);
    }

    public Color CurrentColorFrom => _from;

    public Color CurrentColorTo => _to;

    public eDAY_PHASES Phase { get; private set; } = eDAY_PHASES.NIGHT;

    /// <summary>
    /// Lasts transitionToDawnTime whatever fadeTime is. The stars go out at once here, so OnDay
    /// need not touch them.
    /// </summary>
    public void OnDawn(float fadeTime)
    {
        Phase = eDAY_PHASES.DAWN;
        stars?.SetActive(false);
        CloudsTo(dawnNearCloud, dawnFarCloud, transitionToDawnTime);
        TweenTo(dawnColorFrom, dawnColorTo, transitionToDawnTime);
    }

    public void OnDay()
    {
        Phase = eDAY_PHASES.DAY;
        CloudsTo(dayNearCloud, dayFarCloud, transitionToDawnTime);
        TweenTo(dayColorFrom, dayColorTo, transitionToDayTime);
    }

    /// <summary>
    /// Dusk reuses the dawn colours and their time; the stars wait for OnNight.
    /// </summary>
    public void OnDusk(float fadeTime)
    {
        Phase = eDAY_PHASES.DUSK;
        CloudsTo(dawnNearCloud, dawnFarCloud, transitionToDawnTime);
        TweenTo(dawnColorFrom, dawnColorTo, transitionToDawnTime);
    }

    public void OnNight()
    {
        Phase = eDAY_PHASES.NIGHT;
        // The clouds darken in a quarter of the dawn time: 0.25 seconds with the default of 1,
        // while the sky takes its full night time.
        CloudsTo(nightNearCloud, nightFarCloud, transitionToDawnTime * 0.25f);
        stars?.SetActive(true);
        TweenTo(nightColorFrom, nightColorTo, transitionToNightTime);
    }

    public void OnFakeDay()
    {
        Phase = eDAY_PHASES.DAY;
        // The fake day can follow the night directly, without a dawn to put the stars out.
        stars?.SetActive(false);
        CloudsTo(dayNearCloud, dayFarCloud, 0f);
        TweenTo(dayColorFrom, dayColorTo, 0f);
    }

    private void TweenTo(Color from, Color to, float seconds)
    {
        Tweens.Kill(this);
        if (seconds <= 0f)
        {
            Apply(from, to);
            return;
        }
        // Copied before the tween starts, because Apply overwrites _from and _to at each step;
        // blending from the fields themselves would move the starting point along. Halfway, a red
        // of 0.05 heading for 0.95 stands at 0.5.
        var startFrom = _from;
        var startTo = _to;
        var progress = 0f;
        Tweens.To(() => progress, t =>
        {
            progress = t;
            Apply(Color.Lerp(startFrom, from, t), Color.Lerp(startTo, to, t));
        }, 1f, seconds).SetTarget(this);
    }

    private void CloudsTo(Color near, Color far, float seconds)
    {
        Tweens.Kill(_clouds);
        if (seconds <= 0f)
        {
            ApplyClouds(near, far);
            return;
        }
        var startNear = _near;
        var startFar = _far;
        var progress = 0f;
        Tweens.To(() => progress, t =>
        {
            progress = t;
            ApplyClouds(Color.Lerp(startNear, near, t), Color.Lerp(startFar, far, t));
        }, 1f, seconds).SetTarget(_clouds);
    }

    private void ApplyClouds(Color near, Color far)
    {
        _near = near;
        _far = far;
        Paint(nearClouds, near);
        Paint(farClouds, far);
    }

    private static void Paint(List<MeshRenderer> clouds, Color colour)
    {
        for (var i = 0; i < clouds.Count; i++)
        {
            // The colour goes to the shared material, so all renderers using it change together; a
            // renderer without one is skipped.
            if (clouds[i].sharedMaterial is { } material)
                material.color = colour;
        }
    }

    private void Apply(Color from, Color to)
    {
        _from = from;
        _to = to;
        Shader.SetGlobalColor(SHADER_COLOR_FROM, from);
        Shader.SetGlobalColor(SHADER_COLOR_TO, to);
        if (skyCamera is not null)
            skyCamera.backgroundColor = from;
    }
}
