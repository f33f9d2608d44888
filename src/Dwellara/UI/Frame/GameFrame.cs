/*
 * Creates the frame's objects under one UI root and stores each in the matching field of the UI
 * system. Build only constructs: the popups, effects, background and fade are initialised later by
 * the system, partly at its own start and partly once a career exists. BackgroundOn can dress any
 * stretched rectangle as a menu background, and Build's own background goes through it after
 * getting a sorting canvas. AddDots is a separate step on a finished background, since it relies
 * on the child order BackgroundOn leaves.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>Builds the game frame under the UI root: menu background, header, currency effects, the small popups and the fade.</summary>
public static class GameFrame
{
    public const float WaveHeight = 260f;
    public const int BackgroundSortOrder = 99;

    public static void Build(DwellaraUISystem uiSystem, Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiSystem);
        ArgumentNullException.ThrowIfNull(uiRoot);
        uiSystem._backgroundController = Background(uiRoot);
        // The header is built before the effects because they take the transforms of its money and
        // gems tabs. The null-forgiving marks check nothing at run time: a header without either
        // tab would throw on the next lines.
        var header = DwellaraHeader.Create(uiRoot);
        uiSystem._header = header;
        uiSystem._effects = DwellaraUIEffects.Create(uiRoot, (RectTransform)header._moneyTab!.transform, (RectTransform)header._gemsTab!.transform);
        uiSystem._labelPopup = LabelPopup.Create(uiRoot);
        uiSystem._binaryChoicePopup = BinaryChoicePopup.Create(uiRoot);
        uiSystem._waitingServerResponsePopup = WaitingServerResponsePopup.Create(uiRoot);
        uiSystem._newJobPopup = NewJobPopup.Create(uiRoot);
        uiSystem._characterStatsPopup = CharacterStatsPopup.Create(uiRoot);
        uiSystem._faqPopup = FAQPopup.Create(uiRoot);
        uiSystem._fadeController = FadeController.Create(uiRoot);
    }

    private static BackgroundController Background(Transform uiRoot)
    {
        var root = UiFactory.Stretch(uiRoot, UiNames.MenuBackground);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = Framework.UISystem.SortingLayerName;
        // Just under the first stacked screen, above the header.
        canvas.sortingOrder = BackgroundSortOrder;
        return BackgroundOn(root, UiNames.MenuBackgroundPicture, UiNames.MenuBackgroundWave);
    }

    /// <summary>A menu background on the given stretched rectangle: the picture, the bottom wave, and the content it switches.</summary>
    public static BackgroundController BackgroundOn(RectTransform root, string pictureName, string waveName)
    {
        ArgumentNullException.ThrowIfNull(root);
        var controller = root.gameObject.AddComponent<BackgroundController>();
        var picture = UiFactory.Stretch(root, pictureName);
        controller._backgroundImage = UiFactory.Fill(picture, UiTheme.PaperShade);
        controller._background = picture.gameObject.AddComponent<CanvasGroup>();
        // Anchored along the whole bottom edge, so the zero width adds nothing to the parent's
        // width. The offset is half the height, 130 of 260, which rests a strip with a centred
        // pivot exactly on the edge.
        var wave = UiFactory.Rect(root, waveName, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, WaveHeight / 2f), new Vector2(0f, WaveHeight));
        controller._bottomWave = UiFactory.Fill(wave, BackgroundController.AreaColorGeneral);
        // The content is the root itself, so it takes in the picture, the wave and a dots layer
        // added later.
        controller._content = root.gameObject;
        return controller;
    }

    public const int DotsTile = 72;
    public const int DotsRadius = 7;

    /// <summary>A scrolling layer of soft dots over the whole background, listed under the dots pattern.</summary>
    public static BackgroundParallax AddDots(BackgroundController background, string name)
    {
        ArgumentNullException.ThrowIfNull(background);
        var root = (RectTransform)background.transform;
        // The picture is child 0 and the wave child 1, so the new layer arrives as child 2; moving
        // it to index 1 gives picture, dots, wave. Another child inserted earlier in BackgroundOn
        // would break this order.
        var layer = DotsLayer(root, name, new Color(UiTheme.Accent.r, UiTheme.Accent.g, UiTheme.Accent.b, 0.35f));
        // Over the picture, under the wave.
        layer.transform.SetSiblingIndex(1);
        background._parallaxDictionary[BackgroundParallax.eParallaxType.DOTS] = layer;
        return layer;
    }

    /// <summary>A scrolling layer of soft dots filling <paramref name="parent"/>, one dot every tile of canvas units at the base resolution.</summary>
    public static BackgroundParallax DotsLayer(RectTransform parent, string name, Color tint)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = UiFactory.Stretch(parent, name);
        var texture = new Texture2D(DotsTile, DotsTile) { name = "ui_background_dots" };
        // With a tile of 72 the centre is 36, on the border between pixels 35 and 36, so the dot
        // is symmetric only when distances are measured from pixel centres, hence the 0.5 added
        // below.
        var centre = DotsTile / 2f;
        for (var y = 0; y < DotsTile; y++)
        {
            for (var x = 0; x < DotsTile; x++)
            {
                var distance = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                // The alpha falls from 1 to 0 over one pixel around the radius, which smooths the
                // edge: with radius 7, a distance of 6.5 or less gives 1, 7 gives 0.5, and 7.5 or
                // more gives 0.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(DotsRadius - distance + 0.5f, 0f, 1f)));
            }
        }
        texture.Apply();
        var image = rect.gameObject.AddComponent<RawImage>();
        image.texture = texture;
        // The layer covers its whole parent, so it must not catch touches meant for what lies
        // beneath.
        image.raycastTarget = false;
        image.color = tint;
        // The UV size is the number of tiles across the reference screen, making one tile span 72
        // canvas units there. _baseTile below holds the same figures, so the two must change
        // together.
        image.uvRect = new Rect(0f, 0f, UiTheme.ReferenceWidth / DotsTile, UiTheme.ReferenceHeight / DotsTile);
        var layer = rect.gameObject.AddComponent<BackgroundParallax>();
        layer._baseTile = new Vector2(UiTheme.ReferenceWidth / DotsTile, UiTheme.ReferenceHeight / DotsTile);
        layer._image = image;
        layer._canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        return layer;
    }
}
