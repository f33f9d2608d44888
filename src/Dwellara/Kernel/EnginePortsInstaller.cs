/*
 * Hands the ports held by one EnginePorts record to a binder, each under its interface type. The
 * required ports need no check here because the record refuses null for them when it is
 * constructed.
 */
using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Kernel;

/// <summary>Binds each engine port under its interface, for the project context.</summary>
public sealed class EnginePortsInstaller : IInstaller
{
    private readonly EnginePorts _ports;

    public EnginePortsInstaller(EnginePorts ports)
    {
        _ports = ports ?? throw new ArgumentNullException(nameof(ports));
    }

    public void InstallBindings(IBinder binder)
    {
        binder.Instance<ILog>(_ports.Log);
        binder.Instance<IClock>(_ports.Clock);
        binder.Instance<IWallClock>(_ports.WallClock);
        binder.Instance<IPreferences>(_ports.Preferences);
        binder.Instance<IApplication>(_ports.Application);
        binder.Instance<ICultureProvider>(_ports.Cultures);
        binder.Instance<IRandom>(_ports.Random);
        // Localisation is the one port that may be null. Without it no ILocalization binding is
        // made here, rather than one holding null.
        if (_ports.Localization is not null)
            binder.Instance<ILocalization>(_ports.Localization);
    }
}
