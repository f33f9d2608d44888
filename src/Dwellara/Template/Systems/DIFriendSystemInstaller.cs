using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Systems;

/// <summary>Binds the friends system, made eagerly; the friends calls and their creators come with the server link's friends installer.</summary>
public sealed class DIFriendSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<FriendsSystem>().AsSelf().NonLazy();
    }
}
