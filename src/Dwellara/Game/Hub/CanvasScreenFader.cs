/*
 * Covers the screen by tweening the alpha of a canvas group over a full-size image. Create builds
 * the canvas and fills both fields, so fades work only on a fader it returned. FadeOut and FadeIn
 * share one tween routine, and a new fade replaces the running one.
 */
using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Ports;
using Dwellara.UI.Look;

namespace Dwellara.Game.Hub;

/// <summary>A full-screen colour over everything, faded in and out as tweens; it takes no taps while clear.</summary>
public class CanvasScreenFader : Behaviour, IScreenFader
{
    public const string ObjectName = "ScreenFader";
    public const int SortOrder = 1000;

    private Image? _image;
    private CanvasGroup? _group;

    public float Alpha => _group?.alpha ?? 0f;

    /// <summary>A fader on its own canvas above every menu, clear at first.</summary>
    public static CanvasScreenFader Create()
    {
        var canvas = UiFactory.RootCanvas(ObjectName);
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortOrder;
        var fader = canvas.gameObject.AddComponent<CanvasScreenFader>();
        fader._group = canvas.gameObject.AddComponent<CanvasGroup>();
        fader._group.alpha = 0f;
        fader._group.blocksRaycasts = false;
        fader._image = UiFactory.Fill(UiFactory.Stretch(canvas.transform, ObjectName + ".Fill"), Color.black);
        return fader;
    }

    public void FadeOut(Color color, float seconds, Action? onFaded)
    {
        var group = Group();
        if (_image is not null)
            _image.color = color;
        // Set before the tween starts, so taps are already blocked while the colour is still
        // nearly clear.
        group.blocksRaycasts = true;
        Fade(group, 1f, seconds, onFaded);
    }

    public void FadeIn(float seconds, Action? onShown)
    {
        var group = Group();
        Fade(group, 0f, seconds, () =>
        {
            // Unblocked before the callback: if onShown starts a new FadeOut, its blocking must
            // not be undone here.
            group.blocksRaycasts = false;
            onShown?.Invoke();
        });
    }

    private void Fade(CanvasGroup group, float target, float seconds, Action? onDone)
    {
        // Both directions drive the same alpha, so the earlier tween, found by the target set
        // below, must stop first.
        Tweens.Kill(this);
        // With zero or negative seconds the callback runs synchronously, before FadeOut or FadeIn
        // returns to its caller.
        if (seconds <= 0f)
        {
            group.alpha = target;
            onDone?.Invoke();
            return;
        }
        Tweens.To(() => group.alpha, a => group.alpha = a, target, seconds).SetTarget(this).OnComplete(onDone);
    }

    private CanvasGroup Group() => _group ?? throw new InvalidOperationException("The screen fader was not made by Create.");
}
