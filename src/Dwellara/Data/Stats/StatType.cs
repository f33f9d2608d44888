using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;

namespace Dwellara.Data.Stats;

/// <summary>The kinds of stat, named by text in the game data; an unknown name gives <see cref="NONE"/>.</summary>
public sealed class StatType : EnumBaseType
{
    public static readonly StatType NONE = new("NONE");
    public static readonly StatType HP = new("HP");
    public static readonly StatType MAX_HP = new("MAX_HP");

    private StatType(string name)
        : base(name)
    {
    }

    public override EnumBaseType GetDefaultValue() => NONE;

    /// <summary>The stat type of that name (trimmed, any case); an unknown name is logged and gives NONE.</summary>
    public static StatType Parse(string name, ILog log) => Parse<StatType>(name, log);
}
