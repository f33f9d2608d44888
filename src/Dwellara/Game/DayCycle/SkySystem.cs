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
    public float transitionToDayTime = 1f;
    public float transitionToDawnTime = 1f;
    public float transitionToNightTime = 1f;

    private Color _from;
    private Color _to;

    /// <summary>The sky starts as at night, where the day cycle starts too.</summary>
    public void ShowNightInstantly()
    {
        Tweens.Kill(this);
        Phase = eDAY_PHASES.NIGHT;
        Apply(nightColorFrom, nightColorTo);
    }

    public Color CurrentColorFrom => _from;

    public Color CurrentColorTo => _to;

    public eDAY_PHASES Phase { get; private set; } = eDAY_PHASES.NIGHT;

    public void OnDawn(float fadeTime)
    {
        Phase = eDAY_PHASES.DAWN;
        TweenTo(dawnColorFrom, dawnColorTo, transitionToDawnTime);
    }

    public void OnDay()
    {
        Phase = eDAY_PHASES.DAY;
        TweenTo(dayColorFrom, dayColorTo, transitionToDayTime);
    }

    public void OnDusk(float fadeTime)
    {
        Phase = eDAY_PHASES.DUSK;
        TweenTo(dawnColorFrom, dawnColorTo, transitionToDawnTime);
    }

    public void OnNight()
    {
        Phase = eDAY_PHASES.NIGHT;
        TweenTo(nightColorFrom, nightColorTo, transitionToNightTime);
    }

    public void OnFakeDay()
    {
        Phase = eDAY_PHASES.DAY;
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
        var startFrom = _from;
        var startTo = _to;
        var progress = 0f;
        Tweens.To(() => progress, t =>
        {
            progress = t;
            Apply(Color.Lerp(startFrom, from, t), Color.Lerp(startTo, to, t));
        }, 1f, seconds).SetTarget(this);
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
