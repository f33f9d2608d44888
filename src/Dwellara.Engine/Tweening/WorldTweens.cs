/*
 * Builds tweens that drive one property of a component or material through a getter and setter
 * closure. Each method checks its arguments, picks a TweenManager, registers a Tweener there and
 * sets the animated object as its target, so Kill, Pause and IsTweening can find it by that
 * object. Components get their manager from TransformTweens.ManagerOf, materials from the current
 * engine. Nothing is read or written during the call: the start value is read once the tween first
 * runs.
 */
using System;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Tweening;

/// <summary>Tweens of world components and materials: audio volume, camera field of view, sprite and material colours.</summary>
public static class WorldTweens
{
    /// <summary>The source's volume (0..1).</summary>
    public static Tweener<float> DOFade(this AudioSource source, float endVolume, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Interpolation is unclamped, so an overshooting ease can hand the setter a volume past
        // endVolume: from 0 to 1, progress 1.1 gives 1.1.
        return TransformTweens.ManagerOf(source).To(TweenValues.Float, () => source.volume, v => source.volume = v, endVolume, duration).SetTarget(source);
    }

    public static Tweener<float> DOFieldOfView(this Camera camera, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return TransformTweens.ManagerOf(camera).To(TweenValues.Float, () => camera.fieldOfView, v => camera.fieldOfView = v, endValue, duration).SetTarget(camera);
    }

    public static Tweener<Color> DOColor(this SpriteRenderer renderer, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return TransformTweens.ManagerOf(renderer).To(TweenValues.Color, () => renderer.color, c => renderer.color = c, endValue, duration).SetTarget(renderer);
    }

    public static Tweener<Color> DOFade(this SpriteRenderer renderer, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        // Only the alpha of this end colour is used. From (1, 0.5, 0, 1) to alpha 0, progress 0.5
        // writes (1, 0.5, 0, 0.5). Each write also restores the starting red, green and blue,
        // overwriting changes made meanwhile.
        return TransformTweens.ManagerOf(renderer).To(TweenValues.Alpha, () => renderer.color, c => renderer.color = c, new Color(0f, 0f, 0f, endAlpha), duration).SetTarget(renderer);
    }

    /// <summary>A colour property of the material ("_Color" unless named), on the current engine.</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, float duration, string property = Material.ColorProperty)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Checked now because an exception inside the closures would be logged and end the tween,
        // not reach the caller.
        ArgumentException.ThrowIfNullOrEmpty(property);
        return TweenManager.For(EngineLoop.Current)
            .To(TweenValues.Color, () => material.GetColor(property), c => material.SetColor(property, c), endValue, duration)
            .SetTarget(material);
    }

    public static Tweener<Color> DOFade(this Material material, float endAlpha, float duration, string property = Material.ColorProperty)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        // The target is the material, not the property, so Kill(material) ends its root tweens on
        // other properties too.
        return TweenManager.For(EngineLoop.Current)
            .To(TweenValues.Alpha, () => material.GetColor(property), c => material.SetColor(property, c), new Color(0f, 0f, 0f, endAlpha), duration)
            .SetTarget(material);
    }

    /// <summary>A float property of the material.</summary>
    public static Tweener<float> DOFloat(this Material material, float endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        return TweenManager.For(EngineLoop.Current)
            .To(TweenValues.Float, () => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration)
            .SetTarget(material);
    }
}
