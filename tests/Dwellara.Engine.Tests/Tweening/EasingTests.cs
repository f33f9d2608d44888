/*
 * Checks the easing curves as plain functions and then through running tweens. The function tests
 * compare values at chosen points and at both ends; the tween tests step a headless engine and
 * read the animated variable. A tween's first step starts it at time zero, so those tests take one
 * step more than the tween's length needs.
 */
using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Tweening;
using Xunit;

namespace Dwellara.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// NaN as the overshoot gives the curve's default, 1.70158 for the back eases. Out-back at 0.5
    /// is then 1 - 0.3377 + 0.4254 = 1.0877, while an overshoot of 1.2 gives 1 - 0.275 + 0.3 =
    /// 1.025.
    /// </summary>
    [Theory]
    // Out-back passes the end and settles: 1 + (s+1)(t-1)^3 + s(t-1)^2 with s = 1.70158.
    [InlineData(Ease.OutBack, float.NaN, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, float.NaN, 0.8f, 1.0464506f)]
    [InlineData(Ease.OutBack, 1.2f, 0.5f, 1.0250f)]
    // In-back pulls back first: t^2((s+1)t - s).
    [InlineData(Ease.InBack, float.NaN, 0.2f, -0.0464506f)]
    [InlineData(Ease.InBack, float.NaN, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutQuad, float.NaN, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, float.NaN, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, float.NaN, 0.25f, 0.125f)]
    [InlineData(Ease.Linear, float.NaN, 0.3f, 0.3f)]
    // Flash(n) = |sin(nπt/2)|: an even count comes back to the start, an odd one ends at the end.
    [InlineData(Ease.Flash, 2f, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2f, 1f, 0f)]
    [InlineData(Ease.Flash, 3f, 1f, 1f)]
    [InlineData(Ease.OutFlash, 2f, 0.5f, 0.5f)]
    [InlineData(Ease.OutFlash, 2f, 1f, 0f)]
    [InlineData(Ease.OutFlash, 3f, 1f, 1f)]
    public void Evaluate_GivesTheCurvesValue(Ease ease, float overshoot, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshoot), 4);
    }

    [Fact]
    public void Evaluate_EveryEaseStartsAtZeroAndEndsAtOne_ExceptEvenFlashes()
    {
        // Goes through the enum itself, so an ease added later is checked without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
        // With a count of 4 the curve ends at |sin(2π)| = 0.
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 1f, overshoot: 4f), 4);
    }

    [Fact]
    public void OutBackTween_OvershootsItsEndBeforeSettling()
    {
        using var engine = new TestEngine();
        var v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.OutBack);
        var peak = 0f;
        // This step only starts the tween; the ten in the loop cover its full second.
        engine.Host.Step(0.1f);
        for (var i = 0; i < 10; i++)
        {
            engine.Host.Step(0.1f);
            peak = MathF.Max(peak, v);
        }

        // The highest sample is at t = 0.6, where the curve gives 1 - 0.1729 + 0.2723 = 1.0994, so
        // v is about 10.99.
        Assert.InRange(peak, 10.9f, 11.1f);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Tween_DefaultsToOutQuad_AndACurveCanReplaceTheEase()
    {
        using var engine = new TestEngine();
        float a = 0f, b = 0f;
        var plain = Tweens.To(() => a, x => a = x, 1f, 1f);
        // The curve reaches 1 at its middle key, so b is at its end halfway through, while
        // out-quad has a at 1 - 0.5² = 0.75.
        Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        engine.Host.Step(0.5f);
        engine.Host.Step(0.5f);

        Assert.Equal(0.75f, a, 4);
        Assert.Equal(1f, b, 4);
        Assert.Equal(0f, Easing.Evaluate(Tweens.DefaultEase, 0f));
        Assert.True(plain.IsActive);
    }
}
