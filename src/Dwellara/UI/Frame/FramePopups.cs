/*
 * Assembles the skeleton shared by the popups and the widgets placed on it. Create comes first: it
 * stores the body's CanvasGroup in the popup's _content, and Title, Description and Button reach
 * their parent rectangle through that field by way of Body. Title and Description return labels
 * with empty text, which the caller fills in. Localize stands apart and only turns keys into text.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>Builds the frame's popups in the one look: a tappable shade, a rounded paper body, a title and a text.</summary>
public static class FramePopups
{
    public static readonly Vector2 BodySize = new(900f, 760f);

    public static T Create<T>(Transform uiRoot, string name) where T : DwellaraPopup, new() => Create<T>(uiRoot, name, BodySize);

    public static T Create<T>(Transform uiRoot, string name, Vector2 bodySize) where T : DwellaraPopup, new()
    {
        var popup = UiFactory.MenuRoot<T>(uiRoot, name);
        var root = (RectTransform)popup.transform;
        var shade = UiFactory.Stretch(root, name + ".Shade");
        popup._backgroundButton = UiFactory.Button<DwellaraButtonBase>(shade, "", UiTheme.Shade, UiTheme.Ink);
        ((Image)shade.GetComponent<Image>()!).sprite = null;
        // The shade and the body get separate groups, both starting at alpha 0, so a new popup
        // stays invisible until both are raised.
        popup._background = shade.gameObject.AddComponent<CanvasGroup>();
        popup._background.alpha = 0f;
        var body = UiFactory.Anchored(root, name + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, bodySize);
        UiFactory.Panel(body, UiTheme.Paper);
        popup._content = body.gameObject.AddComponent<CanvasGroup>();
        popup._content.alpha = 0f;
        return popup;
    }

    /// <summary>
    /// The width comes from the default BodySize, not from the size passed to Create, so a popup
    /// with another body width must resize its title and description itself.
    /// </summary>
    public static Text Title(DwellaraPopup popup, string name) =>
        UiFactory.Label(UiFactory.Anchored(Body(popup), name, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(BodySize.X - 2 * UiTheme.Spacing, 100f)),
            "", UiTheme.TitleSize, UiTheme.Ink);

    public static Text Description(DwellaraPopup popup, string name) =>
        UiFactory.Label(UiFactory.Anchored(Body(popup), name, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(BodySize.X - 2 * UiTheme.Spacing, 260f)),
            "", UiTheme.BodySize, UiTheme.InkSoft);

    /// <summary>
    /// The x shifts the button from the bottom centre. At 380 wide, two buttons at -200 and 200
    /// leave a gap of 20; stacked buttons need a new anchoredPosition.
    /// </summary>
    public static DwellaraButtonBase Button(DwellaraPopup popup, string name, string caption, float x, Color color)
    {
        var rect = UiFactory.Anchored(Body(popup), name, new Vector2(0.5f, 0f), new Vector2(x, 120f), new Vector2(380f, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, color, UiTheme.OnAccent, UiTheme.HeadingSize);
    }

    public static RectTransform Body(DwellaraPopup popup) =>
        (RectTransform)(popup._content ?? throw new InvalidOperationException($"{popup.name} has no body.")).transform;

    /// <summary>The localised text of a key; a key without a text shows as itself, so a missing text is seen, not blank.</summary>
    public static string Localize(ILocalization? localization, string? key)
    {
        if (string.IsNullOrEmpty(key))
            return "";
        // A null localization takes the same path as an empty text and yields the key.
        var text = localization?.Get(key) ?? "";
        return text.Length > 0 ? text : key;
    }
}
