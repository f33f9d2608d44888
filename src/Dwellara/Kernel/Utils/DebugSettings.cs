using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// The debugging settings, and their installer: binds the request engine's debugging values and the assertion
/// settings, and connects the <see cref="Debug"/> facade to the engine log when the context starts.
/// </summary>
public sealed class DebugSettings : IInstaller
{
    public WebCallJsonEngineSettings WebCallJsonEngineSettings { get; set; } = new();

    public AssertionSystemSettings AssertionSystemSettings { get; set; } = new();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(WebCallJsonEngineSettings ?? throw new InvalidOperationException("The request engine's debugging settings are missing."));
        binder.Instance(AssertionSystemSettings ?? throw new InvalidOperationException("The assertion settings are missing."));
        binder.Single<DebugFacadeConnection>().AsSelfAndInterfaces();
    }
}
