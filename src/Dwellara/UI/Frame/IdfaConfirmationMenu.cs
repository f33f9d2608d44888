/*
 * Builds a small confirmation panel in code and switches it on and off. Create lays out the shade,
 * panel, text and button, then leaves them hidden; a caller sets the text and the callback and
 * calls Show. The root object is left active throughout, since Show and Hide switch just the shade
 * and the content. A click runs the callback and leaves the panel up, so taking it down is a
 * matter for Hide.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// The confirmation about advertising tracking: a shade, a text and one button that runs the kept action. The tracking
/// system answers every request at once in this game, so nothing opens it; it is here for a build that asks.
/// </summary>
public sealed class IdfaConfirmationMenu : Behaviour
{
    public const string ButtonText = "OK";

    public DwellaraButtonBase? _button;
    public Text? _text;
    public GameObject? _background;
    public GameObject? _content;
    private Action? _callback;

    /// <summary>The menu made last.</summary>
    public static IdfaConfirmationMenu? Instance { get; private set; }

    public bool IsShown => _content?.activeSelf ?? false;

    public static IdfaConfirmationMenu Create(Transform uiRoot)
    {
        var root = UiFactory.Stretch(uiRoot, UiNames.IdfaMenu);
        var menu = root.gameObject.AddComponent<IdfaConfirmationMenu>();
        var shade = UiFactory.Stretch(root, UiNames.IdfaMenuShade);
        UiFactory.Fill(shade, UiTheme.Shade);
        var content = UiFactory.Anchored(root, UiNames.IdfaMenuContent, new Vector2(0.5f, 0.5f), Vector2.Zero, FramePopups.BodySize);
        UiFactory.Panel(content, UiTheme.Paper);
        menu._text = UiFactory.Label(UiFactory.Anchored(content, UiNames.IdfaMenuText, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f),
            new Vector2(FramePopups.BodySize.X - 2 * UiTheme.Spacing, 400f)), "", UiTheme.BodySize, UiTheme.Ink);
        menu._button = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(content, UiNames.IdfaMenuButton, new Vector2(0.5f, 0f),
            new Vector2(0f, 120f), new Vector2(380f, UiTheme.ButtonHeight)), ButtonText, UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        menu._background = shade.gameObject;
        menu._content = content.gameObject;
        // Comes after the fields are set, because Hide reaches the shade and content through them.
        menu.Hide();
        return menu;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A later menu may have taken over Instance; destroying the older one must not clear it.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void Hide()
    {
        // Undoes the listener that Show adds, so one opening's click handler does not carry over
        // to the next.
        _button?.onClick.RemoveAllListeners();
        _background?.SetActive(false);
        _content?.SetActive(false);
    }

    public void SetText(string text)
    {
        if (_text is not null)
            _text.text = text;
    }

    /// <summary>
    /// Kept through clicks and Hide until replaced; null makes a click do nothing.
    /// </summary>
    public void SetCallback(Action? callback) => _callback = callback;

    public void Show()
    {
        _button?.onClick.AddListener(OnButtonClicked);
        _background?.SetActive(true);
        _content?.SetActive(true);
    }

    public void OnButtonClicked() => _callback?.Invoke();
}
