namespace Dwellara.Engine.Injection;

/// <summary>Binds a subsystem's services into a context.</summary>
public interface IInstaller
{
    void InstallBindings(IBinder binder);
}
