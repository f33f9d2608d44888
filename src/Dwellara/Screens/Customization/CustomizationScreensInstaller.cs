/*
 * Hands the binder two objects that already exist, the preview and the first menu, and registers
 * the adapter by its type alone, with the menu bound through IFirstCustomizationScreen.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Tasks;

namespace Dwellara.Screens.Customization;

/// <summary>Binds the customization adapter, the preview and the first menu as the start-up's first customization screen.</summary>
public sealed class CustomizationScreensInstaller : IInstaller
{
    private readonly FirstCustomizationMenu _first;
    private readonly CustomizationRenderController _render;

    public CustomizationScreensInstaller(FirstCustomizationMenu first, CustomizationRenderController render)
    {
        // Both objects are required, so a null fails here at construction and not later, while
        // bindings are being installed.
        _first = first ?? throw new ArgumentNullException(nameof(first));
        _render = render ?? throw new ArgumentNullException(nameof(render));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_render);
        binder.Single<CustomizationUIAdapter>();
        binder.Instance(_first).As<IFirstCustomizationScreen>();
    }
}
