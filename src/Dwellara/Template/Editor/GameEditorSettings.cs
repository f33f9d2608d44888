using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Editor;

/// <summary>The debug overlay's sizes in pixels for one kind of screen.</summary>
public sealed class PlatformGameEditorSettings
{
    public float menuBarHeight = 40;
    public float menuBarPadding = 5;
    public float menuBarButtonWidth = 100;
    public float menuWidth = 250;
    public float menuButtonW = 100;
    public int fontSize = 15;
    public int toggleSize = 10;

    public float menuY => menuBarHeight + menuBarPadding;

    public float MenuHeight(float screenHeight) => screenHeight - menuBarHeight - 2 * menuBarPadding;
}

/// <summary>The overlay's desktop and mobile sizes; every size reads the one in use.</summary>
public sealed class GameEditorSettings
{
    public PlatformGameEditorSettings desktopUI = new();
    public PlatformGameEditorSettings mobileUI = new();
    public PlatformGameEditorSettings currentPlatformSettings;

    public GameEditorSettings()
    {
        currentPlatformSettings = desktopUI;
    }

    public void EnableMobileUI() => currentPlatformSettings = mobileUI;

    public void EnableDesktopUI() => currentPlatformSettings = desktopUI;

    public float menuBarHeight => currentPlatformSettings.menuBarHeight;
    public float menuBarPadding => currentPlatformSettings.menuBarPadding;
    public float menuBarButtonWidth => currentPlatformSettings.menuBarButtonWidth;
    public float menuWidth => currentPlatformSettings.menuWidth;
    public float menuButtonW => currentPlatformSettings.menuButtonW;
    public int fontSize => currentPlatformSettings.fontSize;
    public int toggleSize => currentPlatformSettings.toggleSize;
    public float menuY => currentPlatformSettings.menuY;

    /// <summary>The pane's height on the current screen.</summary>
    public float menuHeight => currentPlatformSettings.MenuHeight(Dwellara.Engine.Rendering.Screen.height);
}

/// <summary>Binds the overlay's settings it holds as one instance.</summary>
public sealed class DIGameEditorInstaller : IInstaller
{
    private readonly GameEditorSettings _settings;

    public DIGameEditorInstaller(GameEditorSettings? settings = null)
    {
        _settings = settings ?? new GameEditorSettings();
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_settings);
    }
}

/// <summary>One menu of the debug overlay, registered under its name.</summary>
public interface IGameEditorMenu
{
    string name { get; }

    bool showInMenuBar { get; }

    void Enable();

    void Disable();

    void DrawEditor();

    void DrawGizmos();
}
