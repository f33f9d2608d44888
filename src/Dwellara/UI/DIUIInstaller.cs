using System;
using Dwellara.Engine.Injection;
using Dwellara.UI.Framework;

namespace Dwellara.UI;

/// <summary>Binds the scene's UI system and its input module, each under its own type.</summary>
public sealed class DIUIInstaller : IInstaller
{
    public DIUIInstaller(UISystem uiSystem, FilteredInputModule inputModule)
    {
        this.uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        this.inputModule = inputModule ?? throw new ArgumentNullException(nameof(inputModule));
    }

    public UISystem uiSystem { get; }

    public FilteredInputModule inputModule { get; }

    public void InstallBindings(IBinder binder)
    {
        binder.Instance(uiSystem).AsSelf();
        binder.Instance(inputModule).AsSelf();
    }
}
