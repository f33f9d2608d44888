/*
 * Polls the open key on every update and asks the UI system for the development menu, provided the
 * build is a debug one and the UI system has that menu.
 */
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.UI.Frame;

namespace Dwellara.UI.Development;

/// <summary>In development builds, F1 opens the development menu on the stack.</summary>
public sealed class DevelopmentMenuLauncher : Behaviour
{
    public const KeyCode OpenKey = KeyCode.F1;

    public DwellaraUISystem? uiSystem;
    private IApplication? _application;

    [Inject]
    public void InjectApplication(IApplication? application = null) => _application = application;

    protected override void Update()
    {
        // Without an injected application the comparison is null against true, so the key does
        // nothing.
        if (_application?.isDebugBuild != true || uiSystem is not { HasDevelopmentMenu: true })
            return;
        if (Input.GetKeyDown(OpenKey))
            uiSystem.ShowDevelopmentMenu();
    }
}
