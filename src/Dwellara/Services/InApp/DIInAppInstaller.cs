using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.InApp;

/// <summary>
/// Binds the scene's purchase services, each once under its own type and every interface: the store layer (as
/// <see cref="NativeInAppSystem"/>), the purchase settings, the scene's <see cref="InAppSystem"/> and an
/// <see cref="InGameSystem"/>. The game's form has the container make them all over the platform's store and its
/// catalogue; the other form binds a store layer of another kind, with its settings and purchase system, as given.
/// </summary>
public sealed class DIInAppInstaller : IInstaller
{
    private readonly NativeInAppSystem? _nativeInAppSystem;
    private readonly InAppSettings? _settings;
    private readonly InAppSystem? _inAppSystem;

    /// <summary>The store layer over the platform's store, made by the container with the purchase system.</summary>
    public DIInAppInstaller()
    {
    }

    public DIInAppInstaller(NativeInAppSystem nativeInAppSystem, InAppSettings settings, InAppSystem inAppSystem)
    {
        _nativeInAppSystem = nativeInAppSystem ?? throw new ArgumentNullException(nameof(nativeInAppSystem));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _inAppSystem = inAppSystem ?? throw new ArgumentNullException(nameof(inAppSystem));
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        if (_nativeInAppSystem is null || _settings is null || _inAppSystem is null)
        {
            binder.Single<NativeInAppSystemStore>().As<NativeInAppSystem>().AsSelfAndInterfaces();
            binder.Single<InAppSettings>();
            binder.Single<InAppSystem>().AsSelfAndInterfaces();
        }
        else
        {
            binder.Instance(_nativeInAppSystem).AsSelfAndInterfaces();
            binder.Instance(_settings).AsSelfAndInterfaces();
            binder.Instance(_inAppSystem).AsSelfAndInterfaces();
        }
        binder.Single<InGameSystem>().AsSelfAndInterfaces();
    }
}
