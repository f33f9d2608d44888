namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Writes down what the player has so far (the game's save). The kernel asks it before a restart and when the player
/// has been idle a while; the scene that holds the game binds it.
/// </summary>
public interface IProgressKeeper
{
    void KeepProgress();
}
