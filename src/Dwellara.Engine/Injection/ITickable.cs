namespace Dwellara.Engine.Injection;

/// <summary>Bindings registered under this tick once a frame at the container-tickables phase, in binding order.</summary>
public interface ITickable
{
    void Tick();
}
