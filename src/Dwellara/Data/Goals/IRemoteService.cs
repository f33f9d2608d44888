namespace Dwellara.Data.Goals;

/// <summary>Tells the server that a goal was reached.</summary>
public interface IRemoteService
{
    void Reach(string id);
}
