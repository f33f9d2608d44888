using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Editor;

/// <summary>
/// Invisible hit targets on the top-most canvas under the overlay's bar and pane: the game's buttons, taps and drags
/// all ask the UI first, so a press on the overlay never reaches what is drawn below it.
/// </summary>
public sealed class GameEditorInputGuard : Behaviour
{
    public const int SortOrder = 30000;
    public const string ObjectName = "GameEditorInputGuard";

    private RectTransform? _bar;
    private RectTransform? _pane;

    public static GameEditorInputGuard Create(Transform parent)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        go.AddComponent<GraphicRaycaster>();
        var guard = go.AddComponent<GameEditorInputGuard>();
        guard._bar = Blocker(go.transform, "Bar");
        guard._pane = Blocker(go.transform, "Pane");
        go.SetActive(false);
        return guard;
    }

    private static RectTransform Blocker(Transform parent, string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        var image = go.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0f);
        image.raycastTarget = true;
        return rect;
    }

    /// <summary>Covers the bar strip while shown, and the pane's strip too while a menu is open.</summary>
    public void Cover(bool shown, bool paneOpen, GameEditorSettings settings)
    {
        if (gameObject.activeSelf != shown)
            gameObject.SetActive(shown);
        if (!shown || _bar is null || _pane is null)
            return;
        var top = settings.menuBarHeight + settings.menuBarPadding;
        _bar.anchoredPosition = Vector2.Zero;
        _bar.sizeDelta = new Vector2(Screen.width, top);
        if (_pane.gameObject.activeSelf != paneOpen)
            _pane.gameObject.SetActive(paneOpen);
        _pane.anchoredPosition = new Vector2(0f, -top);
        _pane.sizeDelta = new Vector2(settings.menuWidth + settings.menuBarPadding, Screen.height);
    }
}
