namespace Dwellara.Kernel.Utils;

/// <summary>Which outcome of a check counts as its failure.</summary>
public enum EErrorMode
{
    /// <summary>The check fails when its condition holds.</summary>
    OnTrue = 0,

    /// <summary>The check fails when its condition does not hold (the default).</summary>
    OnFalse = 1,
}
