using System;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials;

/// <summary>The game's UI system as the tutorial's UI actions drive it.</summary>
public interface ITutorialUi
{
    bool IsOnMainMenu { get; }

    /// <summary>The main screen's groups the tutorials reveal, or null when the scene has no main screen.</summary>
    MainMenuTutorialContent? MainMenuContent { get; }

    void ShowMainMenu();

    void HideMainMenuInstantly();

    void ShowHeader(bool instantly);

    void HideHeader(bool instantly);

    void HideTopMostMenu();

    /// <summary>The label popup with those keys; <paramref name="onClosed"/> when it closes.</summary>
    void ShowLabelPopup(string titleKey, string descriptionKey, Action onClosed);

    /// <summary>The menu background at once, the general colour wave, no parallax.</summary>
    void ShowBackgroundInstantly();

    void HideBackground(bool animated);
}

/// <summary>The tutorial's UI operations over the scene's UI system; without one every operation does nothing and the label popup closes at once.</summary>
public sealed class TutorialUi : ITutorialUi
{
    private readonly DwellaraUISystem? _ui;

    public TutorialUi(DwellaraUISystem? ui = null) => _ui = ui;

    public bool IsOnMainMenu => _ui?.IsOnMainMenu ?? false;

    public MainMenuTutorialContent? MainMenuContent => (_ui?.MainMenu as IMainMenuTutorialHost)?.TutorialContent;

    public void ShowMainMenu() => _ui?.ShowMainMenu(null);

    public void HideMainMenuInstantly() => _ui?.HideMainMenuInstantly(null);

    public void ShowHeader(bool instantly)
    {
        if (instantly)
            _ui?.ShowHeaderInstantly();
        else
            _ui?.ShowHeader();
    }

    public void HideHeader(bool instantly)
    {
        if (instantly)
            _ui?.HideHeaderInstantly();
        else
            _ui?.HideHeader();
    }

    public void HideTopMostMenu() => _ui?.HideTopMostMenu();

    public void ShowLabelPopup(string titleKey, string descriptionKey, Action onClosed)
    {
        if (_ui is { } ui)
            ui.ShowLabelPopup(titleKey, descriptionKey, onClosed);
        else
            onClosed();
    }

    public void ShowBackgroundInstantly() =>
        _ui?._backgroundController?.ShowInstantly(BackgroundController.eWaveType.GENERAL_COLOR, BackgroundParallax.eParallaxType.NONE);

    public void HideBackground(bool animated)
    {
        if (_ui?._backgroundController is not { } background)
            return;
        if (animated)
            background.Hide(false);
        else
            background.HideInstantly();
    }
}
