/*
 * Builds and runs a full-screen overlay with two faces, a field of drifting clouds and a welcome
 * text, of which one shows at a time. Create assembles the hierarchy in code and leaves the
 * panel's object inactive. A move then runs ShowClouds, ShowText and HideText in that order, and
 * HideText switches the object off again once its sequence ends. HideInstantly cuts through any of
 * these stages and resets the flags. The running tweens are kept in fields so that a later step
 * can kill them before starting its own.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Home.Moving;

/// <summary>
/// The moving overlay over the world: clouds that drift in and cover the street while the van drives off, and the
/// welcome text that slides in from the top once the van arrives.
/// </summary>
public class MovingUIPanel : Behaviour
{
    /// <summary>
    /// Height of the text above the screen's centre while it is out; Create builds it there, and
    /// both slides run between this and _IN_Y_POS.
    /// </summary>
    public const float _OUT_Y_POS = 950f;
    public const float _IN_Y_POS = 0f;
    public const int SortOrder = 800;
    public const string TextKey = "UI_MOVING_TEXT";
    public const float CloudDriftSeconds = 3f;
    public const float CloudDrift = 90f;
    public static readonly Color Sky = new(0.72f, 0.86f, 0.96f);

    public CanvasGroup? _textContent;
    public CanvasGroup? _cloudsContent;
    public Text? _textLabel;

    /// <summary>The clouds, each drifting sideways while the clouds show.</summary>
    public readonly List<RectTransform> _clouds = new();

    /// <summary>
    /// These tweens loop without end, so only StopClouds finishes them; an empty list means no
    /// cloud is drifting.
    /// </summary>
    private readonly List<Tween> _cloudsAnimation = new();
    /// <summary>
    /// Built position of each cloud, matched by index with _clouds. PlayClouds records an entry
    /// once and never overwrites it, so repeated shows cannot push a cloud further and further
    /// aside.
    /// </summary>
    private readonly List<Vector2> _cloudHomes = new();
    private Sequence? _textSequence;
    private Tween? _cloudsFade;

    [Inject]
    public void InjectTexts(ILocalization? localization = null)
    {
        // With no localization, or an empty text from it, the label keeps the English wording
        // Create gave it.
        var text = localization?.Get(TextKey) ?? "";
        if (_textLabel is not null && text.Length > 0)
            _textLabel.text = text;
    }

    public bool CloudsShown { get; private set; }

    public bool TextShown { get; private set; }

    public bool CloudsAnimating => _cloudsAnimation.Count > 0;

    public float CloudsAlpha => _cloudsContent?.alpha ?? 0f;

    public float TextAlpha => _textContent?.alpha ?? 0f;

    public float TextY => _textContent is { } text ? ((RectTransform)text.transform).anchoredPosition.Y : 0f;

    /// <summary>The overlay under the UI root, over the screens and under the fades.</summary>
    public static MovingUIPanel Create(Transform uiRoot, string name)
    {
        var rect = UiFactory.Stretch(uiRoot, name);
        var canvas = rect.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortOrder;
        var panel = rect.gameObject.AddComponent<MovingUIPanel>();

        var clouds = UiFactory.Stretch(rect, name + ".Clouds");
        // Neither the sky nor the puffs take raycasts, and both canvas groups let them pass, so
        // the clouds do not block input below.
        UiFactory.Fill(clouds, Sky).raycastTarget = false;
        panel._cloudsContent = clouds.gameObject.AddComponent<CanvasGroup>();
        panel._cloudsContent.blocksRaycasts = false;
        var blob = UiTheme.MakeRounded(90);
        // Rows of clouds across the whole screen, whatever its shape, each of three puffs.
        const int rows = 8;
        const int columns = 4;
        for (var i = 0; i < rows * columns; i++)
        {
            var row = i / columns;
            var column = i % columns;
            // Odd rows sit half a column further right than even ones, so the clouds do not line
            // up in a grid. Cloud 5 is row 1, column 1: x = 1.75 / 4 = 0.4375 and y = 1 - 1.5 / 8
            // = 0.8125.
            var anchor = new Vector2((column + (row % 2 == 0 ? 0.25f : 0.75f)) / columns, 1f - (row + 0.5f) / rows);
            var cloud = UiFactory.Anchored(clouds, name + ".Cloud" + i.ToString(CultureInfo.InvariantCulture), anchor, Vector2.Zero, new Vector2(760f, 260f));
            Puff(cloud, blob, new Vector2(-200f, -30f), new Vector2(360f, 180f));
            Puff(cloud, blob, new Vector2(40f, 20f), new Vector2(420f, 240f));
            Puff(cloud, blob, new Vector2(240f, -40f), new Vector2(320f, 160f));
            panel._clouds.Add(cloud);
        }

        var text = UiFactory.Anchored(rect, name + ".Text", new Vector2(0.5f, 0.5f), new Vector2(0f, _OUT_Y_POS), new Vector2(900f, 260f));
        UiFactory.Panel(text, UiTheme.Paper);
        panel._textContent = text.gameObject.AddComponent<CanvasGroup>();
        panel._textContent.blocksRaycasts = false;
        panel._textLabel = UiFactory.Label(UiFactory.Stretch(text, name + ".TextLabel"), "Welcome to your new home!", UiTheme.TitleSize, UiTheme.Ink);
        panel.Initialize();
        return panel;
    }

    private static void Puff(RectTransform cloud, Dwellara.Engine.Rendering.Sprite sprite, Vector2 at, Vector2 size)
    {
        var puff = UiFactory.Anchored(cloud, cloud.name + ".Puff", new Vector2(0.5f, 0.5f), at, size);
        var image = puff.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        image.color = Color.white;
        image.raycastTarget = false;
    }

    public void Initialize() => HideInstantly();

    /// <summary>
    /// Can be called at any stage, even before anything was shown, since the lists may be empty and
    /// the tweens null.
    /// </summary>
    public void HideInstantly()
    {
        StopClouds();
        _textSequence?.Kill();
        _textSequence = null;
        CloudsShown = false;
        TextShown = false;
        gameObject.SetActive(false);
    }

    /// <summary>The clouds at alpha 0, drifting, then fading in over <paramref name="time"/>; the text hidden.</summary>
    public Tween ShowClouds(float time)
    {
        gameObject.SetActive(true);
        _textContent?.gameObject.SetActive(false);
        TextShown = false;
        CloudsShown = true;
        // Without a cloud group the caller still gets a tween, an empty sequence, so it needs no
        // null check.
        if (_cloudsContent is not { } clouds)
            return Tweens.Sequence();
        clouds.gameObject.SetActive(true);
        clouds.alpha = 0f;
        // Must come before the new fade is stored: PlayClouds begins with StopClouds, which kills
        // whatever _cloudsFade holds.
        PlayClouds();
        _cloudsFade?.Kill();
        _cloudsFade = clouds.DOFade(1f, time);
        return _cloudsFade;
    }

    /// <summary>The text slides in from the top over <paramref name="time"/> while its alpha rises; the clouds hidden.</summary>
    public Tween ShowText(float time)
    {
        gameObject.SetActive(true);
        StopClouds();
        _cloudsContent?.gameObject.SetActive(false);
        CloudsShown = false;
        TextShown = true;
        if (_textContent is not { } text)
            return Tweens.Sequence();
        text.gameObject.SetActive(true);
        _textSequence?.Kill();
        // Slide and fade both get the full time. OutBack carries the text a little past its
        // resting place before it settles at 0.
        _textSequence = UIAnimations.AppearVertical(text, _OUT_Y_POS, _IN_Y_POS, false, time, time, Ease.OutBack);
        return _textSequence;
    }

    /// <summary>The text slides back up over <paramref name="time"/>, fading from <paramref name="time"/> on; then the panel goes.</summary>
    public Tween HideText(float time)
    {
        // Turns false as the slide out begins, so the text can still be visible while this already
        // says it is not shown.
        TextShown = false;
        if (_textContent is not { } text)
        {
            gameObject.SetActive(false);
            return Tweens.Sequence();
        }
        _textSequence?.Kill();
        var sequence = UIAnimations.DisappearVertical(text, _IN_Y_POS, _OUT_Y_POS, false, time, time, Ease.InBack);
        // Appended after the slide and fade, so the object stays active until the text has gone.
        sequence.AppendCallback(() => gameObject.SetActive(false));
        _textSequence = sequence;
        return sequence;
    }

    private void PlayClouds()
    {
        // Puts the clouds back home first, because each drift tween starts from the cloud's
        // current position.
        StopClouds();
        for (var i = 0; i < _clouds.Count; i++)
        {
            var cloud = _clouds[i];
            if (_cloudHomes.Count <= i)
                _cloudHomes.Add(cloud.anchoredPosition);
            var x = _cloudHomes[i].X;
            // Even clouds drift right and odd ones left. With Yoyo a cloud at home x = 100 swings
            // between 100 and 190, not to both sides, and is home again after two legs of 3
            // seconds.
            var drift = (i % 2 == 0 ? 1f : -1f) * CloudDrift;
            _cloudsAnimation.Add(cloud.DOAnchorPosX(x + drift, CloudDriftSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        }
    }

    private void StopClouds()
    {
        // Each cloud goes back to where it was built before the drift ends.
        foreach (var tween in _cloudsAnimation)
            tween.Kill();
        _cloudsAnimation.Clear();
        // Does nothing before the first PlayClouds, when no home has been recorded yet.
        for (var i = 0; i < _cloudHomes.Count && i < _clouds.Count; i++)
            _clouds[i].anchoredPosition = _cloudHomes[i];
        _cloudsFade?.Kill();
        _cloudsFade = null;
    }
}
