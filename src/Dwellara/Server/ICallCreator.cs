namespace Dwellara.Server;

/// <summary>Makes new calls of one class through the injection container.</summary>
public interface ICallCreator
{
    CallBase CreateCall();
}
