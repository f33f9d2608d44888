using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Framework;
using Dwellara.UI.Widgets;

namespace Dwellara.UI.Look;

/// <summary>Builds the parts every menu is made of, in the one look of <see cref="UiTheme"/>.</summary>
public static class UiFactory
{
    /// <summary>The shapes <see cref="Icon"/> draws.</summary>
    public const string CoinIcon = "coin";
    public const string GemIcon = "gem";
    public const string StarIcon = "star";
    public const string CheckIcon = "check";
    public const string SpinnerIcon = "spinner";
    public const string PlayIcon = "play";

    /// <summary>
    /// The root canvas of the game's UI, with its raycaster: scaled from the reference resolution, matching the width
    /// until its <see cref="iPadCanvasScaler"/> chooses the width or the height for the window's shape.
    /// </summary>
    /// <param name="waitForMainCamera">False for a canvas shown before any scene camera exists (it chooses at once).</param>
    public static Canvas RootCanvas(string name, bool waitForMainCamera = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = UISystem.SortingLayerName;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(UiTheme.ReferenceWidth, UiTheme.ReferenceHeight);
        scaler.matchWidthOrHeight = 0f;
        var shape = go.AddComponent<iPadCanvasScaler>();
        shape.canvasScaler = scaler;
        shape.waitForMainCamera = waitForMainCamera;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// A menu's root under the UI root: it fills the screen, carries its own canvas, raycaster and canvas group, and starts
    /// inactive and hidden until the stack shows it.
    /// </summary>
    public static T MenuRoot<T>(Transform parent, string name) where T : Menu, new()
    {
        var rect = Stretch(parent, name);
        rect.gameObject.AddComponent<Canvas>();
        // A canvas of its own takes hits only through its own raycaster.
        rect.gameObject.AddComponent<GraphicRaycaster>();
        rect.gameObject.AddComponent<CanvasGroup>();
        var menu = rect.gameObject.AddComponent<T>();
        rect.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>A menu's root (see <see cref="MenuRoot{T}"/>) whose canvas sorts at its own place among the screens.</summary>
    public static T SortedMenuRoot<T>(Transform parent, string name, int sortOrder) where T : Menu, new()
    {
        var menu = MenuRoot<T>(parent, name);
        var canvas = menu.gameObject.GetComponent<Canvas>()!;
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = sortOrder;
        return menu;
    }

    /// <summary>A filled bar along the bottom edge of its parent, full width.</summary>
    public static RectTransform BottomBar(RectTransform parent, string name, float height, Color color)
    {
        var bar = Rect(parent, name, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, height / 2f), new Vector2(0f, height));
        Fill(bar, color);
        return bar;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A rect anchored at one point of its parent (centre pivot), at a position and size in canvas units.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, anchor, position, size);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        CheckName(name);
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A rounded panel in a colour.</summary>
    /// <summary>
    /// A row of page dots at <paramref name="position"/> of the parent: round grey nodes, the active one lit with the
    /// accent; its node template waits under <paramref name="templates"/>.
    /// </summary>
    public static PaginationWidget PageDots(RectTransform parent, string name, RectTransform templates, Vector2 anchor, Vector2 position,
        Vector2 size, float nodeSize, bool showIfSinglePage)
    {
        var rect = Anchored(parent, name, anchor, position, size);
        var layout = rect.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var dots = rect.gameObject.AddComponent<PaginationWidget>();
        dots._showIfSinglePage = showIfSinglePage;
        var node = Anchored(templates, name + "Node", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(nodeSize, nodeSize));
        node.gameObject.AddComponent<LayoutElement>().preferredWidth = nodeSize;
        var radius = (int)(nodeSize / 2f) - 1;
        Panel(node, UiTheme.Disabled).sprite = UiTheme.MakeRounded(radius);
        var indicator = Stretch(node, name + "NodeActive");
        Panel(indicator, UiTheme.Accent).sprite = UiTheme.MakeRounded(radius);
        var widget = node.gameObject.AddComponent<PaginationNodeWidget>();
        widget._activeIndicator = indicator;
        dots._nodeTemplate = widget;
        dots._nodeContainer = rect;
        return dots;
    }

    public static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = UiTheme.RoundedSprite;
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    /// <summary>
    /// One of the engine's generated icons (coin, gem, star, check, spinner, play) in a colour of the theme, filling
    /// its rect at its own aspect; it never takes pointer hits.
    /// </summary>
    public static Image Icon(RectTransform rect, string shape, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Sprites.Get(GeneratedIcon.NameFor(shape, color));
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A plain full-rect colour (the shade behind a popup).</summary>
    public static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A label filling its rect; it never takes pointer hits.</summary>
    public static Text Label(RectTransform rect, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>How far toward white a button's notification pulse goes.</summary>
    public const float NotificationLift = 0.3f;

    /// <summary>A rounded button with a centred caption; its caption is named Owner.Element + "Label".</summary>
    public static T Button<T>(RectTransform rect, string caption, Color color, Color captionColor, int captionSize = UiTheme.BodySize)
        where T : DwellaraButtonBase, new()
    {
        var background = Panel(rect, color);
        var button = rect.gameObject.AddComponent<T>();
        button.SetBackground(background);
        button._changeColor = true;
        button._enabledColor = color;
        button._disabledColor = UiTheme.Disabled;
        // A notification pulses the button a little lighter, never to its caption's white.
        button._notificationColor = Color.Lerp(color, Color.white, NotificationLift);
        if (caption.Length > 0)
            Label(Stretch(rect, rect.name + "Label"), caption, captionSize, captionColor);
        return button;
    }

    /// <summary>Names are found by path, so none may hold "/".</summary>
    public static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/'))
            throw new ArgumentException($"A UI element needs a name without \"/\", not \"{name}\".", nameof(name));
    }
}
