/*
 * Checks that the tween shortcuts on audio sources, cameras, sprites and materials move the right
 * property and are tied to the object they were called on. Five linear tweens run to their
 * midpoint, then some are ended by a kill and by destroying their GameObject, and the count left
 * over shows which ones were tied to it.
 */
using Dwellara.Engine.Audio;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Tweening;
using Xunit;

namespace Dwellara.Engine.Tests.Tweening;

public class WorldTweenTests
{
    [Fact]
    public void WorldShortcuts_TweenVolumeFieldOfViewAndColours_AndTargetTheirComponent()
    {
        using var engine = new TestEngine();
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        var camera = go.AddComponent<Camera>();
        var sprite = go.AddComponent<SpriteRenderer>();
        var material = new Material(Shader.Find("Test")) { color = new Color(1f, 0f, 0f, 1f) };
        source.DOFade(0f, 1f).SetEase(Ease.Linear);
        camera.DOFieldOfView(30f, 1f).SetEase(Ease.Linear);
        sprite.DOFade(0f, 1f).SetEase(Ease.Linear);
        material.DOColor(Color.blue, 1f).SetEase(Ease.Linear);
        material.DOFloat(2f, "_Glow", 1f).SetEase(Ease.Linear);

        // The first step only starts the tweens at time 0; the second brings them to 0.5, so each
        // value below is the middle of its range.
        engine.Host.Step(0.5f);
        engine.Host.Step(0.5f);

        Assert.Equal(0.5f, source.volume, 4);
        Assert.Equal(45f, camera.fieldOfView, 4);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), sprite.color);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), material.color);
        Assert.Equal(1f, material.GetFloat("_Glow"), 4);
        Assert.True(Tweens.IsTweening(source));
        Assert.True(Tweens.IsTweening(material));

        Assert.Equal(1, source.DOKill());
        EngineObject.Destroy(go);
        Assert.False(Tweens.IsTweening(camera));
        // Of five tweens, one was killed and the camera and sprite ones went with their
        // GameObject. The two on the material stay, as it is not part of that object.
        Assert.Equal(2, Tweens.ActiveCount);
    }
}
