using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.InApp;

/// <summary>
/// Binds the scene's purchase services, each once under its own type and every interface: the store layer (as
/// <see cref="NativeInAppSystem"/>), the purchase settings, the scene's <see cref="InAppSystem"/> and an
/// <see cref="InGameSystem"/> made by the container.
/// </summary>
public sealed class DIInAppInstaller : IInstaller
{
    private readonly NativeInAppSystem _nativeInAppSystem;
    private readonly InAppSettings _settings;
    private readonly InAppSystem _inAppSystem;

    public DIInAppInstaller(NativeInAppSystem nativeInAppSystem, InAppSettings settings, InAppSystem inAppSystem)
    {
        _nativeInAppSystem = nativeInAppSystem ?? throw new ArgumentNullException(nameof(nativeInAppSystem));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _inAppSystem = inAppSystem ?? throw new ArgumentNullException(nameof(inAppSystem));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_nativeInAppSystem).AsSelfAndInterfaces();
        binder.Instance(_settings).AsSelfAndInterfaces();
        binder.Instance(_inAppSystem).AsSelfAndInterfaces();
        binder.Single<InGameSystem>().AsSelfAndInterfaces();
    }
}
