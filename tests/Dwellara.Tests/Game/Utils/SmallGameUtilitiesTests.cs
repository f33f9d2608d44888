using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Utils;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Data;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Utils;

public sealed class SmallGameUtilitiesTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SmallGameUtilitiesTests()
    {
        _host = new HeadlessHost(new Log(FixedCultureProvider.EnUs, new CaptureLogSink()));
        _host.Engine.MakeCurrent();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 487.5f, 365.625f)]
    [InlineData(1f, 585f, 438.75f)]
    [InlineData(0.5f, 585f, 438.75f)] // any match but the width's follows the height
    public void RectScaler_FitsThePictureToATallerScreen(float match, float width, float height)
    {
        var size = RectTransformResolutionScaler.Fit(new Vector2(1080f, 1920f), new Vector2(400f, 300f), new Vector2(1080f, 2340f), match);

        Assert.Equal(width, size.X, 0.001f);
        Assert.Equal(height, size.Y, 0.001f);
    }

    [Fact]
    public void RectScaler_SizesItsRectangleForTheCurrentScreen()
    {
        ScreenState.Of(_host.Engine).SetSize(1080, 2340);
        var go = new GameObject("picture");
        var rect = go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<RectTransformResolutionScaler>();
        scaler._baseSize = new Vector2(400f, 300f);
        var canvasScaler = new GameObject("canvas").AddComponent<CanvasScaler>();
        canvasScaler.matchWidthOrHeight = 1f;

        scaler.Initialize(canvasScaler);

        Assert.Equal(585f, rect.sizeDelta.X, 0.001f);
        Assert.Equal(438.75f, rect.sizeDelta.Y, 0.001f);
    }

    public static TheoryData<string, int, int> TimeToGemsCases() => new()
    {
        { "below the first threshold, from zero", 30, 1 },
        { "a threshold", 60, 1 },
        { "between thresholds, rounded up", 1_830, 16 },
        { "the last threshold", 3_600, 30 },
        { "a negative time", -5, 0 },
    };

    [Theory]
    [MemberData(nameof(TimeToGemsCases))]
    public void TimeToGems_IsTheRulesLibrarysConversionOfTime(string _, int seconds, int gems)
    {
        var model = new ModelServices().Static();
        model.SetResource("gems", new ResourceStaticModel { id = "gems", premium = true });
        model.SetResource("time", new ResourceStaticModel
        {
            id = "time",
            interpolate_conversion = true,
            premium_conversion_range = new[] { 60, 3_600 },
            premium_conversion_value = new[] { 1, 30 },
        });
        var calculator = new TimeToGemsCalculator(model);
        calculator.Initialize();

        var rules = new ResourcesWarehouse();
        rules.InitWithArray(model.GetResourcesArray());
        Assert.Equal(rules.CalculateConversionToPremium("time", seconds), calculator.CalculateTimeToGems(seconds));
        Assert.Equal(gems, calculator.CalculateTimeToGems(seconds));
    }

    [Fact]
    public void TimeToGems_ReadsTheGameDataWhenAskedBeforeStartUp_AndAgainOnInitialize()
    {
        var model = new ModelServices().Static();
        model.SetResource("time", new ResourceStaticModel { id = "time", premium_conversion_range = new[] { 1 }, premium_conversion_value = new[] { 7 } });
        var calculator = new TimeToGemsCalculator(model);

        Assert.Equal(7, calculator.CalculateTimeToGems(10));

        model.SetResource("time", new ResourceStaticModel { id = "time", premium_conversion_range = new[] { 1 }, premium_conversion_value = new[] { 9 } });
        Assert.Equal(7, calculator.CalculateTimeToGems(10));
        calculator.Initialize();
        Assert.Equal(9, calculator.CalculateTimeToGems(10));
    }

    [Fact]
    public void MaskPlanes_FollowTheObjectAndTurnTheUpVector()
    {
        var go = new GameObject("street");
        go.transform.position = new Vector3(10f, 0f, 5f);
        var planes = go.AddComponent<MaskPlanesApplicator>();
        planes.plane1Position = new Vector3(1f, 2f, 3f);
        planes.plane2Rotation = new Vector3(0f, 0f, 90f);
        planes.plane3Rotation = new Vector3(90f, 0f, 0f);
        planes.plane4Position = new Vector3(-10f, 0f, 0f);
        planes.plane4Rotation = new Vector3(180f, 0f, 0f);

        planes.RefreshMaterialData();

        AssertVector(new Vector4(11f, 2f, 8f, 0f), Shader.GetGlobalVector("_Plane1Position"));
        AssertVector(new Vector4(0f, 1f, 0f, 0f), Shader.GetGlobalVector("_Plane1Normal"));
        AssertVector(new Vector4(-1f, 0f, 0f, 0f), Shader.GetGlobalVector("_Plane2Normal"));
        AssertVector(new Vector4(0f, 0f, 1f, 0f), Shader.GetGlobalVector("_Plane3Normal"));
        AssertVector(new Vector4(0f, 0f, 5f, 0f), Shader.GetGlobalVector("_Plane4Position"));
        AssertVector(new Vector4(0f, -1f, 0f, 0f), Shader.GetGlobalVector("_Plane4Normal"));

        go.transform.position = Vector3.Zero;
        planes.RefreshMaterialData();
        AssertVector(new Vector4(1f, 2f, 3f, 0f), Shader.GetGlobalVector("_Plane1Position"));
    }

    [Fact]
    public void CrossFade_StepsBySpeedEachFrameAndPausesAtEachEnd()
    {
        var loop = new GameObject("swap").AddComponent<SwapingLoop>();
        loop._target = new GameObject("a").AddComponent<Image>();
        loop._alter = new GameObject("b").AddComponent<Image>();
        loop._target.color = new Color(1f, 0f, 0f, 0.3f);
        loop._alter.color = new Color(0f, 0f, 1f, 0.7f);
        loop._speed = 0.25f;
        loop._delay = 0.5f;

        // The first frame starts the loop (target opaque, alternative clear, colours kept) and takes one step.
        var seen = new List<(float, float)>();
        for (var frame = 0; frame < 5; frame++)
        {
            _host.Step(0.125f);
            seen.Add(Alphas(loop));
        }

        Assert.Equal(new Color(1f, 0f, 0f, 0f), loop._target.color);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), loop._alter.color);

        // Four steps reach the ends; the fifth overshoots, turns round and is drawn clamped.
        Assert.Equal(new[] { (0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f), (0f, 1f), (0f, 1f) }, seen);

        // Paused for 0.5 s: still at 0.5 s, moving again in the frame that passes it.
        for (var frame = 0; frame < 4; frame++)
        {
            _host.Step(0.125f);
            Assert.Equal((0f, 1f), Alphas(loop));
        }

        _host.Step(0.125f);
        Assert.Equal((0f, 1f), Alphas(loop)); // the first step back lands on the overshot end
        _host.Step(0.125f);
        Assert.Equal((0.25f, 0.75f), Alphas(loop));
    }

    [Fact]
    public void NamedPoints_MapKeysToTransformsInListOrder_AndRefuseARepeatedKey()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var list = new List<PairStringTransform> { new("door", a), new("window", b) };

        var map = list.ToDictionary();

        Assert.Equal(new[] { "door", "window" }, map.Keys);
        Assert.Same(a, map["door"]);
        Assert.Same(b, map["window"]);

        list.Add(new PairStringTransform("door", b));
        var error = Assert.Throws<ArgumentException>(() => list.ToDictionary());
        Assert.Contains("\"door\"", error.Message);
    }

    [Fact]
    public void OffsetTweens_MoveOnlyTheXAxis_WithSnapping()
    {
        var rect = new GameObject("panel").AddComponent<RectTransform>();
        rect.offsetMax = new Vector2(0f, 40f);
        rect.offsetMin = new Vector2(0f, -40f);

        rect.TweenOffsetMax(new Vector2(100f, 999f), 1f).SetEase(Ease.Linear);
        rect.TweenOffsetMin(new Vector2(-33f, 999f), 1f, snapping: true).SetEase(Ease.Linear);
        _host.Step(0.1f);
        _host.Step(0.4f);

        Assert.Equal(40f, rect.offsetMax.X, 0.001f);
        Assert.Equal(40f, rect.offsetMax.Y, 0.001f);
        Assert.Equal(-13f, rect.offsetMin.X); // -13.2, snapped
        Assert.Equal(-40f, rect.offsetMin.Y, 0.001f);
        Assert.True(Tweens.IsTweening(rect));

        _host.Step(0.7f);
        Assert.Equal(100f, rect.offsetMax.X, 0.001f);
        Assert.Equal(-33f, rect.offsetMin.X, 0.001f);
    }

    [Fact]
    public void CountingLabel_CountsFromZeroToTheNumber_Grouped()
    {
        var label = new GameObject("label").AddComponent<Text>();

        label.AnimateTextNumber(12_000, 1f, FixedCultureProvider.EnUs).SetEase(Ease.Linear);
        _host.Step(0.1f);
        Assert.Equal("0", label.text);
        _host.Step(0.25f);
        Assert.Equal("3,000", label.text);
        _host.Step(1f);
        Assert.Equal("12,000", label.text);
        Assert.False(Tweens.IsTweening(label));
    }

    private static (float, float) Alphas(SwapingLoop loop) => (loop._target!.color.a, loop._alter!.color.a);

    private static void AssertVector(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
