namespace Dwellara.Game.Ports;

/// <summary>The game frame's gem effects at the gem counter.</summary>
public interface IGemEffects
{
    void ShowGemsExplosion();

    /// <summary>
    /// Gems flying in to the counter after <paramref name="delay"/> seconds: the shown balance drops by the amount when they
    /// start and rises again when they arrive, so it ends unchanged.
    /// </summary>
    void AddGemsAnimated(int amount, float delay);
}
