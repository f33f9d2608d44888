namespace Dwellara.Engine.Injection;

/// <summary>Records bindings for a context: instances, singletons, transients, ids and factories.</summary>
public interface IBinder
{
}
