using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Game.Ports;
using Dwellara.Game.Tasks;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.Career;

/// <summary>The start-up task's career selector: the frame's selector, opened through its one Show operation.</summary>
public sealed class CareerSelectorScreen : ICareerSelectorScreen
{
    private readonly DwellaraUISystem _uiSystem;

    public CareerSelectorScreen(DwellaraUISystem uiSystem) => _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));

    public void ShowCareerSelector(Action<string> onAreaChosen) => _uiSystem.ShowCareerSelectorMenu(onAreaChosen);
}

/// <summary>The career screens of the game scene: built under the UI root, placed on the frame, the selector bound as the start-up task's port.</summary>
public static class CareerScreens
{
    public static void Build(DwellaraUISystem uiSystem, Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiSystem);
        ArgumentNullException.ThrowIfNull(uiRoot);
        uiSystem._careerMenu = CareerMenu.Create(uiRoot);
        uiSystem._careerSelectorMenu = CareerSelectorMenu.Create(uiRoot);
        if (uiSystem._newJobPopup is { } popup)
            popup._render = NewJobRenderController.Create(popup);
    }
}

/// <summary>Binds the career selector under the port the start-up task waits on.</summary>
public sealed class CareerScreensInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CareerSelectorScreen>().As<ICareerSelectorScreen>();
    }
}
