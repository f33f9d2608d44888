using System;
using System.Numerics;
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
        var header = DwellaraHeader.Create(uiRoot);
        uiSystem._header = header;
        uiSystem._effects = DwellaraUIEffects.Create(uiRoot, (RectTransform)header._moneyTab!.transform, (RectTransform)header._gemsTab!.transform);
        uiSystem._labelPopup = LabelPopup.Create(uiRoot);
        uiSystem._binaryChoicePopup = BinaryChoicePopup.Create(uiRoot);
        uiSystem._waitingServerResponsePopup = WaitingServerResponsePopup.Create(uiRoot);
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
        var controller = root.gameObject.AddComponent<BackgroundController>();
        var picture = UiFactory.Stretch(root, UiNames.MenuBackgroundPicture);
        controller._backgroundImage = UiFactory.Fill(picture, UiTheme.PaperShade);
        controller._background = picture.gameObject.AddComponent<CanvasGroup>();
        var wave = UiFactory.Rect(root, UiNames.MenuBackgroundWave, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, WaveHeight / 2f), new Vector2(0f, WaveHeight));
        controller._bottomWave = UiFactory.Fill(wave, BackgroundController.AreaColorGeneral);
        controller._content = root.gameObject;
        return controller;
    }
}
