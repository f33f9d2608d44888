namespace Dwellara.Kernel.Utils;

/// <summary>How grave an error report is; the numbers are those analytics sends.</summary>
public enum ErrorSeverity
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Critical = 3,
    Debug = 4,
}
