/*
 * Builds the gift popup's whole tree of interface objects in code and stores the pieces in the
 * popup's fields, which the popup then fades, fills and switches. Create lays out the title, the
 * picture, the stars, the bottom area and the button, and also creates the render controller whose
 * texture the picture shows. DecorationContent and PartContent put two panels on the same bottom
 * area, of which the popup enables the one that fits the gift. Labels that depend on the gift
 * start empty and are filled by the panels' SetGift.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Gifts;

/// <summary>The gift popup's layout: the title, the render with its sparkles, the info panels and the continue button.</summary>
public static class GiftScreens
{
    public static readonly Vector2 RenderSize = new(620f, 620f);

    public static ReceiveGiftPopup Create(Transform uiRoot)
    {
        const string name = ReceiveGiftPopup.ObjectName;
        var popup = FramePopups.Create<ReceiveGiftPopup>(uiRoot, name, ReceiveGiftPopup.PopupSize);
        var body = FramePopups.Body(popup);
        var fit = popup.gameObject.AddComponent<Dwellara.Screens.Customization.CustomizationFit>();
        (fit._area, fit._target) = ((RectTransform)popup.transform, body);

        var top = UiFactory.Anchored(body, name + ".Top", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(860f, 120f));
        // Title, render and bottom area each get their own canvas group, because the popup fades
        // them in one after another.
        popup._topContent = top.gameObject.AddComponent<CanvasGroup>();
        UiFactory.Label(UiFactory.Stretch(top, name + ".Title"), "You received a gift!", UiTheme.TitleSize, UiTheme.Ink);

        // The y offset is half the render's height below the 180 kept for the title: -180 - 620 /
        // 2 = -490. Changing RenderSize moves it along.
        var render = UiFactory.Anchored(body, name + ".Render", new Vector2(0.5f, 1f), new Vector2(0f, -180f - RenderSize.Y / 2f), RenderSize);
        popup._renderCanvasGroup = render.gameObject.AddComponent<CanvasGroup>();
        var frame = UiFactory.Stretch(render, name + ".RenderFrame");
        UiFactory.Panel(frame, UiTheme.PaperShade);
        // Sized 24 less than its parent each way, 596 in 620, so the frame behind shows as a
        // border.
        var picture = UiFactory.Rect(render, name + ".Picture", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, -24f));
        var image = picture.gameObject.AddComponent<RawImage>();
        // The picture takes no taps.
        image.raycastTarget = false;
        // The popup switches only the picture on and off; the frame behind it fades with the
        // canvas group.
        popup._render = picture.gameObject;
        // The controller sits on a scene object of its own, not under the popup, so hiding the
        // popup does not stop its camera; the popup calls Hide for that.
        var controller = GiftRenderController.Create();
        // Set once: the camera keeps drawing into this same texture for every gift.
        image.texture = controller._texture;
        popup._renderController = controller;
        // Sparkles over the render.
        var stars = UiFactory.Stretch(render, name + ".Stars");
        var effect = stars.gameObject.AddComponent<StarsParticleUIEffect>();
        for (var i = 0; i < 5; i++)
        {
            var star = UiFactory.Anchored(stars, name + ".Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f),
                Vector2.Zero, new Vector2(56f, 56f));
            UiFactory.Icon(star, UiFactory.StarIcon, UiTheme.Warning);
            // Alpha 0 keeps a star invisible until its colour is changed.
            star.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f);
        }
        popup._particles = effect;

        var bottom = UiFactory.Anchored(body, name + ".Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(860f, 460f));
        popup._bottomContent = bottom.gameObject.AddComponent<CanvasGroup>();
        // Both panels stretch over the same area and would overlap if both were active.
        popup._decorationContent = DecorationContent(bottom, name);
        popup._customPartContent = PartContent(bottom, name);
        var go = UiFactory.Anchored(body, name + ".Continue", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(440f, UiTheme.ButtonHeight));
        popup._continueButton = UiFactory.Button<DwellaraButtonBase>(go, "Continue", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    private static ReceiveGiftDecorationContent DecorationContent(RectTransform bottom, string name)
    {
        var rect = UiFactory.Stretch(bottom, name + ".Decoration");
        var content = rect.gameObject.AddComponent<ReceiveGiftDecorationContent>();
        content._nameLabel = Line(rect, name + ".DecorationName", 170f, UiTheme.HeadingSize, UiTheme.Ink);
        var set = UiFactory.Anchored(rect, name + ".Set", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(820f, 200f));
        // The set's labels, bar and bonus tag all hang under this object, so a decoration without
        // a set hides them with one switch.
        content._setData = set.gameObject;
        content._setNameLabel = Line(set, name + ".SetName", 70f, UiTheme.CaptionSize, UiTheme.InkSoft);
        content._setDescriptionLabel = Line(set, name + ".SetDescription", 25f, UiTheme.CaptionSize - 6, UiTheme.InkSoft);
        var bar = UiFactory.Anchored(set, name + ".SetBar", new Vector2(0.5f, 0.5f), new Vector2(-60f, -45f), new Vector2(560f, 36f));
        UiFactory.Panel(bar, UiTheme.Disabled);
        // Both anchors start at x 0, an empty bar. SetGift moves the right anchor to the progress,
        // so 0.25 fills 140 of the bar's 560.
        var fill = UiFactory.Rect(bar, name + ".SetBarFill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        fill.pivot = new Vector2(0f, 0.5f);
        // The same object is kept twice: the image for its colour, the rect for its width.
        content._setProgressFillImage = UiFactory.Panel(fill, UiTheme.Accent);
        content._setProgressFill = fill;
        content._setProgressLabel = UiFactory.Label(UiFactory.Anchored(set, name + ".SetProgress", new Vector2(0.5f, 0.5f), new Vector2(300f, -45f),
            new Vector2(140f, 44f)), "", UiTheme.CaptionSize, UiTheme.Ink);
        var bonus = UiFactory.Anchored(set, name + ".Bonus", new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(300f, 44f));
        UiFactory.Panel(bonus, UiTheme.Warning);
        UiFactory.Label(UiFactory.Stretch(bonus, name + ".BonusLabel"), "Career bonus", UiTheme.CaptionSize - 6, UiTheme.Ink);
        content._bonusTag = bonus.gameObject;
        var status = UiFactory.Anchored(rect, name + ".Status", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(300f, 60f));
        UiFactory.Panel(status, UiTheme.Accent);
        UiFactory.Icon(UiFactory.Anchored(status, name + ".StatusIcon", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(44f, 44f)), UiFactory.StarIcon, UiTheme.OnAccent);
        content._statusAmountLabel = UiFactory.Label(UiFactory.Rect(status, name + ".StatusAmount", Vector2.Zero, Vector2.One, new Vector2(24f, 0f),
            new Vector2(-60f, 0f)), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        // Hidden as a whole when the decoration gives no status points.
        content._statusData = status.gameObject;
        return content;
    }

    private static ReceiveGiftCustomPartContent PartContent(RectTransform bottom, string name)
    {
        var rect = UiFactory.Stretch(bottom, name + ".Part");
        var content = rect.gameObject.AddComponent<ReceiveGiftCustomPartContent>();
        content._nameLabel = Line(rect, name + ".PartName", 130f, UiTheme.HeadingSize, UiTheme.Ink);
        content._descriptionLabel = Line(rect, name + ".PartDescription", 60f, UiTheme.CaptionSize, UiTheme.InkSoft);
        // Starts hidden so that only the decoration panel is active until the popup picks one.
        rect.gameObject.SetActive(false);
        return content;
    }

    /// <summary>
    /// One empty, centred line; y is measured from the parent's middle, and the height follows the
    /// text size with 20 to spare.
    /// </summary>
    private static Text Line(RectTransform parent, string name, float y, int size, Color color) =>
        UiFactory.Label(UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(820f, size + 20f)), "", size, color);
}
