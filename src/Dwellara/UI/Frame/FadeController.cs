using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// Covers the whole screen with black or white and uncovers it. A new fade stops the running one where it is and goes
/// on from its alpha; the stopped one's callback never runs. The panel is inactive unless covering or covered.
/// </summary>
public sealed class FadeController : Behaviour, Dwellara.Game.Ports.IScreenFader
{
    public const int SortOrder = 900;

    public Image? _panel;
    private bool _isInitialized;

    public float Alpha => _panel?.color.a ?? 0f;

    public bool IsPanelActive => _panel?.gameObject.activeSelf ?? false;

    public static FadeController Create(Transform uiRoot)
    {
        var root = UiFactory.Stretch(uiRoot, UiNames.Fade);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        root.gameObject.AddComponent<GraphicRaycaster>();
        var fade = root.gameObject.AddComponent<FadeController>();
        fade._panel = UiFactory.Fill(UiFactory.Stretch(root, UiNames.FadePanel), new Color(0f, 0f, 0f, 0f));
        return fade;
    }

    public void Initialize()
    {
        if (_isInitialized)
            return;
        var panel = Panel();
        panel.color = new Color(panel.color.r, panel.color.g, panel.color.b, 0f);
        panel.gameObject.SetActive(false);
        _isInitialized = true;
    }

    public void FadeOutBlack(float time, Action? onComplete) => Fade(Color.black, 1f, time, onComplete);

    public void FadeOutWhite(float time, Action? onComplete) => Fade(Color.white, 1f, time, onComplete);

    public void FadeInBlack(float time, Action? onComplete) => FadeIn(Color.black, time, onComplete);

    public void FadeInWhite(float time, Action? onComplete) => FadeIn(Color.white, time, onComplete);

    public void FadeIn(Color color, float time, Action? onComplete) =>
        Fade(color, 0f, time, () =>
        {
            Panel().gameObject.SetActive(false);
            onComplete?.Invoke();
        });

    /// <summary>Stops the running fade without completing it, takes the colour (keeping the alpha) and fades to the target.</summary>
    public void Fade(Color color, float targetAlpha, float time, Action? onComplete)
    {
        var panel = Panel();
        Tweens.Kill(panel, complete: false);
        panel.color = new Color(color.r, color.g, color.b, panel.color.a);
        panel.gameObject.SetActive(true);
        panel.DOFade(targetAlpha, time).SetTarget(panel).OnComplete(onComplete);
    }

    /// <summary>The hub's cover: to a colour, then uncovered in the colour it shows.</summary>
    public void FadeOut(Color color, float seconds, Action? onFaded) => Fade(color, 1f, seconds, onFaded);

    public void FadeIn(float seconds, Action? onShown) => FadeIn(Panel().color, seconds, onShown);

    private Image Panel() => _panel ?? throw new InvalidOperationException("The fade was not made by Create.");
}
