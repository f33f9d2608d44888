using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.User;

/// <summary>Binds the platform sign-in: <see cref="IAuthenticationSystem"/> to <see cref="AndroidAuthenticationSystem"/>, one instance.</summary>
public sealed class DIAuthenticationInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<AndroidAuthenticationSystem>().As<IAuthenticationSystem>();
    }
}
