namespace Dwellara.Engine.Injection;

/// <summary>Bindings registered under this run Initialize after the scene context is built, in binding order.</summary>
public interface IInitializable
{
    void Initialize();
}
