namespace Dwellara.Game.Events;

/// <summary>What a skill level-up reached: an ordinary level, the first one, or the last one.</summary>
public enum eUpgradeState
{
    DEFAULT = 0,
    FIRST_LEVEL = 1,
    MAX_LEVEL = 2,
}
