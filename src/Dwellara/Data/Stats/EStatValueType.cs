namespace Dwellara.Data.Stats;

/// <summary>The three stacked values of a stat: the character's own, with equipment, and with temporary effects.</summary>
public enum EStatValueType
{
    Character = 0,
    Equipped = 1,
    Modified = 2,
}
