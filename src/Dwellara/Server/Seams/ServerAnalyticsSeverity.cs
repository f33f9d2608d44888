namespace Dwellara.Server.Seams;

/// <summary>Severity of an analytics error event.</summary>
public enum ServerAnalyticsSeverity
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Critical = 3,
    Debug = 4,
}
