namespace Dwellara.Game.Economy;

/// <summary>Which store holds a bonus stat.</summary>
public static class eTargetRepository
{
    public enum eTarget
    {
        GLOBAL = 0,
        CHARACTER = 1,
    }
}
