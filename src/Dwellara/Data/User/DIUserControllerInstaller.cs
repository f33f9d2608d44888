using Dwellara.Engine.Injection;

namespace Dwellara.Data.User;

/// <summary>Binds the scene's user view and its controller, each as one instance.</summary>
public sealed class DIUserControllerInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        binder.Single<UserView>();
        binder.Single<UserController>().AsSelfAndInterfaces();
    }
}
